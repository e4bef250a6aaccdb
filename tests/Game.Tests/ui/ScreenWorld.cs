using Corvel;
using Corvel.UI;
using Tessaro;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Game.Tests.ui;

/// <summary>
/// A test world with a 1080 x 1920 screen, the fixed-pitch face and one canvas. Disposing destroys every object
/// first, so screens unsubscribe from the process-wide events before the next test.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public readonly TestWorld World;
    public readonly RectTransform Canvas;

    public ScreenWorld(int seed = 1)
    {
        World = new TestWorld(seed: seed);
        Engine.Screen.Width = 1080;
        Engine.Screen.Height = 1920;
        Engine.UI.Font = FontFace.Fallback;
        Engine.UI.BoldFont = FontFace.Fallback;
        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        Canvas = (RectTransform)canvas.Transform;
        HPManager.currentProgress = 0;
        HPManager.maxProgress = 0;
        LevelsManager.currentLevelIndex = 0;
    }

    public Engine Engine => World.Engine;

    public void Step(int frames = 1) => World.Step(frames);
    public void StepSeconds(float seconds) => World.StepSeconds(seconds);

    /// <summary>A new UI object under <paramref name="parent"/> (the canvas when null).</summary>
    public SceneObject Ui(string name, Transform? parent = null) => SceneObject.Create(name, parent ?? Canvas, ui: true);

    /// <summary>A <see cref="Base"/> with an image, as the screens' faded graphics are.</summary>
    public Base Graphic(string name, Transform parent)
    {
        var o = Ui(name, parent);
        o.AddComponent<UIImage>();
        return o.AddComponent<Base>();
    }

    /// <summary>A <see cref="BaseText"/> label.</summary>
    public BaseText Label(string name, Transform parent, float fontSize = 40f)
    {
        var o = Ui(name, parent);
        o.AddComponent<UIText>().FontSize = fontSize;
        return o.AddComponent<BaseText>();
    }

    /// <summary>Builds <paramref name="build"/> under a new object carrying a <see cref="CanvasManager"/>, as the scene does.</summary>
    public T Screen<T>(Action<T, Transform> build) where T : CanvasElement, new()
    {
        T screen = null!;
        World.Build(() =>
        {
            var manager = Ui("Screens");
            manager.AddComponent<CanvasManager>();
            var o = Ui(typeof(T).Name, manager.Transform);
            // Authored inactive, as the scene does, so the manager's activation creates the whole screen.
            o.SetActive(false);
            screen = o.AddComponent<T>();
            build(screen, o.Transform);
        });
        return screen;
    }

    public void Dispose()
    {
        var roots = Engine.Roots.ToArray();
        foreach (var r in roots) Engine.DestroyNow(r);
        World.Dispose();
    }
}
