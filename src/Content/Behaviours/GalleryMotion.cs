using Platform.Audio;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Behaviours;

/// <summary>Turns its object steadily about an axis of its own.</summary>
public sealed class GallerySpin : Behaviour
{
    public Vector3 DegreesPerSecond = new(0f, 40f, 0f);

    protected override void OnUpdate()
    {
        var step = DegreesPerSecond * Engine.Clock.DeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z));
    }
}

/// <summary>Sweeps the slicable band ("_Point1" to "_Point2") up and down through its object, as the blade's markers would.</summary>
public sealed class GalleryBand : Behaviour
{
    public float Width = 0.18f;
    public float Travel = 0.45f;
    private Material? material;

    protected override void OnStart() => material = GetComponent<MeshRenderer>()?.Material;

    protected override void OnUpdate()
    {
        if (material == null) return;
        var centre = Transform.Position + new Vector3(0f, Travel * MathF.Sin((float)Engine.Clock.Time * 1.4f), 0f);
        var half = new Vector3(0f, Width * 0.5f, 0f);
        var a = centre - half;
        var b = centre + half;
        material.SetVector(ShaderProperty.Point1, new Vector4(a, 0f));
        material.SetVector(ShaderProperty.Point2, new Vector4(b, 0f));
    }
}

/// <summary>Ripples a wall of blocks toward the camera and back, so their sides come into view and go again.</summary>
public sealed class GalleryWave : Behaviour
{
    public Transform[] Blocks = Array.Empty<Transform>();
    public Vector3[] Rest = Array.Empty<Vector3>();
    public float Depth = 0.25f;

    protected override void OnUpdate()
    {
        float t = (float)Engine.Clock.Time;
        for (int i = 0; i < Blocks.Length; i++)
        {
            var p = Rest[i];
            Blocks[i].LocalPosition = p + new Vector3(0f, 0f, -Depth * (0.5f + 0.5f * MathF.Sin(p.X * 2.2f + p.Y * 1.3f - t * 2.4f)));
        }
    }
}

/// <summary>Every couple of seconds: a burst of confetti and a chime.</summary>
public sealed class GalleryFanfare : Behaviour
{
    public ParticleBurst? Burst;
    public AudioSource? Source;
    public AudioClip? Chime;
    public float Every = 2f;

    protected override void OnStart() => CallRepeating(nameof(Fanfare), 0.25f, Every);

    private void Fanfare()
    {
        Burst?.Play();
        Source?.PlayOneShot(Chime);
    }
}
