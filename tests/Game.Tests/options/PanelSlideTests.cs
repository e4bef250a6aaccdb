/*
 * Follows the options panel through time as OnClickOption slides it in and out and HidePanel is
 * scheduled or cancelled. Each test builds the rig with the panel at a chosen x, presses, steps
 * simulated seconds and compares the position. A slide takes 0.2 s and the automatic hide starts 5
 * s after the press that showed the panel, so the step lengths are picked to land just before or
 * after those moments.
 */
namespace Game.Tests.Options;

[Collection(Core.ProcessWideCollection.Name)]
public sealed class PanelSlideTests : IDisposable
{
    private readonly OptionsRig rig = new();

    public void Dispose() => rig.Dispose();

    private TestWorld World => rig.World;

    [Theory]
    // side, where the scene put the panel -> where the first press slides it, and whether it hides by itself
    [InlineData(false, 200f, 0f, true)]
    [InlineData(false, 0f, 200f, false)]
    [InlineData(false, -30f, 200f, false)]
    [InlineData(true, -200f, 0f, true)]
    [InlineData(true, 0f, -200f, false)]
    [InlineData(true, 30f, -200f, false)]
    public void The_first_press_decides_by_where_the_panel_rests(bool left, float startX, float endX, bool autoHide)
    {
        // On the right side, x above 0 counts as hidden: 200 slides to 0 and schedules a hide. At
        // 0 or beyond, as with -30, the press slides to 200 and schedules nothing. The left side
        // mirrors the signs.
        rig.Build(sound: 1, haptic: 1, left: left, panelX: startX);

        rig.Manager.OnClickOption();
        World.StepSeconds(0.25f);

        Assert.Equal(endX, rig.PanelX, 3);
        Assert.Equal(autoHide, rig.Manager.IsCallPending(nameof(OptionManager.HidePanel)));
    }

    [Fact]
    public void A_slide_lasts_a_fifth_of_a_second_at_an_even_pace()
    {
        rig.Build(sound: 1, haptic: 1);

        rig.Manager.OnClickOption();
        World.StepSeconds(0.1f);
        float halfway = rig.PanelX;
        World.StepSeconds(0.1f);

        // 200 units in 0.2 s is 1000 units a second, so 0.1 s leaves 100.
        Assert.Equal(100f, halfway, 2);
        Assert.Equal(0f, rig.PanelX, 3);
    }

    [Fact]
    public void One_press_lets_the_panel_hide_by_itself_after_five_seconds()
    {
        rig.Build(sound: 1, haptic: 1);

        rig.Manager.OnClickOption();
        World.StepSeconds(4.95f);
        Assert.Equal(0f, rig.PanelX, 3);

        // The hide starts at 5 s and needs 0.2 s, so it is over by 5.2 s; this step reaches 5.25
        // s.
        World.StepSeconds(0.3f);
        Assert.Equal(200f, rig.PanelX, 3);
        Assert.False(rig.Manager.IsCallPending(nameof(OptionManager.HidePanel)));
    }

    [Fact]
    public void A_second_press_within_five_seconds_hides_the_panel_and_cancels_the_automatic_hide()
    {
        rig.Build(sound: 1, haptic: 1);

        rig.Manager.OnClickOption();
        World.StepSeconds(1f);
        rig.Manager.OnClickOption();
        World.StepSeconds(1f);
        Assert.Equal(200f, rig.PanelX, 3);

        // Shown again at 2 s: only a hide left over from the first press could move it before 7 s.
        rig.Manager.OnClickOption();
        World.StepSeconds(4f);
        Assert.Equal(0f, rig.PanelX, 3);
        // This reaches 7.3 s: the third press at 2 s hides at 7 s, and the slide ends at 7.2 s.
        World.StepSeconds(1.3f);
        Assert.Equal(200f, rig.PanelX, 3);
    }

    [Fact]
    public void A_press_during_a_slide_decides_by_where_the_panel_is_at_that_moment()
    {
        rig.Build(sound: 1, haptic: 1);
        rig.Manager.OnClickOption();
        World.StepSeconds(0.1f);

        // Still right of 0, so it counts as hidden: shown again from here, with a second hide scheduled.
        rig.Manager.OnClickOption();
        // The new slide starts near 100, and 0.25 s is enough for it to finish.
        World.StepSeconds(0.25f);

        Assert.Equal(0f, rig.PanelX, 3);
        Assert.True(rig.Manager.IsCallPending(nameof(OptionManager.HidePanel)));
    }

    [Fact]
    public void The_automatic_hide_belongs_to_the_manager_and_dies_with_it()
    {
        rig.Build(sound: 1, haptic: 1);
        rig.Manager.OnClickOption();
        World.StepSeconds(0.5f);

        rig.Manager.SceneObject.Destroy();
        // By 6.5 s a surviving call would have moved the panel, which is not a child of the
        // manager and so outlives it.
        World.StepSeconds(6f);

        Assert.Equal(0f, rig.PanelX, 3);
    }
}
