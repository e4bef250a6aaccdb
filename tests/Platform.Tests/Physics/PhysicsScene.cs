using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>Small builders for physics fixtures in the current engine.</summary>
public static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, List<string>? log = null, Transform? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        if (log != null) o.AddComponent<ContactRecorder>().log = log;
        return box;
    }

    /// <summary>A kinematic trigger box with a body, like a blade moved by code.</summary>
    public static BoxCollider Blade(string name, Vector3 position, Vector3? size = null, List<string>? log = null)
    {
        var box = Box(name, position, size, trigger: true, log: log);
        box.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        return box;
    }
}
