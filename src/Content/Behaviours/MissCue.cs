using Content.Screens;
using Content.Slicing;
using Corvel.Core;
using Platform.Audio;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content.Behaviours;

/// <summary>
/// Answers a strike that hits nothing: a dull thud and a short "Miss" in the rating's place that pops in, wobbles and
/// fades within <see cref="Seconds"/>, sooner than any next cut can be rated; a rating arriving anyway clears it.
/// </summary>
public sealed class MissCue : Behaviour
{
    public const string Text = "Miss";
    public const float Seconds = 0.75f;
    private const float PopSeconds = 0.15f, FadeFrom = 0.45f, WobbleDegrees = 9f;

    public Tessaro.Cutter? cutter;
    public UIText? label;
    public AudioSource? source;
    public AudioClip? clip;

    private float age = -1f;
    private FadeGroup fade;
    private Action? onMiss;
    private readonly Subscriptions subscriptions = new();

    /// <summary>The cue is showing.</summary>
    public bool Showing => age >= 0f;

    /// <summary>A canvas of its own just above the screens, with the label where ratings appear.</summary>
    public static MissCue Build(Tessaro.Cutter cutter, AudioSource source)
    {
        var canvasObject = new SceneObject("Miss Canvas", ui: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = 11;
        var rect = ScreenKit.Rect("Miss", canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(600f, 160f));
        var label = ScreenKit.Label(rect, Text, ScreenKit.Headline * 0.8f, ScreenKit.Coral, outline: true);
        var cue = canvasObject.AddComponent<MissCue>();
        cue.cutter = cutter;
        cue.label = label;
        cue.source = source;
        cue.clip = SliceSounds.Miss();
        return cue;
    }

    protected override void OnCreate()
    {
        if (label != null)
        {
            fade = new FadeGroup(label);
            label.SceneObject.SetActive(false);
        }
        onMiss = Show;
        if (cutter != null) cutter.Missed += onMiss;
        subscriptions.On(Events.SuccessfulSlice, OnSlice);
    }

    protected override void OnDestroy()
    {
        if (cutter != null) cutter.Missed -= onMiss;
        subscriptions.RemoveAll();
    }

    public void Show()
    {
        source?.PlayOneShot(clip);
        MultiHaptic.HapTic(4);
        age = 0f;
        label?.SceneObject.SetActive(true);
        Apply();
    }

    private void OnSlice(int left, int right) => Hide();

    private void Hide()
    {
        age = -1f;
        label?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (age < 0f) return;
        age += Engine.Clock.DeltaTime;
        if (age >= Seconds) { Hide(); return; }
        Apply();
    }

    private void Apply()
    {
        if (label == null) return;
        float pop = Math.Min(1f, age / PopSeconds);
        // An overshooting pop, then a wobble that dies away, then the fade.
        float scale = 0.6f + 0.4f * Eases.Evaluate(Ease.OutBack, pop);
        float wobble = WobbleDegrees * MathF.Sin(age * 38f) * MathF.Max(0f, 1f - age / FadeFrom);
        float alpha = age <= FadeFrom ? 1f : 1f - (age - FadeFrom) / (Seconds - FadeFrom);
        var t = label.Transform;
        t.LocalScale = new Vector3(scale, scale, 1f);
        t.LocalEulerAngles = new Vector3(0f, 0f, wobble);
        fade.Set(alpha);
    }
}
