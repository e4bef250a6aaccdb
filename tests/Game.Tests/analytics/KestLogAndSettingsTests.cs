/*
 * Checks the text that KestLog writes and when it writes it, and what KestSettings.Load returns
 * with and without an asset. The log tests set the shared state of KestLog through Initialize,
 * InDevelopmentHost or DisableLogs, write lines, and then read them back from the captured logs of
 * the base class. The settings tests load through the engine's resources, and one of them moves
 * the resource root to a folder without the asset.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ostrel.Kest.Internal;
using Platform.Logging;

namespace Game.Tests.Analytics;

public sealed class KestLogAndSettingsTests : AnalyticsTestBase
{
    [Fact]
    public void A_line_is_date_time_then_kest_the_tag_and_the_message_untouched()
    {
        // The braces and the percent sign would change or throw if the message were ever passed
        // through a formatting call.
        const string message = "value {0} kept: 100% {not a format}";

        string line = KestLog.Format("GameAnalyticsWrapper", message);

        var m = Regex.Match(line, @"^(?<time>.+) - Kest/GameAnalyticsWrapper: (?<msg>.*)$");
        Assert.True(m.Success, line);
        Assert.Equal(message, m.Groups["msg"].Value);
        var time = DateTime.Parse(m.Groups["time"].Value, CultureInfo.CurrentCulture);
        // A minute on either side covers the delay before the check and any precision lost when
        // the time is printed and parsed in the current culture.
        Assert.InRange(time, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
    }

    [Fact]
    public void In_the_built_application_every_level_writes_whatever_the_filter()
    {
        // ERROR is the strictest filter used here, yet the information and warning lines must
        // still come out because InDevelopmentHost is not set.
        KestLog.Initialize(KestLogLevel.ERROR);

        KestLog.Log("T", "info");
        KestLog.LogW("T", "warn");
        KestLog.LogE("T", "err");

        // The text after the first ": " is the message, since the colons inside a clock time such
        // as 12:30:05 have no space after them.
        Assert.Equal(new[] { (LogLevel.Info, "info"), (LogLevel.Warning, "warn"), (LogLevel.Error, "err") },
            logs.Where(l => l.Message.Contains(" - Kest/T: ", StringComparison.Ordinal))
                .Select(l => (l.Level, l.Message[(l.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..])));
    }

    [Theory]
    [InlineData(KestLogLevel.ERROR, false, false)]
    [InlineData(KestLogLevel.WARNING, false, true)]
    [InlineData(KestLogLevel.DEBUG, true, true)]
    public void Inside_the_development_host_the_level_filters_information_and_warnings(KestLogLevel level, bool info, bool warning)
    {
        KestLog.Initialize(level);
        // The filter counts only with this flag on: WARNING then drops the "i" line and keeps "w",
        // while the error line passes at the three levels tried.
        KestLog.InDevelopmentHost = true;

        KestLog.Log("T", "i");
        KestLog.LogW("T", "w");
        KestLog.LogE("T", "e");

        var written = KestMessages("T");
        Assert.Equal(info, written.Contains("i"));
        Assert.Equal(warning, written.Contains("w"));
        Assert.Contains("e", written);
    }

    [Fact]
    public void Disabling_silences_every_message_of_the_application_until_enabled()
    {
        KestLog.DisableLogs();
        Assert.False(KestLog.IsLogsEnabled());
        // A line sent straight to the engine's log must vanish too, so the switch acts on the
        // whole log and not just on KestLog.
        engine.Log.Warning("engine line while off");
        KestLog.LogE("T", "kest line while off");
        Assert.Empty(logs);

        // Initialize doubles as the way back on, and the lines sent while logging was off are
        // lost, not queued.
        KestLog.Initialize(KestLogLevel.WARNING);
        Assert.True(KestLog.IsLogsEnabled());
        engine.Log.Info("engine line while on");
        Assert.Equal(new[] { "engine line while on" }, Messages());
    }

    [Fact]
    public void The_shipped_settings_asset_loads_with_every_value_empty()
    {
        var settings = KestSettings.Load();

        Assert.NotNull(settings);
        Assert.Equal("Kest/Settings", settings.ResourcePath);
        // IsLiteral leaves out constants, so only the settable string values are counted. A new
        // string field changes the count of 8 and has to be empty in the asset.
        var values = typeof(KestSettings).GetFields().Where(f => f.FieldType == typeof(string) && !f.IsLiteral).Select(f => (string?)f.GetValue(settings)).ToList();
        Assert.Equal(8, values.Count);
        Assert.All(values, v => Assert.Equal("", v));
    }

    [Fact]
    public void Without_an_asset_at_the_path_there_are_no_settings()
    {
        engine.Resources.Root = Path.Combine(dataDir, "missing");

        Assert.Null(KestSettings.Load());
    }
}
