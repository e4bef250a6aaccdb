namespace Platform.Android;

/// <summary>The body of a stand-in Java method: the receiver (null for a static method) and the converted arguments.</summary>
internal delegate JavaValue JavaMethodBody(JavaObject? self, ReadOnlySpan<JavaValue> args);

/// <summary>One method of a stand-in Java class, found by its name and parameter types as the bridge finds it.</summary>
internal sealed class JavaMethod
{
    private readonly JavaKind[] parameters;
    private readonly JavaMethodBody body;

    public JavaMethod(string name, bool isStatic, JavaKind returns, JavaKind[] parameters, JavaMethodBody body)
    {
        Name = name;
        IsStatic = isStatic;
        Returns = returns;
        this.parameters = parameters;
        this.body = body;
        Signature = SignatureOf(parameters, returns);
    }

    public string Name { get; }
    public bool IsStatic { get; }
    public JavaKind Returns { get; }
    /// <summary>The Java signature, such as "(J)V" for a method taking a long and returning nothing.</summary>
    public string Signature { get; }

    public bool Accepts(ReadOnlySpan<JavaValue> args)
    {
        if (args.Length != parameters.Length) return false;
        for (int i = 0; i < args.Length; i++) if (!args[i].Fits(parameters[i])) return false;
        return true;
    }

    public JavaValue Invoke(JavaObject? self, ReadOnlySpan<JavaValue> args) => body(self, args);

    public static string SignatureOf(ReadOnlySpan<JavaKind> parameters, JavaKind returns)
    {
        var s = new System.Text.StringBuilder("(");
        foreach (var p in parameters) s.Append(p.Signature());
        return s.Append(')').Append(returns.Signature()).ToString();
    }

    public static string SignatureOf(ReadOnlySpan<JavaValue> args, JavaKind returns)
    {
        Span<JavaKind> kinds = stackalloc JavaKind[args.Length];
        for (int i = 0; i < args.Length; i++) kinds[i] = args[i].Kind;
        return SignatureOf(kinds, returns);
    }
}
