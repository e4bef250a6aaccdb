namespace Platform.Scene;

/// <summary>Marks a non-public field whose value is authored with the scene and copied when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Marks a public field that is set only by code: not copied when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute { }

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine that runs the owning object.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    public string Name => owner?.Name ?? "";
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Copies engine-owned state from a template's component; reference fields go through <paramref name="map"/>.</summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => FieldCopier.CopyAuthoredFields(source, this, map);

    /// <summary>Called when the component joins a live object (after its authored fields are set).</summary>
    protected internal virtual void Attached() { }

    /// <summary>Called once when the component leaves a live object for good.</summary>
    protected internal virtual void Detached() { }

    internal void OnRemovedInternal() => Detached();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Engine.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on {owner?.Name ?? "(detached)"}";
}

/// <summary>Existence tests that treat destroyed engine objects as gone.</summary>
public static class AliveExtensions
{
    public static bool Alive(this Component? c) => c is not null && c.IsAlive;
    public static bool Alive(this SceneObject? o) => o is not null && o.IsAlive;
}
