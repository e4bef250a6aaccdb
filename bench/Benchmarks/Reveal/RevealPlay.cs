using Content;
using Platform.Scene;

namespace Benchmarks.Reveal;

/// <summary>
/// The full picture-reveal scene with a 50 x 70 field (3,500 blocks) and a finger on the joystick: starts the level,
/// waits out the opening tour, and steers the blade along a path by deflecting the joystick toward it, as a player does.
/// </summary>
internal sealed class RevealPlay : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const int FullField = 3500;

    public readonly Engine Engine;
    private Vector2 anchor;
    private bool held;

    public RevealPlay()
    {
        Engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent();
        Engine.Resources.Register("Texs/tu1", RevealPictures.Opaque(250, 350));
        Engine.Prefs.SetInt("Level", 1);
        Engine.Prefs.SetInt("LevelShow", 1);
        SceneCatalog.Settings = new SceneSettings();
        SceneCatalog.RegisterAll(Engine);
        Engine.Boot(SceneCatalog.Reveal);
        anchor = new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.2f);
    }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("The picture-reveal controller is missing.");

    /// <summary>Reloads the level, touches to start it and waits until steering is allowed, with a full field.</summary>
    public void StartLevel()
    {
        Lift();
        Engine.Scenes.Load(SceneCatalog.Reveal);
        Lift();
        for (int i = 0; i < 600 && Game.cutFellowManager?.canCut != true; i++) Hold(anchor);
        if (Game.cutFellowManager?.canCut != true || Game.levelspawn.Count != FullField)
            throw new InvalidOperationException($"The level did not reach play with a full field ({Game.levelspawn.Count} blocks).");
    }

    /// <summary>One frame with the finger up.</summary>
    public void Lift()
    {
        held = false;
        Engine.Input.Feed(false, anchor, default);
        Engine.Frame(FrameTime);
    }

    /// <summary>One frame with the finger at <paramref name="finger"/>.</summary>
    public void Hold(Vector2 finger)
    {
        held = true;
        Engine.Input.Feed(true, finger, default);
        Engine.Frame(FrameTime);
    }

    /// <summary>One frame steering the point toward world (y, z) at full deflection, slowing down in the last stretch.</summary>
    public void SteerToward(float y, float z)
    {
        var steer = Game.cutFellowManager!;
        var stick = steer.joystick!;
        var centre = held && stick.IsHeld ? stick.BaseScreenPosition : anchor;
        var p = steer.Transform.Position;
        // Screen right is world -z, screen up is world +y.
        var way = new Vector2(p.Z - z, y - p.Y);
        float length = way.Length();
        var deflection = length < 1e-5f ? Vector2.Zero : way / length * MathF.Min(1f, length / 0.1f);
        Hold(centre + deflection * (stick.RadiusPixels * 0.98f));
    }

    public void Dispose() => Engine.Dispose();
}
