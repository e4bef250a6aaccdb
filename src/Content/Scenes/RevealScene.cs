namespace Content;

/// <summary>Scene 0: the picture-reveal game.</summary>
public static class RevealScene
{
    public static void Build(Engine engine)
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
    }
}
