namespace Platform.Android;

/// <summary>The Java type of a value crossing the bridge; its letter is the one Java signatures use.</summary>
public enum JavaKind : byte
{
    Void,
    Boolean,
    Int,
    Long,
    Float,
    Double,
    String,
    Object,
}

/// <summary>Signature letters of <see cref="JavaKind"/>.</summary>
public static class JavaKinds
{
    /// <summary>The type's part of a Java method signature: "Z", "I", "J", "F", "D", "Ljava/lang/String;" and so on.</summary>
    public static string Signature(this JavaKind kind) => kind switch
    {
        JavaKind.Void => "V",
        JavaKind.Boolean => "Z",
        JavaKind.Int => "I",
        JavaKind.Long => "J",
        JavaKind.Float => "F",
        JavaKind.Double => "D",
        JavaKind.String => "Ljava/lang/String;",
        _ => "Ljava/lang/Object;",
    };
}
