using System.Diagnostics;
using Raylib_cs;
using Platform.Android;

namespace Platform.Desktop.Haptics;

/// <summary>
/// Shows the phone's vibrations on the desktop: each "vibrate" call lights a warm pulse along the edges of the game
/// area, longer and brighter for longer vibrations; a "cancel" puts it out. The host calls <see cref="Draw"/> once a
/// frame while drawing, after the game and before the frame ends; the first call starts listening to the vibrator.
/// </summary>
public static class HapticBuzz
{
    private static readonly Raylib_cs.Color Glow = new(255, 214, 120, 255);
    private static bool listening;
    private static long startedAt, endsAt;
    private static float strength;

    /// <summary>Draws the pulse of the latest vibration, if it is still showing.</summary>
    public static void Draw(GameArea area)
    {
        if (!listening)
        {
            listening = true;
            AndroidDevice.Vibrator.Called += OnVibrator;
        }
        long now = Stopwatch.GetTimestamp();
        if (now >= endsAt) return;
        float life = (float)(now - startedAt) / Math.Max(1, endsAt - startedAt);
        float alpha = strength * (1f - life) * (1f - life);
        if (alpha <= 0.01f) return;

        int edge = Math.Max(6, (int)(Math.Min(area.Width, area.Height) * (0.025f + 0.03f * strength)));
        var on = Glow with { A = (byte)(255 * alpha) };
        var off = Glow with { A = 0 };
        Raylib.DrawRectangleGradientV(area.X, area.Y, area.Width, edge, on, off);
        Raylib.DrawRectangleGradientV(area.X, area.Y + area.Height - edge, area.Width, edge, off, on);
        Raylib.DrawRectangleGradientH(area.X, area.Y, edge, area.Height, on, off);
        Raylib.DrawRectangleGradientH(area.X + area.Width - edge, area.Y, edge, area.Height, off, on);
    }

    /// <summary>How long a vibration of <paramref name="milliseconds"/> stays visible, in seconds: a frame-long buzz would be missed.</summary>
    public static float VisibleSeconds(long milliseconds) => 0.12f + Math.Clamp(milliseconds, 0, 1000) * 0.004f;

    /// <summary>Brightness of the pulse for a vibration of <paramref name="milliseconds"/>, 0..1.</summary>
    public static float Strength(long milliseconds) => Math.Clamp(0.25f + milliseconds / 40f, 0f, 1f);

    private static void OnVibrator(VibratorCall call)
    {
        long now = Stopwatch.GetTimestamp();
        if (call.Kind == VibratorCallKind.Cancel)
        {
            endsAt = now;
            return;
        }
        startedAt = now;
        endsAt = now + (long)(VisibleSeconds(call.Milliseconds) * Stopwatch.Frequency);
        strength = Strength(call.Milliseconds);
    }
}
