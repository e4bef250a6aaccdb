using Platform.Scene;

namespace Corvel.UI;

/// <summary>
/// Connects the screens under it: at creation every <see cref="CanvasElement"/> in its hierarchy, inactive ones too,
/// is activated, subscribed and deactivated, in hierarchy order; at destruction each is unsubscribed.
/// </summary>
public class CanvasManager : Base
{
    /// <summary>The screens found at creation.</summary>
    [NotAuthored] public CanvasElement[] canvasElements = Array.Empty<CanvasElement>();

    protected override void OnCreate()
    {
        var found = new List<CanvasElement>();
        SceneObject.GetComponentsInChildren(true, found);
        canvasElements = found.ToArray();
        for (int i = 0; i < canvasElements.Length; i++)
        {
            var element = canvasElements[i];
            element.Activate();
            element.Subscribe();
            element.Deactivate();
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < canvasElements.Length; i++) canvasElements[i].Unsubscribe();
    }
}
