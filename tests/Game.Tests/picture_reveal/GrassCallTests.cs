/*
 * Pins down when calls scheduled by method name fire and when they stop being pending. The first
 * test uses bare Tickers and 0.25 s frames, long enough for several calls to fall due together;
 * the second uses a planted field whose blocks repeat Init.
 */
using Game.Tests.Core;
using Platform.Scene;

namespace Game.Tests.PictureReveal;

/// <summary>The delayed calls by name that every grass block repeats: due order across rates and one-shots, cancelling, dying with the object.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class GrassCallTests
{
    public sealed class Ticker : Behaviour
    {
        public List<int>? heard;
        public int id;
        /// <summary>
        /// Reached only through the string "Tick", so a rename must change the calls below as well.
        /// The shared list records the firing order.
        /// </summary>
        private void Tick() => heard!.Add(id);
    }

    [Fact]
    public void Calls_due_in_one_frame_fire_by_due_time_then_by_scheduling_order()
    {
        using var world = new TestWorld(frameTime: 0.25f);
        var heard = new List<int>();
        var t = new Ticker[13];
        world.Build(() =>
        {
            for (int i = 0; i < t.Length; i++)
            {
                t[i] = new SceneObject("Ticker " + i).AddComponent<Ticker>();
                t[i].id = i;
                t[i].heard = heard;
            }
        });
        world.Step();
        for (int i = 0; i < 5; i++) t[i].CallRepeating("Tick", 0.1f, 0.1f);
        t[10].CallLater("Tick", 0.12f);
        t[11].CallRepeating("Tick", 0.05f, 0.3f);
        t[12].CallLater("Tick", 0.2f);
        t[2].CancelCalls("Tick");
        t[3].SceneObject.DestroyNow();

        world.Step();
        // The calls were scheduled at 0.25 and the frame ends at 0.5. Ticker 11 is due at 0.3,
        // then 0, 1 and 4 at 0.35, 10 at 0.37 and 12 at 0.45. Tickers 2 and 3 are absent, one
        // cancelled and one destroyed. A repeating call fires once a frame, although 0.45 has
        // passed too.
        Assert.Equal(new[] { 11, 0, 1, 4, 10, 12 }, heard);

        // Now the rate-0.1 calls are due at 0.5 + 0.1, a hair before 0.3 + 0.3: they come first.
        heard.Clear();
        world.Step();
        Assert.Equal(new[] { 0, 1, 4, 11 }, heard);
        Assert.Equal(4, world.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void A_full_field_repeats_its_colour_call_every_tenth_of_a_second()
    {
        using var rig = new RevealRig(RevealRig.Opaque(50, 70));
        rig.World.Step();
        Assert.Equal(3500, rig.Blocks.Count);
        var grass = rig.Blocks[1234].GetComponent<Grass>()!;
        Assert.True(grass.IsCallPending("Init"));
        Assert.True(rig.Engine.DelayedCalls.PendingCount >= 3500);

        grass.INITS();
        var material = grass.meshRenderer!.Material!;
        material.SetColor("Color_5587ACD3", Color.White);
        rig.World.StepSeconds(0.12f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), material.GetColor("Color_5587ACD3"));

        var block = rig.Blocks[1234];
        rig.AimAt(block);
        rig.Cutter.SliceIt(block);
        rig.World.StepSeconds(0.15f);
        Assert.False(block.IsAlive);
        // Destroying the block must also drop its repeating call.
        Assert.False(grass.IsCallPending("Init"));
    }
}
