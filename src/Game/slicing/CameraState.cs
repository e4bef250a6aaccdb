using Platform.Tweening;

namespace Tessaro;

/// <summary>One authored camera pose and how to glide into it.</summary>
public sealed class CameraState
{
    /// <summary>Local position of the camera object.</summary>
    public Vector3 position;
    /// <summary>Local rotation, Euler degrees.</summary>
    public Vector3 rotation;
    /// <summary>Field of view, degrees.</summary>
    public float fov = 60f;
    /// <summary>Seconds to glide into this pose.</summary>
    public float duration = 1f;
    public Ease ease = Ease.InOutSine;
}
