namespace Platform.Android;

/// <summary>A handle to a Java class found by its full name, for its static fields and static methods.</summary>
public sealed class JavaClass
{
    private readonly JavaClassInfo info;

    /// <summary>Finds the class; an unknown name throws the Java side's ClassNotFoundException.</summary>
    public JavaClass(string className)
    {
        info = JavaRuntime.FindClass(className);
    }

    public string ClassName => info.Name;

    /// <summary>Reads a static field, converted to <typeparamref name="T"/> (a <see cref="JavaObject"/> for object fields).</summary>
    public T GetStatic<T>(string fieldName) => info.GetStatic(fieldName).As<T>();

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string methodName, params ReadOnlySpan<JavaValue> args) =>
        info.Find(methodName, true, args, JavaKind.Void).Invoke(null, args);

    /// <summary>Calls a static method and converts its result.</summary>
    public T CallStatic<T>(string methodName, params ReadOnlySpan<JavaValue> args) =>
        info.Find(methodName, true, args, JavaRuntime.KindOf<T>()).Invoke(null, args).As<T>();

    public override string ToString() => ClassName;
}
