/*
 * Checks what OptionManager stores, shows and plays when its options are created, toggled or used.
 * Each test has OptionsRig store the preferences first and then build the scene, calls public
 * methods of the manager, and reads back preferences, icons, mute flags, play history and
 * vibrations. The shared instance and the vibrator's call list are static, so the tests sit in the
 * process-wide collection and the rig resets both on disposal.
 */
namespace Game.Tests.Options;

[Collection(Core.ProcessWideCollection.Name)]
public sealed class OptionStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each data row gets its own rig,
    /// preferences and play history.
    /// </summary>
    private readonly OptionsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    // sound, haptic stored before (-1 absent) -> stored after, sound icon, muted, haptic icon
    [InlineData(-1, -1, 1, 1, 0, false, 0)]
    [InlineData(1, -1, 1, -1, 0, false, 1)]
    [InlineData(2, -1, 2, -1, 1, true, 1)]
    [InlineData(0, 1, 0, 1, 1, true, 0)]
    [InlineData(1, 2, 1, 2, 0, false, 1)]
    [InlineData(-1, 0, 1, 1, 0, false, 0)]
    public void Creation_writes_both_options_only_when_sound_is_absent_and_shows_them(
        int soundBefore, int hapticBefore, int soundAfter, int hapticAfter, int soundIcon, bool muted, int hapticIcon)
    {
        // Absence of "Sound" alone decides whether defaults are written: row (-1, 0) loses its
        // stored haptic 0 to a 1, while row (1, -1) leaves haptic absent and shows it as off. Just
        // the value 1 counts as on here, so a stored 2 stays 2 but gives the off icon and, for
        // sound, a muted source.
        rig.Build(soundBefore, hapticBefore);

        // HasKey is asked first because GetInt alone could not tell a missing key from a stored
        // number.
        Assert.Equal(soundAfter, rig.Prefs.HasKey("Sound") ? rig.Prefs.GetInt("Sound") : -1);
        Assert.Equal(hapticAfter, rig.Prefs.HasKey("Haptic") ? rig.Prefs.GetInt("Haptic") : -1);
        Assert.Equal((soundIcon, muted, hapticIcon), (rig.SoundIcon, rig.Other.Mute, rig.HapticIcon));
        Assert.Same(rig.Manager, OptionManager.instance);
        Assert.Empty(rig.Vibrations());
    }

    [Fact]
    public void A_panel_taken_down_lets_go_of_the_shared_instance()
    {
        // No frame is stepped afterwards, so the instance has to be released during the destroy
        // call itself.
        rig.Build(1, 1);

        // The mute key asks the shared instance first: a panel gone with its scene must not answer.
        rig.Engine.DestroyNow(rig.Manager.SceneObject);

        Assert.Null(OptionManager.instance);
    }

    [Theory]
    // sound before, haptic before -> sound stored, icon, muted, vibrations
    [InlineData(1, 1, 0, 1, true, new long[] { 10 })]
    [InlineData(0, 1, 1, 0, false, new long[] { 10 })]
    [InlineData(2, 1, 1, 0, false, new long[] { 10 })]
    [InlineData(1, 0, 0, 1, true, new long[0])]
    [InlineData(1, -1, 0, 1, true, new long[0])]
    public void The_sound_toggle_flips_the_option_icon_and_mute_then_asks_for_a_short_vibration(
        int soundBefore, int hapticBefore, int soundAfter, int icon, bool muted, long[] vibrations)
    {
        rig.Build(soundBefore, hapticBefore);

        // Anything but 1 turns into 1, so a stored 2 switches sound on just as 0 does. The
        // vibration follows the haptic option: 10 ms when it is 1, none when it is 0 or absent.
        rig.Manager.OnClickSound();

        Assert.Equal((soundAfter, icon, muted), (rig.Prefs.GetInt("Sound"), rig.SoundIcon, rig.Other.Mute));
        Assert.Equal(vibrations, rig.Vibrations());
        Assert.False(rig.Back.Mute);
    }

    [Theory]
    // haptic before (-1 absent) -> stored, icon, vibrations: switching on confirms, switching off is silent
    [InlineData(1, 0, 1, new long[0])]
    [InlineData(0, 1, 0, new long[] { 10 })]
    [InlineData(2, 1, 0, new long[] { 10 })]
    [InlineData(-1, 1, 0, new long[] { 10 })]
    public void The_vibration_toggle_reads_the_option_it_just_stored(int hapticBefore, int hapticAfter, int icon, long[] vibrations)
    {
        // Sound is stored so that creation leaves haptic alone; with sound absent, the -1 row
        // would start from a written 1 and toggle to 0 instead.
        rig.Build(sound: 1, haptic: hapticBefore);

        rig.Manager.OnClickHaptic();

        Assert.Equal((hapticAfter, icon), (rig.Prefs.GetInt("Haptic"), rig.HapticIcon));
        // Going from 1 to 0 must give an empty list; deciding by the value before the toggle would
        // vibrate there and stay silent on 0 to 1.
        Assert.Equal(vibrations, rig.Vibrations());
    }

    [Theory]
    [InlineData(nameof(OptionManager.OnClick), "click")]
    [InlineData(nameof(OptionManager.OnSuccess), "success")]
    [InlineData(nameof(OptionManager.OnFailed), "failed")]
    [InlineData(nameof(OptionManager.OnPackage), "package")]
    [InlineData(nameof(OptionManager.OnPackagePut), "packagept")]
    [InlineData(nameof(OptionManager.OnCash), "money")]
    [InlineData(nameof(OptionManager.OnFall), "hold")]
    public void Each_effect_plays_its_clip_once_over_the_others_on_the_effects_source(string operation, string clip)
    {
        rig.Build(sound: 1, haptic: 1);
        // A first click gives the tested effect something to play over, hence the count of 2 below
        // and the look at the last history entry.
        rig.Manager.OnClick();
        // Taken after the build because the music starts with the scene; the effect must leave
        // this number unchanged, whatever it is.
        int backPlays = rig.Back.PlayCount;

        typeof(OptionManager).GetMethod(operation)!.Invoke(rig.Manager, null);

        var last = rig.Other.History[^1];
        Assert.Same(rig.Clips[clip], last.Clip);
        Assert.True(last.OneShot);
        Assert.Equal(2, rig.Other.PlayCount);
        Assert.Equal(backPlays, rig.Back.PlayCount);
    }

    [Fact]
    public void With_sound_off_effects_still_play_but_muted_and_the_music_keeps_sounding()
    {
        rig.Build(sound: 1, haptic: 0);
        Assert.True(rig.Back.IsPlaying);

        rig.Manager.OnClickSound();
        rig.Manager.OnSuccess();

        // Mute is a flag on the source and does not stop the play: the effect is still recorded,
        // marked as muted.
        Assert.True(rig.Other.History[^1].Muted);
        Assert.False(rig.Back.Mute);
        Assert.True(rig.Back.IsPlaying);
    }
}
