/*
 * Fixes which delegates count as the same subscriber when one is removed from an event. The tests
 * subscribe one delegate, unsubscribe another that was created separately, and look at whether the
 * list is empty or still holds one entry. Method groups, lambdas without captures and lambdas that
 * capture only this match across creations; a lambda that captures a local does not.
 */
using Corvel.Core;

namespace Game.Tests.Core;

/// <summary>
/// Equality of subscribers is what unsubscription and the duplicate check rely on: same target and same method,
/// however many times the delegate is created.
/// </summary>
public sealed class SubscriberEqualityTests
{
    private sealed class Listener
    {
        public int Calls;
        public void OnPointerUp() => Calls++;
        public void OnOther() => Calls += 100;
        /// <summary>
        /// Uses nothing but this, so the compiler makes it a method of Listener itself, with the
        /// listener as target and no closure object.
        /// </summary>
        public Action CapturingThis() => () => Calls += 10;
    }

    private static int staticCalls;
    private static void OnStatic() => staticCalls++;

    private static Action NonCapturingLambda() => () => staticCalls++;

    [Fact]
    public void A_method_group_created_again_removes_the_first_copy()
    {
        var e = new Event("groups");
        var listener = new Listener();
        _ = e + listener.OnPointerUp;

        // This conversion makes a new delegate, but its target and method equal those of the
        // first.
        _ = e - listener.OnPointerUp;

        Assert.Empty(e.subscribers);
    }

    [Fact]
    public void Same_method_on_another_target_is_a_different_subscriber()
    {
        var e = new Event("targets");
        var a = new Listener();
        var b = new Listener();
        _ = e + a.OnPointerUp;

        _ = e - b.OnPointerUp;
        e.Call();

        // The entry is still there and only a was called, so the removal aimed at b matched
        // nothing.
        Assert.Single(e.subscribers);
        Assert.Equal(1, a.Calls);
        Assert.Equal(0, b.Calls);
    }

    [Fact]
    public void Another_method_on_the_same_target_is_a_different_subscriber()
    {
        var e = new Event("methods");
        var a = new Listener();
        _ = e + a.OnPointerUp;

        _ = e - a.OnOther;

        Assert.Single(e.subscribers);
    }

    [Fact]
    public void A_static_method_group_equals_itself_across_creations()
    {
        var e = new Event("static");
        _ = e + OnStatic;

        _ = e - OnStatic;

        Assert.Empty(e.subscribers);
    }

    [Fact]
    public void The_same_non_capturing_lambda_equals_itself_across_creations()
    {
        var e = new Event("lambda");
        _ = e + NonCapturingLambda();

        // Both calls evaluate the same lambda expression, so both delegates have the same method.
        _ = e - NonCapturingLambda();

        Assert.Empty(e.subscribers);
    }

    [Fact]
    public void A_lambda_capturing_only_this_equals_itself_across_creations()
    {
        var e = new Event("this");
        var a = new Listener();
        _ = e + a.CapturingThis();

        _ = e - a.CapturingThis();

        Assert.Empty(e.subscribers);
    }

    [Fact]
    public void A_lambda_never_equals_a_method_group_with_the_same_body()
    {
        var e = new Event("mixed");
        _ = e + NonCapturingLambda();

        _ = e - OnStatic;

        // Both bodies increment staticCalls, but they are compiled as two methods, and equality
        // compares methods and not what they do.
        Assert.Single(e.subscribers);
    }

    [Fact]
    public void Lambdas_capturing_a_local_are_different_subscribers_per_capture()
    {
        var e = new Event("closures");
        _ = e + Capture(1);

        _ = e - Capture(1);

        Assert.Single(e.subscribers);

        // Each call creates a new closure object to hold n, so the targets differ even though both
        // calls pass 1. Such a subscriber can be removed only through the delegate that was kept.
        static Action Capture(int n) => () => staticCalls += n;
    }
}
