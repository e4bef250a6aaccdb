using System.Diagnostics;
using System.Text.Json;
using App.Tests.Reliability;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// A child process writes preferences as fast as it can and is killed outright at random moments; whatever is left
/// on disk must always be a whole file holding a value the child had already written.
/// </summary>
public sealed class PreferencesDurabilityTests : IDisposable
{
    private const int Rounds = 36;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(45);

    private readonly Platform.Tests.Support.TempFolder temp = new();
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public PreferencesDurabilityTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>A running child and the largest counter it announced before its last breath.</summary>
    private sealed class Child : IDisposable
    {
        private readonly object gate = new();
        private readonly TaskCompletionSource<int> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int announced = -1;
        private readonly AppProcess process;

        public Child(string file)
        {
            process = new AppProcess("PrefsChild.dll", Heard, file);
        }

        private void Heard(string line)
        {
            if (line.StartsWith("start ", StringComparison.Ordinal)) { started.TrySetResult(int.Parse(line[6..])); return; }
            if (int.TryParse(line, out int n)) lock (gate) announced = Math.Max(announced, n);
        }

        public int WaitForStart()
        {
            Assert.True(started.Task.Wait(TimeSpan.FromSeconds(20)), "the child did not start");
            return started.Task.Result;
        }

        /// <summary>SIGKILL on Unix: no exit handlers, no flushing.</summary>
        public int KillAndDrain()
        {
            process.Kill();
            lock (gate) return announced;
        }

        public void Dispose() => process.Dispose();
    }

    [Fact]
    public void Killing_the_writer_at_random_moments_never_leaves_a_torn_or_stale_file()
    {
        string file = Path.Combine(folder, "preferences.json");
        int seed = Environment.TickCount;
        output.WriteLine($"kill-time seed {seed}");
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int stored = 0, kills = 0, advances = 0;
        bool fileSeen = false;

        while (kills < Rounds && clock.Elapsed < Budget)
        {
            using var child = new Child(file);
            Assert.Equal(stored, child.WaitForStart());
            Thread.Sleep(random.Next(0, 300));
            int announced = child.KillAndDrain();
            kills++;

            if (!File.Exists(file))
            {
                Assert.False(fileSeen, $"the file vanished after kill {kills}");
                continue;
            }
            fileSeen = true;
            byte[] bytes = File.ReadAllBytes(file);
            Assert.True(bytes.Length > 0, $"empty file after kill {kills}");
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            int counter = root.GetProperty("ints").TryGetProperty("counter", out var c) ? c.GetInt32() : 0;
            Assert.InRange(counter, stored, Math.Max(stored, announced));
            if (root.GetProperty("strings").TryGetProperty("text", out var t))
            {
                // The text is set just before the counter, so it is the counter's value or the next one.
                int noted = int.Parse(t.GetString()!.Split(' ')[1]);
                Assert.InRange(noted, counter, counter + 1);
            }
            if (counter > stored) advances++;
            stored = counter;
        }

        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s; counter reached {stored}, advanced {advances} times");
        Assert.True(kills >= 30, $"only {kills} kills fit in the time budget");
        // Kills that land before the child's first write leave the counter where it was; most must not.
        Assert.True(advances >= kills / 4, $"the counter advanced in only {advances} of {kills} rounds");
        Assert.Empty(Directory.GetFiles(folder, "*.bad-*"));
    }
}
