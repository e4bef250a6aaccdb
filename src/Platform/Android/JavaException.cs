namespace Platform.Android;

/// <summary>An error thrown on the Java side of the bridge, carrying the Java exception's class name.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClass, string message) : base($"{javaClass}: {message}")
    {
        JavaClassName = javaClass;
    }

    /// <summary>The Java exception class, such as "java.lang.NoSuchMethodError".</summary>
    public string JavaClassName { get; }
}
