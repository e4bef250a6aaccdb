/*
 * Makes behaviours throw in chosen places and compares the engine's FaultCount with the number of
 * failing calls. Faulty throws in the call named by its where field, which may also be a routine,
 * a repeated call or a tween setter. The tests set where inside BuildScene, because the create
 * call comes after the build action has returned and must already see it. Each test ends by giving
 * ExpectedFaults the number of faults it caused on purpose.
 */
using System.Collections;
using Platform.Tests.Physics;
using Platform.Tests.Support;
using Platform.Logging;
using Platform.Physics;
using Platform.Scene;
using Platform.Tweening;

namespace Platform.Tests.Scene;

/// <summary>A fault in one call of game code is logged and ends that call only; the frame and everything else go on.</summary>
[Collection(EngineCollection.Name)]
public sealed class FaultTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Faulty : Behaviour
    {
        public string where = "";
        public int routineSteps;

        private void Fail(string call)
        {
            if (call == where) throw new InvalidOperationException("broken " + call);
        }

        protected internal override void OnCreate()
        {
            Fail("create");
            if (where == "routine") StartRoutine(Steps());
            // Tick is passed by name, so it has no direct caller in this class.
            if (where == "delayed") CallRepeating(nameof(Tick), 0f, 0.05f);
            if (where == "tween")
            {
                // As the games run it: the service does not swallow errors itself.
                Engine.Tweens.UseSafeMode = false;
                // At 10 s the tween outlasts the test, and its setter throws in each of the 32
                // frames.
                Engine.Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken tween"), 1f, 10f);
            }
        }

        protected internal override void OnEnable() => Fail("enable");
        protected internal override void OnStart() => Fail("start");
        protected internal override void OnUpdate() => Fail("update");
        protected internal override void OnLateUpdate() => Fail("late");
        protected internal override void OnDisable() => Fail("disable");
        protected internal override void OnDestroy() => Fail("destroy");
        protected internal override void OnFocusChanged(bool focus) => Fail("focus");

        private void Tick() => Fail("delayed");

        private IEnumerator Steps()
        {
            while (true)
            {
                routineSteps++;
                // A C# iterator that has thrown does not resume, so this ends the routine and
                // routineSteps is still 3 after the remaining frames.
                if (routineSteps == 3) throw new InvalidOperationException("broken routine");
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("create", 1)]
    [InlineData("enable", 1)]
    [InlineData("start", 1)]
    [InlineData("update", 30)]
    [InlineData("late", 30)]
    [InlineData("routine", 1)]
    [InlineData("tween", 32)]  // the tween is not tied to the object and goes on failing after it
    [InlineData("disable", 1)]
    [InlineData("destroy", 1)]
    [InlineData("focus", 1)]
    public void A_failing_call_is_logged_and_the_rest_of_the_game_keeps_running(string where, int faults)
    {
        // Runs beside the failing object for 30 + 2 frames; 32 updates show that no fault cost it
        // a frame.
        var healthy = world.Spawn("healthy");
        int updates = 0;
        healthy.onUpdate = _ => updates++;
        Faulty faulty = null!;
        world.Engine.BuildScene(() =>
        {
            faulty = new SceneObject("faulty").AddComponent<Faulty>();
            faulty.where = where;
        });

        world.Step(30);
        // Focus, disable and destroy are brought about once, by this call and the next, hence the
        // 1 in their rows. Update and late end at 30, as the object is gone before the last two
        // frames.
        world.Engine.SetFocus(false);
        world.Engine.DestroyNow(faulty.SceneObject);
        world.Step(2);

        Assert.Equal(32, updates);
        Assert.Equal(faults, world.Engine.FaultCount);
        Assert.Contains(world.Logged, r => r.Level == LogLevel.Exception && r.Message.Contains("broken"));
        if (where == "routine") Assert.Equal(3, faulty.routineSteps);
        world.ExpectedFaults = faults;
    }

    [Fact]
    public void A_failing_repeated_call_keeps_its_schedule()
    {
        Faulty faulty = null!;
        world.Engine.BuildScene(() =>
        {
            faulty = new SceneObject("faulty").AddComponent<Faulty>();
            faulty.where = "delayed";
        });

        // Sixty frames of 1/60 s make 1 s, and 1 / 0.05 is 20 calls; the range below leaves room
        // for the first call at delay 0 and for rounding.
        world.Step(60);

        // Every 0.05 s for one second: each call fails on its own and the next one still comes.
        Assert.InRange(world.Engine.FaultCount, 19, 21);
        world.ExpectedFaults = world.Engine.FaultCount;
    }

    [Fact]
    public void A_failing_trigger_contact_does_not_stop_the_other_receivers()
    {
        var blade = PhysicsScene.Blade("blade", Vector3.Zero, new Vector3(1f, 1f, 1f));
        // Sits on the same object as the counter below, so one contact has two receivers there and
        // a throw in this one must not cost the other its call.
        var broken = blade.SceneObject.AddComponent<ContactThrower>();
        var counter = blade.SceneObject.AddComponent<ContactRecorder>();
        var block = new SceneObject("block");
        block.AddComponent<BoxCollider>().Size = Vector3.One;

        // Steps the physics directly, without a frame, so the overlap is examined once.
        world.Engine.Physics.Step(0.02f);

        Assert.Equal(1, broken.calls);
        Assert.Equal(1, counter.count);
        Assert.Equal(1, world.Engine.FaultCount);
        world.ExpectedFaults = 1;
    }

    private sealed class ContactThrower : Behaviour
    {
        public int calls;
        protected internal override void OnTriggerContact(Collider other)
        {
            // Counted before the throw, which ends the method; a count of 1 shows that the failed
            // call is not repeated.
            calls++;
            throw new InvalidOperationException("broken contact");
        }
    }
}
