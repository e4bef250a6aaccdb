namespace Content;

/// <summary>Scene 1: the slicing game.</summary>
public static class SliceScene
{
    public static void Build(Engine engine)
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
    }
}
