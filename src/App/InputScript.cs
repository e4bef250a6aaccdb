using System.Globalization;
using Platform.Scene;

namespace App;

/// <summary>
/// A short list of timed inputs and screenshots for reaching a state of the game by hand-written steps (hidden
/// <c>--input-script</c>): items <c>FRAME:ACTION</c> separated by <c>;</c>, where ACTION is <c>tap@X,Y</c>,
/// <c>press@X,Y</c>, <c>move@X,Y</c> or <c>release@X,Y</c> (X, Y as fractions of the game area from its top-left),
/// <c>key:NAME</c> (down and up), <c>keydown:NAME</c>, <c>keyup:NAME</c> (a game key such as Tap, Left, Pause, Mute)
/// <c>shot:FILE</c> (a PNG of that frame) or <c>fixed</c> (from that frame on, every frame lasts 1/60 s of game time,
/// so a built-in player reaches the same state at the same frame whatever the machine's pace). The steps go through
/// the same input queue as the player's.
/// </summary>
public sealed class InputScript
{
    private readonly List<(int frame, string verb, string argument)> steps = new();

    private InputScript() { }

    /// <summary>The script, or null with <paramref name="error"/> saying what is wrong with it.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        error = null;
        var script = new InputScript();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = raw.IndexOf(':');
            if (colon <= 0 || !int.TryParse(raw[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                error = $"'{raw}' does not start with a frame number (1 or more) and a colon";
                return null;
            }
            string action = raw[(colon + 1)..];
            int split = action.IndexOfAny(['@', ':']);
            string verb = split < 0 ? action : action[..split];
            string argument = split < 0 ? "" : action[(split + 1)..];
            bool ok = verb switch
            {
                "tap" or "press" or "move" or "release" => TryPoint(argument, out _),
                "key" or "keydown" or "keyup" => Enum.TryParse<GameKey>(argument, ignoreCase: true, out _),
                "shot" => argument.Length > 0,
                "fixed" => argument.Length == 0,
                _ => false,
            };
            if (!ok)
            {
                error = $"'{raw}' is not an action this script knows";
                return null;
            }
            script.steps.Add((frame, verb, argument));
        }
        return script;
    }

    /// <summary>Queues the inputs of frame <paramref name="frame"/> (counted from 1).</summary>
    public void Feed(Engine engine, int frame)
    {
        var input = engine.Input;
        var size = new Vector2(engine.Screen.Width, engine.Screen.Height);
        for (int i = 0; i < steps.Count; i++)
        {
            var (at, verb, argument) = steps[i];
            if (at != frame) continue;
            if (verb is "tap" or "press" or "move" or "release")
            {
                TryPoint(argument, out var f);
                var p = new Vector2(f.X * size.X, (1f - f.Y) * size.Y);
                if (verb is "tap" or "press") input.Enqueue(InputEvent.PointerDown(p));
                if (verb is "move") input.Enqueue(InputEvent.PointerMove(p));
                if (verb is "tap" or "release") input.Enqueue(InputEvent.PointerUp(p));
            }
            else if (verb is "key" or "keydown" or "keyup")
            {
                var key = Enum.Parse<GameKey>(argument, ignoreCase: true);
                if (verb != "keyup") input.Enqueue(InputEvent.KeyDown(key));
                if (verb != "keydown") input.Enqueue(InputEvent.KeyUp(key));
            }
        }
    }

    /// <summary>Whether frame <paramref name="frame"/> runs for a fixed time.</summary>
    public bool FixedFrom(int frame)
    {
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].verb == "fixed" && steps[i].frame <= frame) return true;
        return false;
    }

    /// <summary>The screenshot asked for at frame <paramref name="frame"/>, or null.</summary>
    public string? ShotAt(int frame)
    {
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].frame == frame && steps[i].verb == "shot") return steps[i].argument;
        return null;
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var parts = text.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || x is < 0f or > 1f || y is < 0f or > 1f)
            return false;
        point = new Vector2(x, y);
        return true;
    }
}
