/*
 * Checks how HostInputTranslator turns the state a host samples once a frame into queued events
 * for keys, pointer and stick. Each test feeds it states and compares what Pending takes from the
 * queue. One translator serves a whole test, because what it remembers from earlier calls decides
 * which events come next.
 */
using Platform.Desktop.Input;

namespace Platform.Desktop.Tests.Input;

public sealed class HostInputTranslatorTests
{
    private readonly HostInputTranslator translator = new();
    private InputState input = new();

    /// <summary>What the translator queued since the last look; the queue starts afresh.</summary>
    private InputEvent[] Pending()
    {
        var queued = input.PendingEvents.ToArray();
        input = new InputState();
        return queued;
    }

    /// <summary>
    /// A press with the key up again means it went down and up between two looks. A press on a key
    /// held at both looks means it was let go and pressed again, so the release comes first.
    /// </summary>
    [Theory]
    // was held, held now, pressed since the last frame -> events
    [InlineData(false, true, true, "KeyDown")]
    [InlineData(true, false, false, "KeyUp")]
    [InlineData(false, false, true, "KeyDown KeyUp")]
    [InlineData(true, true, true, "KeyUp KeyDown")]
    [InlineData(true, true, false, "")]
    [InlineData(false, false, false, "")]
    public void A_key_sampled_once_a_frame_loses_no_transition(bool wasHeld, bool heldNow, bool pressed, string expected)
    {
        // Puts the translator into the earlier state; Pending then throws away the events this
        // made.
        translator.Key(input, GameKey.Tap, wasHeld, wasHeld);
        Pending();

        translator.Key(input, GameKey.Tap, heldNow, pressed);

        var events = Pending();
        Assert.Equal(expected, string.Join(" ", events.Select(e => e.Kind.ToString())));
        Assert.All(events, e => Assert.Equal(GameKey.Tap, e.Key));
    }

    [Fact]
    public void Pointer_transitions_come_in_order_and_the_end_state_wins_when_one_was_missed()
    {
        var a = new Vector2(10, 10);
        var b = new Vector2(30, 10);
        translator.Pointer(input, new[] { new PointerChange(true, a), new PointerChange(false, a), new PointerChange(true, b) }, heldNow: true, b);
        Assert.Equal(new[] { InputEvent.PointerDown(a), InputEvent.PointerUp(a), InputEvent.PointerDown(b) }, Pending());

        // The host saw no transition but the button is up: the release is still delivered.
        translator.Pointer(input, ReadOnlySpan<PointerChange>.Empty, heldNow: false, a);
        Assert.Equal(new[] { InputEvent.PointerUp(a) }, Pending());

        translator.Pointer(input, ReadOnlySpan<PointerChange>.Empty, heldNow: false, a);
        Assert.Empty(Pending());
    }

    [Fact]
    public void The_stick_reports_changes_only_and_reads_small_deflections_as_rest()
    {
        // So small a deflection reads as rest, and the stick was at rest already, so nothing is
        // queued.
        translator.Stick(input, new Vector2(0.1f, -0.1f));
        Assert.Empty(Pending());
        translator.Stick(input, new Vector2(0.8f, 0f));
        translator.Stick(input, new Vector2(0.8f, 0f));
        Assert.Equal(new[] { InputEvent.Stick(new Vector2(0.8f, 0f)) }, Pending());
        // The small value is reported as exactly zero, not as 0.05.
        translator.Stick(input, new Vector2(0.05f, 0f));
        Assert.Equal(new[] { InputEvent.Stick(Vector2.Zero) }, Pending());
    }
}
