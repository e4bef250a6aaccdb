namespace Platform.Android;

/// <summary>A class of the stand-in Java side: its methods and static fields.</summary>
internal sealed class JavaClassInfo
{
    private readonly List<JavaMethod> methods = new();
    private readonly Dictionary<string, JavaValue> staticFields = new(StringComparer.Ordinal);

    public JavaClassInfo(string name) { Name = name; }

    public string Name { get; }

    public JavaClassInfo Method(string name, JavaKind returns, JavaKind[] parameters, JavaMethodBody body)
    {
        methods.Add(new JavaMethod(name, false, returns, parameters, body));
        return this;
    }

    public JavaClassInfo StaticMethod(string name, JavaKind returns, JavaKind[] parameters, JavaMethodBody body)
    {
        methods.Add(new JavaMethod(name, true, returns, parameters, body));
        return this;
    }

    public JavaClassInfo StaticField(string name, JavaValue value)
    {
        staticFields[name] = value;
        return this;
    }

    /// <summary>The method of that name whose parameter types take <paramref name="args"/>, as the bridge resolves a call.</summary>
    public JavaMethod Find(string name, bool isStatic, ReadOnlySpan<JavaValue> args, JavaKind returns)
    {
        for (int i = 0; i < methods.Count; i++)
        {
            var m = methods[i];
            if (m.IsStatic == isStatic && m.Name == name && Returns(m.Returns, returns) && m.Accepts(args)) return m;
        }
        throw new JavaException("java.lang.NoSuchMethodError",
            $"no {(isStatic ? "static " : "")}method with name='{name}' signature='{JavaMethod.SignatureOf(args, returns)}' in class {Name}");
    }

    // The bridge asks for the declared return type; a text result may also be read as an object.
    private static bool Returns(JavaKind declared, JavaKind wanted) =>
        declared == wanted || (wanted == JavaKind.Object && declared == JavaKind.String);

    public JavaValue GetStatic(string field) =>
        staticFields.TryGetValue(field, out var v) ? v : throw new JavaException("java.lang.NoSuchFieldError", $"no static field '{field}' in class {Name}");
}
