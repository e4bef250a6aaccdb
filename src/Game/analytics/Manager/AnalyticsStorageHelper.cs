namespace Ostrel.Analytics;

/// <summary>
/// The analytics counters in the preference store. Plain setters only: the values reach disk when the store saves
/// on its own.
/// </summary>
public static class AnalyticsStorageHelper
{
    private const string GameCountKey = "Kest_GameCount";
    private const string SuccessfulGameCountKey = "Kest_SuccessfulGameCount";
    private const string LevelKey = "Kest_Level";
    private const string AppLaunchCountKey = "Kest_AppLaunchCount";
    private const string HighScoreKey = "Kest_HighScore";
    private const string InterstitialShownCountKey = "Kest_FSShownCount";
    private const string RewardedVideoShownCountKey = "Kest_RVShownCount";

    // Counts read a negative stored value (a damaged or hand-edited file) as none and stop at the top of the range
    // instead of wrapping round to a negative count.
    private static int Count(string key) => Math.Max(0, Prefs.GetInt(key, 0));

    private static int Next(int count) => count == int.MaxValue ? count : count + 1;

    public static int GetGameCount() => Count(GameCountKey);

    public static void IncrementGameCount() => Prefs.SetInt(GameCountKey, Next(GetGameCount()));

    public static int GetSuccessfulGameCount() => Count(SuccessfulGameCountKey);

    public static void IncrementSuccessfulGameCount() => Prefs.SetInt(SuccessfulGameCountKey, Next(GetSuccessfulGameCount()));

    /// <summary>Successes per game started, never above 1; 0 before the first game.</summary>
    public static double GetWinRate()
    {
        double games = GetGameCount();
        double rate = games > 0 ? GetSuccessfulGameCount() / games : 0.0;
        return Math.Min(rate, 1.0);
    }

    public static bool HasWinRate() => Prefs.HasKey(GameCountKey) && Prefs.HasKey(SuccessfulGameCountKey);

    public static string GetLevel() => Prefs.GetString(LevelKey, "");

    /// <summary>Stores the level label; an absent or empty one forgets the stored label.</summary>
    public static void UpdateLevel(string? level)
    {
        if (string.IsNullOrEmpty(level))
        {
            if (Prefs.HasKey(LevelKey)) Prefs.DeleteKey(LevelKey);
        }
        else Prefs.SetString(LevelKey, level);
    }

    public static bool HasLevel() => Prefs.HasKey(LevelKey);

    public static float GetGameHighestScore() => Prefs.GetFloat(HighScoreKey, 0f);

    public static bool HasGameHighestScore() => Prefs.HasKey(HighScoreKey);

    /// <summary>Stores the score if it beats the stored high score; true when it did.</summary>
    public static bool UpdateGameHighestScore(float score)
    {
        if (!(GetGameHighestScore() < score)) return false;
        Prefs.SetFloat(HighScoreKey, score);
        return true;
    }

    public static int GetAppLaunchCount() => Count(AppLaunchCountKey);

    public static bool IsFirstAppLaunch() => GetAppLaunchCount() == 1;

    public static void IncrementAppLaunchCount() => Prefs.SetInt(AppLaunchCountKey, Next(GetAppLaunchCount()));

    public static int GetInterstitialShownCount() => Count(InterstitialShownCountKey);

    public static int IncrementInterstitialShownCount()
    {
        int count = Next(GetInterstitialShownCount());
        Prefs.SetInt(InterstitialShownCountKey, count);
        return count;
    }

    public static int GetRewardedVideoShownCount() => Count(RewardedVideoShownCountKey);

    public static int IncrementRewardedVideoShownCount()
    {
        int count = Next(GetRewardedVideoShownCount());
        Prefs.SetInt(RewardedVideoShownCountKey, count);
        return count;
    }
}
