/*
 * Checks the log service through its two outputs: the Written event, collected in a list, and the
 * text file, read back from a temporary folder. Records reach the listener from construction on,
 * while a test that needs the file opens it first. Levels, counters, line format, the Enabled
 * switch, stack traces, appending and allocation are each compared against what these outputs
 * hold.
 */
using Platform.Tests.Support;
using Platform.Logging;

namespace Platform.Tests.Logging;

public sealed class LogServiceTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogService log = new();
    private readonly List<LogRecord> seen = new();

    public LogServiceTests() { log.Written += seen.Add; }

    /// <summary>
    /// The log goes first so that its file is closed before the folder is disposed.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string[] FileLines()
    {
        // The service still has the file open for writing, so the reader must share write access
        // or the open fails on Windows.
        using var s = new FileStream(folder.File("log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Every_level_is_captured_and_written_with_its_label()
    {
        log.OpenFile(folder.File("log.txt"));

        log.Info("one");
        log.Warning("two");
        log.Error("three");
        log.Exception(new InvalidOperationException("four"));

        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception }, seen.ConvertAll(r => r.Level));
        // This exception was created but not thrown, so it has no stack trace and the message ends
        // after its text.
        Assert.Equal("InvalidOperationException: four", seen[3].Message);
        Assert.Equal(1, log.WarningCount);
        // Error and Exception both count as errors, hence two.
        Assert.Equal(2, log.ErrorCount);
        var lines = FileLines();
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("[info] one", lines[0]);
        Assert.EndsWith("[warning] two", lines[1]);
        Assert.EndsWith("[error] three", lines[2]);
        Assert.EndsWith("[exception] InvalidOperationException: four", lines[3]);
    }

    [Fact]
    public void A_line_from_characters_reads_like_one_from_a_string_and_costs_no_string_without_listeners()
    {
        log.OpenFile(folder.File("log.txt"));
        log.Info("Level end: slicing, level 3, passed in 12.5 s.");
        log.Info("Level end: slicing, level 3, passed in 12.5 s.".AsSpan());
        Assert.Equal(seen[0].Message, seen[1].Message);
        var lines = FileLines();
        // The date fills characters 0 to 9 and a space sits at 10, so a search from 11 finds the
        // space after the time. Cutting there drops the timestamps, which may differ between the
        // two calls.
        Assert.Equal(lines[0][lines[0].IndexOf(' ', 11)..], lines[1][lines[1].IndexOf(' ', 11)..]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d.\d\d.\d\d\.\d{3} \[info\] Level end", lines[1]);

        // Delegates compare by target and method, so this second conversion of seen.Add removes
        // the handler added in the constructor. A listener needs a record with a string message,
        // which would spoil the zero below.
        log.Written -= seen.Add;
        long allocated = Allocations.Least(() =>
        {
            Span<char> text = stackalloc char[64];
            // The text is formatted straight into the stack buffer, without a string. With the
            // handler gone seen stays at two records, which is why the line ends in level 2.
            text.TryWrite($"Level start: slicing, level {seen.Count}.", out int n);
            log.Info(text[..n]);
        });
        Assert.Equal(0, allocated);
        Assert.EndsWith("[info] Level start: slicing, level 2.", FileLines()[^1]);
    }

    [Fact]
    public void A_thrown_exception_keeps_its_stack_trace()
    {
        // Throwing is what fills in the stack trace, and its frames name this test method.
        try { throw new ArgumentException("bad"); }
        catch (ArgumentException e) { log.Exception(e); }

        var record = Assert.Single(seen);
        Assert.StartsWith("ArgumentException: bad\n", record.Message);
        Assert.Contains(nameof(A_thrown_exception_keeps_its_stack_trace), record.Message);
    }

    [Fact]
    public void The_global_switch_silences_everything()
    {
        log.OpenFile(folder.File("log.txt"));
        log.Info("before");

        log.Enabled = false;
        log.Info("hidden");
        log.Error("hidden");
        log.Exception(new InvalidOperationException("hidden"));
        log.Enabled = true;
        log.Info("after");

        Assert.Equal(new[] { "before", "after" }, seen.ConvertAll(r => r.Message));
        // Silenced errors are left out of the counters too, not just out of the file and the
        // event.
        Assert.Equal(0, log.ErrorCount);
        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.DoesNotContain(lines, l => l.Contains("hidden"));
    }

    [Fact]
    public void Reopening_appends_to_the_file()
    {
        log.OpenFile(folder.File("log.txt"));
        log.Info("first run");
        // The first service must release the file before the second opens it. The test class
        // disposes this log again afterwards, so a repeated Dispose has to be harmless.
        log.Dispose();

        using var second = new LogService();
        second.OpenFile(folder.File("log.txt"));
        second.Info("second run");
        second.Dispose();

        var lines = FileLines();
        Assert.EndsWith("first run", lines[0]);
        Assert.EndsWith("second run", lines[1]);
    }
}
