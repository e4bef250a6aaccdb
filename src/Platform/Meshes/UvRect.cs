namespace Platform.Meshes;

/// <summary>A rectangle of texture space: lower corner and size.</summary>
public readonly record struct UvRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole texture, (0, 0, 1, 1).</summary>
    public static UvRect Unit => new(0f, 0f, 1f, 1f);
}
