using Platform.Scene;

namespace Platform.UI.Text;

/// <summary>
/// A behaviour beside a UI graphic that rewrites the graphic's mesh after the graphic has built it and before it
/// is drawn. The graphic runs its active effects in component order whenever it rebuilds.
/// </summary>
public abstract class BaseMeshEffect : Behaviour
{
    /// <summary>True when the effect should change the mesh: enabled and on an active object.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>Changes the element's mesh in place.</summary>
    public abstract void ModifyMesh(VertexHelper vh);

    /// <summary>
    /// A digest of the settings the effect's output depends on. The graphic rebuilds when it changes, so effects
    /// whose settings are plain fields need no explicit call; override it to add your own fields.
    /// </summary>
    public virtual int SettingsHash() => 0;

    /// <summary>The graphic on the same object, or null.</summary>
    protected UIGraphic? Graphic => owner?.GetComponent<UIGraphic>();

    /// <summary>Asks the graphic on this object to rebuild its mesh before it is next drawn.</summary>
    public void SetVerticesDirty() => Graphic?.SetVerticesDirty();
}
