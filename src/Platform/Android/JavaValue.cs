namespace Platform.Android;

/// <summary>
/// One argument or result of a Java call, converted the way the bridge converts C# values: a bool is a Java boolean,
/// an int a Java int, a long stays a Java long, a string a java.lang.String, a <see cref="JavaObject"/> itself.
/// A struct, so a call with primitive arguments allocates nothing.
/// </summary>
public readonly struct JavaValue
{
    private readonly long bits;
    private readonly double real;
    private readonly object? reference;

    private JavaValue(JavaKind kind, long bits = 0, double real = 0, object? reference = null)
    {
        Kind = kind;
        this.bits = bits;
        this.real = real;
        this.reference = reference;
    }

    public JavaKind Kind { get; }

    /// <summary>The result of a method declared void.</summary>
    public static JavaValue Void => default;

    /// <summary>A Java null of object type.</summary>
    public static JavaValue Null => new(JavaKind.Object);

    public static implicit operator JavaValue(bool v) => new(JavaKind.Boolean, v ? 1 : 0);
    public static implicit operator JavaValue(int v) => new(JavaKind.Int, v);
    public static implicit operator JavaValue(long v) => new(JavaKind.Long, v);
    public static implicit operator JavaValue(float v) => new(JavaKind.Float, real: v);
    public static implicit operator JavaValue(double v) => new(JavaKind.Double, real: v);
    public static implicit operator JavaValue(string? v) => v == null ? Null : new(JavaKind.String, reference: v);
    public static implicit operator JavaValue(JavaObject? v) => new(JavaKind.Object, reference: v);

    public bool IsNull => Kind is JavaKind.String or JavaKind.Object && reference == null;

    public bool AsBoolean() => Expect(JavaKind.Boolean).bits != 0;
    public int AsInt() => (int)Expect(JavaKind.Int).bits;
    public long AsLong() => Expect(JavaKind.Long).bits;
    public float AsFloat() => (float)Expect(JavaKind.Float).real;
    public double AsDouble() => Expect(JavaKind.Double).real;
    public string? AsString() => Kind == JavaKind.Object && reference == null ? null : (string?)Expect(JavaKind.String).reference;
    public JavaObject? AsObject() => Kind == JavaKind.Object ? (JavaObject?)reference : throw Mismatch(JavaKind.Object);

    /// <summary>Whether this value can be passed for a parameter of <paramref name="parameter"/>'s type.</summary>
    internal bool Fits(JavaKind parameter) => Kind == parameter
        || (parameter == JavaKind.Object && Kind == JavaKind.String)
        || (parameter == JavaKind.String && IsNull);

    /// <summary>The value as the C# type a caller asked for.</summary>
    internal T As<T>()
    {
        if (typeof(T) == typeof(bool)) return (T)(object)AsBoolean();
        if (typeof(T) == typeof(int)) return (T)(object)AsInt();
        if (typeof(T) == typeof(long)) return (T)(object)AsLong();
        if (typeof(T) == typeof(float)) return (T)(object)AsFloat();
        if (typeof(T) == typeof(double)) return (T)(object)AsDouble();
        if (typeof(T) == typeof(string)) return (T)(object)AsString()!;
        if (typeof(T) == typeof(JavaObject)) return (T)(object)AsObject()!;
        throw new ArgumentException($"The Java bridge does not convert to {typeof(T).Name}.");
    }

    private JavaValue Expect(JavaKind kind) => Kind == kind ? this : throw Mismatch(kind);

    private JavaException Mismatch(JavaKind wanted) =>
        new("java.lang.ClassCastException", $"a {Kind} value cannot be read as {wanted}");

    public override string ToString() => Kind switch
    {
        JavaKind.Void => "void",
        JavaKind.Boolean => bits != 0 ? "true" : "false",
        JavaKind.Int or JavaKind.Long => bits.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JavaKind.Float or JavaKind.Double => real.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => reference?.ToString() ?? "null",
    };
}
