using System.Collections;
using Ostrel.Analytics;
using Platform.UI;

namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>
/// The EVENTS screen: three buttons send a test game start, a test game finish and a test custom event through the
/// facade, so they are counted and relayed like real ones; each press shows its confirmation for
/// <see cref="feedbackTextDisplayDuration"/> seconds of real time, a newer press replacing it and restarting the time.
/// </summary>
public sealed class KestDebugUIScreenEvents : KestDebugUIScreen
{
    public const string StartEventLevel = "(!)_START_EVENT_DEBUG_(!)";
    public const string FinishEventLevel = "(!)_FINISH_EVENT_DEBUG_(!)";
    public const string CustomEventName = "(!)_CUSTOM_EVENT_DEBUG_(!)";
    public const float FinishEventScore = 999999.0f;

    public UIText? feedbackText;
    public float feedbackTextDisplayDuration = 1.5f;
    public List<AnalyticsProvider> analyticsProviderList = new();
    private Routine? currentFeedbackDisplay;

    protected override void OnCreate()
    {
        analyticsProviderList = new List<AnalyticsProvider> { AnalyticsProvider.GameAnalytics };
        feedbackText?.SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Leaving the tab ends the display's routine; the message must not stay on screen for good.
        if (currentFeedbackDisplay == null) return;
        currentFeedbackDisplay = null;
        feedbackText?.SceneObject.SetActive(false);
    }

    public void Send_StartEvent()
    {
        KestSDK.OnGameStarted(StartEventLevel);
        DisplayFeedbackText("Start event sent successfully.");
    }

    public void Send_FinishEvent()
    {
        KestSDK.OnGameFinished(true, FinishEventScore, FinishEventLevel, null);
        DisplayFeedbackText("Finish event sent successfully.");
    }

    public void Send_CustomEvent()
    {
        KestSDK.TrackCustomEvent(CustomEventName, null, null, analyticsProviderList);
        DisplayFeedbackText("Custom event sent successfully.");
    }

    /// <summary>Shows only the newest message, for the full duration from now.</summary>
    public void DisplayFeedbackText(string text)
    {
        StopRoutine(currentFeedbackDisplay);
        currentFeedbackDisplay = StartRoutine(ShowFeedback(text));
    }

    private IEnumerator ShowFeedback(string text)
    {
        if (feedbackText == null) yield break;
        feedbackText.SceneObject.SetActive(true);
        feedbackText.Text = text;
        yield return new WaitRealSeconds(feedbackTextDisplayDuration);
        feedbackText.SceneObject.SetActive(false);
        currentFeedbackDisplay = null;
    }
}
