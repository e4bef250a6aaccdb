/// <summary>A "fellow" is a point that something follows; this one is the camera rig's. Eases the camera rig's offset toward (0, 0, <see cref="y"/>) in real time.</summary>
using Platform.Scene;

public sealed class Fellow : Behaviour
{
    /// <summary>Target of the offset's depth; written by the level flow.</summary>
    [NotAuthored] public float y;
    /// <summary>The camera rig's offset extension this behaviour eases.</summary>
    public CameraOffset? offsetcam;

    protected override void OnUpdate()
    {
        if (offsetcam == null) return;
        float t = Math.Clamp(Engine.Clock.UnscaledDeltaTime * 4f, 0f, 1f);
        var o = offsetcam.Offset;
        offsetcam.Offset = o + (new Vector3(0f, 0f, y) - o) * t;
    }
}
