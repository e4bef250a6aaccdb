/*
 * Tests the scenery around the slicing game: the background gradient, the slice sound and the
 * marker positions fed to the slicable material. Each test opens a SliceWorld, builds scene
 * objects inside its Build callback, then advances time or raises a game event and reads the
 * result from the material or the audio source. The world is disposed at the end of each test.
 * Events are static, which is why the class joins the process-wide collection and does not run in
 * parallel with others in it.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Platform.Audio;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.Slicing;

[Collection(ProcessWideCollection.Name)]
public sealed class AmbienceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight steps add up to exactly one second
    /// without drift.
    /// </summary>
    private const float Step = 0.125f;
    private static readonly Color A = new(1f, 0f, 0f), B = new(0f, 1f, 0f), C = new(0f, 0f, 1f);
    private static readonly Color BotA = new(0.2f, 0.2f, 0.2f), BotB = new(0.6f, 0.6f, 0.6f), BotC = new(1f, 0.8f, 0.4f);

    private static GradientColorChange Create(SliceWorld world, Material material, float seconds)
    {
        GradientColorChange g = null!;
        world.Build(() =>
        {
            g = new SceneObject("Background").AddComponent<GradientColorChange>();
            g.material = material;
            // Despite its name, the value acts as the length of one transition in seconds: with 1
            // here, four steps of 0.125 reach the halfway point.
            g.changeColorSpeed = seconds;
            g.colors = [new(A, BotA), new(B, BotB), new(C, BotC)];
        });
        return g;
    }

    /// <summary>
    /// Sums the differences of the three colour channels and leaves alpha out.
    /// </summary>
    private static void AssertColor(Color want, Color got) =>
        Assert.True(MathF.Abs(want.r - got.r) + MathF.Abs(want.g - got.g) + MathF.Abs(want.b - got.b) < 1e-3f, $"{got}, wanted {want}");

    [Fact]
    public void The_background_runs_through_the_stops_and_back_to_the_first_one_transition_by_transition()
    {
        using var world = new SliceWorld();
        var material = new Material(ShaderKind.BackgroundGradient, Color.White);
        var g = Create(world, material, 1f);
        int top = ShaderProperty.ToId("_ColorTop"), bottom = ShaderProperty.ToId("_ColorBot");

        // The three stops followed by the first two again, so leg 2 covers the wrap from C back to
        // A and leg 3 shows that the cycle goes on.
        var stops = new[] { (A, BotA), (B, BotB), (C, BotC), (A, BotA), (B, BotB) };
        for (int leg = 0; leg < 4; leg++)
        {
            // Halfway through each transition both colours sit halfway between two neighbouring stops.
            world.Step(4, Step);
            AssertColor(Color.Lerp(stops[leg].Item1, stops[leg + 1].Item1, 0.5f), material.GetColor(top));
            AssertColor(Color.Lerp(stops[leg].Item2, stops[leg + 1].Item2, 0.5f), material.GetColor(bottom));
            world.Step(4, Step);
        }
        // The index keeps counting past the three stops: after four transitions it is 4, not 1.
        Assert.Equal(4, g.currentColorIndex);
    }

    [Fact]
    public void Destroying_the_background_mid_transition_gives_the_material_its_colours_back()
    {
        using var world = new SliceWorld();
        var material = new Material(ShaderKind.BackgroundGradient, Color.White);
        var top = new Color(0.1f, 0.3f, 0.5f);
        var bottom = new Color(0.9f, 0.7f, 0.5f);
        material.SetColor("_ColorTop", top);
        material.SetColor("_ColorBot", bottom);
        var g = Create(world, material, 4f);
        // 1.3 of 4 seconds leaves the first transition about a third done, so the material holds
        // neither its own colours nor a stop.
        world.Wait(1.3f);
        Assert.NotEqual(top, material.GetColor("_ColorTop"));

        g.SceneObject.DestroyNow();

        Assert.Equal(top, material.GetColor("_ColorTop"));
        Assert.Equal(bottom, material.GetColor("_ColorBot"));
    }

    [Fact]
    public void Every_cut_restarts_the_slice_sound_from_its_start()
    {
        using var world = new SliceWorld();
        // 4410 samples at 44100 per second last 0.1 s, so the second cut, 0.05 s later, arrives
        // while the first sound is still playing.
        var clip = new AudioClip("slice", new float[4410], 44100);
        SoundManager sound = null!;
        world.Build(() =>
        {
            var o = new SceneObject("Sound");
            sound = o.AddComponent<SoundManager>();
            sound.source = o.AddComponent<AudioSource>();
            sound.sliceClip = clip;
        });

        Events.SuccessfulSlice.Call(50, 50);
        world.Wait(0.05f);
        Events.SuccessfulSlice.Call(30, 70);

        Assert.Equal(2, sound.source!.PlayCount);
        Assert.Same(clip, sound.source.PlayingClip);
        Assert.True(sound.source.IsPlaying);
        // A one-shot would layer a second sound over the first, whereas a plain play restarts the
        // source.
        Assert.All(sound.source.History, p => Assert.False(p.OneShot));
    }

    [Fact]
    public void The_markers_reach_the_material_until_one_of_them_is_gone()
    {
        using var world = new SliceWorld();
        var material = new Material(ShaderKind.Slicable, Color.White);
        SceneObject first = null!, second = null!;
        world.Build(() =>
        {
            first = new SceneObject("first");
            first.Transform.Position = new Vector3(1f, 2f, 3f);
            second = new SceneObject("second");
            second.Transform.Position = new Vector3(-1f, 0.5f, -3f);
            var feed = new SceneObject("feed").AddComponent<SlicableObjectMaterial>();
            feed.material = material;
            feed.firstPoint = first.Transform;
            feed.secondPoint = second.Transform;
        });

        world.Step();
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), material.GetVector("_Point1"));
        Assert.Equal(new Vector4(-1f, 0.5f, -3f, 0f), material.GetVector("_Point2"));

        second.DestroyNow();
        // Moving the surviving marker shows that the feed stops altogether: if it still wrote the
        // first point, _Point1 would become (5, 5, 5).
        first.Transform.Position = new Vector3(5f, 5f, 5f);
        world.Step();
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), material.GetVector("_Point1"));
    }
}
