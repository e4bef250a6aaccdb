using System.Numerics;
using Platform.Scene;

namespace Platform;

/// <summary>
/// The camera rig's offset extension: a shift in the camera's own frame (x right, y up, z forward) that the
/// <see cref="CameraRig"/> on the same object adds after following, in the late every-frame call. Game code may
/// change <see cref="Offset"/> in any every-frame call; the change shows in the same frame.
/// </summary>
public sealed class CameraOffset : Component
{
    [field: Authored] public Vector3 Offset { get; set; }
}
