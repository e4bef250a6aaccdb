using Platform.Application;
using Platform.Scene;
using Platform.UI;

namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>
/// The hidden analytics panel, one instance at a time: a second copy removes itself at creation, and closing the
/// panel destroys it so the opening gesture counts from zero again. A header (engine version, layer version, app
/// name), the INFO and EVENTS tabs and their screens; the tab buttons call <see cref="Set_ActiveScreen"/> with a
/// tab's name and the close button <see cref="CloseDebugUI"/>.
/// </summary>
public sealed class KestDebugUIBehaviour : Behaviour
{
    public const string ScreenNameError = "Screen name is not existing";

    public string infoScreenName = "INFO";
    public string eventsScreenName = "EVENTS";
    public Button? infoTabBtn;
    public Button? eventsTabBtn;
    public KestDebugUIScreen? infoScreen;
    public KestDebugUIScreen? eventsScreen;
    public UIText? engineVersion;
    public UIText? layerVersion;
    public UIText? appNameTop;

    private static KestDebugUIBehaviour? _instance;
    private KestSettings? panelSettings;
    private KestDebugUIActiveScreen activeScreen;
    private readonly Dictionary<KestDebugUIActiveScreen, Button?> tabDictionary = new();
    private readonly Dictionary<KestDebugUIActiveScreen, KestDebugUIScreen?> screenDictionary = new();

    /// <summary>The open panel, or null.</summary>
    public static KestDebugUIBehaviour? Instance => _instance.Alive() ? _instance : null;

    /// <summary>The tab shown.</summary>
    public KestDebugUIActiveScreen ActiveScreen => activeScreen;

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            SceneObject.DestroyNow();
            return;
        }
        _instance = this;

        if (Engine.FindObjectOfType<EventSystem>() == null)
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInput>();
        }

        panelSettings = KestSettings.Load();
        UpdateInfo();
        if (infoScreen != null) infoScreen.KESTSettings = panelSettings;
    }

    protected override void OnStart()
    {
        InitDictionaries();
        Set_ActiveScreen(infoScreenName);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Fills the header.</summary>
    public void UpdateInfo()
    {
        if (engineVersion != null) engineVersion.Text = ApplicationInfo.EngineVersion;
        if (layerVersion != null) layerVersion.Text = KestDebugUIInfoTexts.LayerVersion;
        if (appNameTop != null) appNameTop.Text = ApplicationInfo.ProductName;
    }

    /// <summary>Pairs each tab with its button and screen, and hides both screens.</summary>
    public void InitDictionaries()
    {
        tabDictionary[KestDebugUIActiveScreen.Info] = infoTabBtn;
        tabDictionary[KestDebugUIActiveScreen.Events] = eventsTabBtn;
        screenDictionary[KestDebugUIActiveScreen.Info] = infoScreen;
        screenDictionary[KestDebugUIActiveScreen.Events] = eventsScreen;
        infoScreen?.SceneObject.SetActive(false);
        eventsScreen?.SceneObject.SetActive(false);
    }

    /// <summary>Shows the tab named exactly <paramref name="screenName"/>; any other name is reported and ignored.</summary>
    public void Set_ActiveScreen(string screenName)
    {
        KestDebugUIActiveScreen target;
        if (screenName == infoScreenName) target = KestDebugUIActiveScreen.Info;
        else if (screenName == eventsScreenName) target = KestDebugUIActiveScreen.Events;
        else
        {
            Engine.Log.Error(ScreenNameError);
            return;
        }
        ToggleTab(false);
        activeScreen = target;
        ToggleTab(true);
    }

    /// <summary>The active tab's button stops taking presses while its screen shows, and takes them again when hidden.</summary>
    public void ToggleTab(bool isActive)
    {
        if (tabDictionary.TryGetValue(activeScreen, out var button) && button != null) button.Interactable = !isActive;
        if (screenDictionary.TryGetValue(activeScreen, out var screen) && screen != null) screen.SceneObject.SetActive(isActive);
    }

    public void CloseDebugUI() => SceneObject.Destroy();

    internal static void ResetState() => _instance = null;
}
