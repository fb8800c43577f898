/*
 * Measures what loading a large input script adds to the game's peak memory, and checks that
 * scripts past the limits are refused. The memory test runs the executable twice, with and without
 * the script, and compares the peaks that PeakResidentBytes reads from Linux's /proc. The limit
 * test needs one short run for each case and looks at its exit code and error text.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Grove.Desktop.Tests.Support;

namespace Grove.Desktop.Tests;

/// <summary>What an input script costs in memory, and the limits that keep it bounded.</summary>
public sealed class InputScriptMemoryTests
{
    private const long MiB = 1024 * 1024;

    public static TheoryData<string, int, int> Scripts => new()
    {
        // As many events as a script may hold, in the shortest lines there are.
        { "dense", InputScriptText.MaxEvents, 0 },
        // Fewer events in a large file: long comments cost nothing.
        { "commented", 100_000, 600 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_never_needs_more_than_twice_its_size_plus_100_MiB(string name, int events, int comment)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the peak resident memory is read from /proc
        }

        using var dir = new TempDir();
        var script = dir.File(name + ".txt");
        // A "commented" line comes to 7 + 2 + 600 + 1 = 610 bytes, so its 100,000 lines make about
        // 58 MiB and allow some 216 MiB.
        var tail = comment > 0 ? " #" + new string('c', comment) + "\n" : "\n";
        using (var writer = new StreamWriter(script, false, new UTF8Encoding(false)))
        {
            for (var i = 0; i < events; i++)
            {
                writer.Write("0 tap A");
                writer.Write(tail);
            }
        }

        var size = new FileInfo(script).Length;
        // The run without a script is the baseline; subtracting it leaves out what the game itself
        // needs.
        var without = PeakResidentBytes(dir.File("a"));
        var with = PeakResidentBytes(dir.File("b"), "--input-script", script);

        var allowed = 2 * size + 100 * MiB;
        Assert.True(with - without <= allowed,
            $"a {size / MiB} MiB script took {(with - without) / MiB} MiB more at its peak ({with / MiB} against {without / MiB}); allowed {allowed / MiB}");
    }

    public static TheoryData<string, string> TooMuch => new()
    {
        { string.Concat(Enumerable.Repeat("0 tap A\n", InputScriptText.MaxEvents + 1)), $"line {InputScriptText.MaxEvents + 1}: the script has more than 1,000,000 events" },
        { "0 tap A\n1 tap " + new string('A', InputScriptText.MaxLineChars) + "\n", "line 2: longer than 1000 characters" },
        { "0 tap A\n1 tap A" + new string(' ', InputScriptText.MaxLineChars - 6) + "\n", "line 2: longer than 1000 characters" },
        { "0 tap A # " + new string('#', 10 * InputScriptText.MaxLineChars) + "\n1 tap Q\n1 jump\n", "line 3: unknown event \"jump\"" },
    };

    [Theory]
    [MemberData(nameof(TooMuch))]
    public void A_script_past_its_limits_is_refused_at_the_line_that_passes_them(string text, string message)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("script.txt"), text);

        var run = GroveProcess.Run("--headless", "--frames", "1", "--input-script", dir.File("script.txt"), "--data-dir", dir.File("data"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.StandardError, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir.File("data")), "the game started");
    }

    /// <summary>
    /// The game's peak resident memory once its level is loaded (the script is read before that), from
    /// /proc; the game is then asked to quit.
    /// </summary>
    private static long PeakResidentBytes(string data, params string[] more)
    {
        // The long --seconds keeps the game from ending by itself before its status is read.
        using var game = GroveProcess.StartDrained(["--headless", "--seconds", "100000", "--level", "SampleScene", "--ads", "off", "--data-dir", data, .. more], out var stderr);
        try
        {
            StoreAtQuitTests.WaitForLog(data, "level loaded: SampleScene");
            var line = File.ReadAllLines($"/proc/{game.Id}/status").Single(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            // The kernel gives the value in kB: "VmHWM: 123456 kB" becomes 123456 × 1024 bytes.
            return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        finally
        {
            // In the finally block, so that a failed wait or read does not leave the game running;
            // waiting for the exit also comes before the caller's folder is deleted.
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            game.WaitForExit();
        }
    }
}
