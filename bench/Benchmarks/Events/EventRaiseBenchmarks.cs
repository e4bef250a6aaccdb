/*
 * Times three ways of notifying ten listeners: a plain delegate as the baseline, an event without
 * values and one with two. Setup subscribes the same listeners to all three, so each measured call
 * runs ten small counter updates.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Core;

namespace Benchmarks.Events;

/// <summary>Raising one of the slicing game's named events with ten subscribers, beside a plain multicast delegate.</summary>
[MemoryDiagnoser]
public class EventRaiseBenchmarks
{
    private const int Subscribers = 10;

    private readonly Event plain = new("Bench");
    private readonly Event<int, int> withValues = new("BenchValues");
    private Action multicast = null!;
    private Listener[] listeners = null!;

    [GlobalSetup]
    public void Setup()
    {
        listeners = new Listener[Subscribers];
        for (int i = 0; i < Subscribers; i++)
        {
            var l = listeners[i] = new Listener();
            // The sum is discarded and the field is readonly, so the subscription has to come from
            // the operator changing the event itself.
            _ = plain + l.Hit;
            _ = withValues + l.Share;
            multicast += l.Hit;
        }
    }

    [Benchmark(Baseline = true)]
    public void MulticastDelegate() => multicast();

    [Benchmark]
    public void RaiseEvent() => plain.Call();

    [Benchmark]
    public void RaiseEventWithTwoValues() => withValues.Call(48, 52);

    private sealed class Listener
    {
        public int Count;
        public void Hit() => Count++;
        /// <summary>
        /// Call(48, 52) adds 48 - 52 = -4 to Count.
        /// </summary>
        public void Share(int left, int right) => Count += left - right;
    }
}
