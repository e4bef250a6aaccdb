using Platform.Scene;

namespace Tessaro;

/// <summary>Holds the horizontal drag of the current frame, already scaled by the touch pad.</summary>
public sealed class InputManager : Behaviour
{
    /// <summary>The drag published by the touch pad this frame; 0 in a frame without drag.</summary>
    public static float horizontal;

    public static float GetHorizontal() => horizontal;

    public static void SetHorizontal(float value) => horizontal = value;
}
