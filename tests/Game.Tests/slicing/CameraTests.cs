/*
 * Tests how the camera glides between its start, game and finish poses and how it shakes on a cut.
 * Create builds a camera with three fixed poses, and the tests raise game events, let the world's
 * time run and compare position, rotation and field of view through AssertPose. Running tweens are
 * visible in the sequences of CameraMain, which lets a test check that a phase change drops the
 * old ones.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Game.Tests.Slicing;

[Collection(ProcessWideCollection.Name)]
public sealed class CameraTests
{
    private static readonly CameraState StartPose = new() { position = new(-8f, 5f, 4f), rotation = new(20f, 110f, 0f), fov = 52f, duration = 0.8f, ease = Ease.InOutSine };
    /// <summary>
    /// Linear easing makes the middle of this glide easy to predict: after 0.5 of its 1 s, each
    /// value is halfway.
    /// </summary>
    private static readonly CameraState GamePose = new() { position = new(-6f, 4f, 3f), rotation = new(18f, 100f, 0f), fov = 48f, duration = 1f, ease = Ease.Linear };
    private static readonly CameraState FinishPose = new() { position = new(-5f, 7f, 0f), rotation = new(45f, 90f, 0f), fov = 60f, duration = 0.5f, ease = Ease.InOutQuad };

    private static CameraMain Create(SliceWorld world)
    {
        CameraMain main = null!;
        world.Build(() =>
        {
            var o = new SceneObject("Camera");
            o.AddComponent<Camera>();
            main = o.AddComponent<CameraMain>();
            main.startState = StartPose;
            main.gameState = GamePose;
            main.finishState = FinishPose;
        });
        return main;
    }

    private static void AssertPose(CameraMain main, CameraState pose)
    {
        var t = main.Transform;
        Assert.True(Vector3.Distance(pose.position, t.LocalPosition) < 1e-3f, $"position {t.LocalPosition}, wanted {pose.position}");
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 counts as a match.
        Assert.True(Quaternion.Dot(Mathx.FromEuler(pose.rotation), t.LocalRotation) is > 0.99999f or < -0.99999f, $"rotation {t.LocalEulerAngles}");
        Assert.Equal(pose.fov, main.camera!.FieldOfView, 3);
    }

    [Fact]
    public void The_camera_starts_in_its_start_pose_and_glides_into_each_phase_pose()
    {
        using var world = new SliceWorld();
        var main = Create(world);
        AssertPose(main, StartPose);

        Events.GameStart.Call();
        world.Wait(0.5f);
        // Halfway from -8 to -6 gives an X of -7, and halfway from 52 to 48 gives a field of view
        // of 50.
        Assert.Equal(Vector3.Lerp(StartPose.position, GamePose.position, 0.5f).X, main.Transform.LocalPosition.X, 2);
        Assert.Equal((StartPose.fov + GamePose.fov) / 2f, main.camera!.FieldOfView, 1);
        // Together with the first half second this makes 1.05 s, just past the 1 s glide. The
        // later waits likewise run 0.05 s over their pose's duration.
        world.Wait(0.55f);
        AssertPose(main, GamePose);

        Events.GameFinish.Call();
        world.Wait(0.55f);
        AssertPose(main, FinishPose);

        Events.PreReset.Call();
        world.Wait(0.85f);
        AssertPose(main, StartPose);
    }

    [Fact]
    public void A_cut_shakes_the_camera_briefly_and_softly_and_puts_it_back()
    {
        using var world = new SliceWorld();
        var main = Create(world);
        var rest = main.Transform.LocalPosition;

        Events.SuccessfulSlice.Call(10, 90);
        float farthest = 0f;
        for (int i = 0; i < 23; i++)
        {
            world.Step();
            // The largest offset has to be gathered step by step, because the shake ends at rest
            // and a check at the end would see no movement.
            farthest = MathF.Max(farthest, Vector3.Distance(rest, main.Transform.LocalPosition));
        }
        world.Wait(0.1f);

        // The lower bound proves that the camera moved at all; the upper one caps the shake at 0.1
        // plus rounding.
        Assert.InRange(farthest, 0.01f, 0.1f + 1e-4f);
        Assert.True(Vector3.Distance(rest, main.Transform.LocalPosition) < 1e-4f);
        Assert.False(main.IsAnySequenceRunning());
    }

    [Fact]
    public void A_phase_change_kills_the_glide_and_the_shake_and_glides_on_from_where_they_stood()
    {
        using var world = new SliceWorld();
        var main = Create(world);
        Events.GameStart.Call();
        world.Wait(0.4f);
        Events.SuccessfulSlice.Call(50, 50);
        // Three sequences belong to the glide and one to the shake. After the finish only the
        // three of the new glide may remain.
        Assert.Equal(4, main.sequences.Count);
        world.Wait(0.1f);
        var before = main.Transform.LocalPosition;
        float fovBefore = main.camera!.FieldOfView;

        Events.GameFinish.Call();

        Assert.Equal(3, main.sequences.Count);
        Assert.Equal(before, main.Transform.LocalPosition);
        world.Step();
        // At this point the camera is midway between two poses, about 1.2 units from either, so
        // restarting from one of them would far exceed 0.1.
        Assert.True(Vector3.Distance(before, main.Transform.LocalPosition) < 0.1f, "the glide jumped instead of starting where the camera was");
        // The field of view is about 50 here and heads for 60. A glide restarted from the game
        // pose's 48 would fall below this range.
        Assert.InRange(main.camera.FieldOfView, MathF.Min(fovBefore, FinishPose.fov), MathF.Max(fovBefore, FinishPose.fov));
        world.Wait(0.55f);
        AssertPose(main, FinishPose);
        Assert.False(main.IsAnySequenceRunning());
    }
}
