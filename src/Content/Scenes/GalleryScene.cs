namespace Content;

/// <summary>A developer's test bed that shows one of every renderer and UI feature.</summary>
public static class GalleryScene
{
    public static void Build(Engine engine)
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
    }
}
