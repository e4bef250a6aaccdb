namespace Platform.Android;

/// <summary>A handle to a Java object, whose methods are called by name with converted arguments.</summary>
public sealed class JavaObject
{
    internal JavaObject(JavaClassInfo javaClass, object? state = null)
    {
        Class = javaClass;
        State = state;
    }

    internal JavaClassInfo Class { get; }
    /// <summary>What the stand-in keeps for this object (the vibrator behind a vibrator handle, for example).</summary>
    internal object? State { get; }

    /// <summary>The object's Java class name.</summary>
    public string ClassName => Class.Name;

    /// <summary>Calls a method that returns nothing; the method is found from the name and the argument types.</summary>
    public void Call(string methodName, params ReadOnlySpan<JavaValue> args) =>
        Class.Find(methodName, false, args, JavaKind.Void).Invoke(this, args);

    /// <summary>Calls a method and converts its result (null for a Java null of object type).</summary>
    public T Call<T>(string methodName, params ReadOnlySpan<JavaValue> args) =>
        Class.Find(methodName, false, args, JavaRuntime.KindOf<T>()).Invoke(this, args).As<T>();

    public override string ToString() => ClassName;
}
