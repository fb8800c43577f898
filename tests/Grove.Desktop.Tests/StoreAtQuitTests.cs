/*
 * Runs the real game as a separate headless process and checks how it ends: 0 for a normal quit, 2
 * for an unknown level, 3 when the last store fails. The normal endings run to completion and are
 * then read from the log. The failing ones wait for a logged save, make the data folder unwritable
 * and send SIGTERM, so the store at quit meets the failure. The reason is expected in the log
 * while that can be written, and on standard error when the disk is full.
 */
using System.Diagnostics;
using System.Globalization;
using Grove.Desktop.Tests.Support;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>How the game's process ends: its exit code, and a last store that does not reach the disk.</summary>
public sealed class StoreAtQuitTests
{
    private const string FailedLine = "the last store failed: ";

    /// <summary>
    /// The long run time leaves it to SIGTERM, not to the end of --seconds, to stop the game.
    /// </summary>
    private static readonly string[] Idle = ["--headless", "--seconds", "100000", "--level", "SampleScene", "--ads", "off"];

    /// <summary>
    /// Each row holds a level, an input script (null for none) and the expected exit code.
    /// </summary>
    public static TheoryData<string, string?, int> Endings => new()
    {
        // The title's Quit button, and the pause menu's "Save & Exit" (Escape, then its button).
        { "MainMenu", "0.5 click 960 840\n", 0 },
        { "SampleScene", "0.5 tap Escape\n1 click 960 496\n", 0 },
        // The end of --seconds, as a player closing the window.
        { "SampleScene", null, 0 },
        // A usage error.
        { "NoSuchLevel", null, 2 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_normal_quit_exits_0_and_a_usage_error_2(string level, string? script, int code)
    {
        using var dir = new TempDir();
        List<string> args = ["--headless", "--seconds", "20", "--level", level, "--ads", "off", "--data-dir", dir.File("data")];
        if (script != null)
        {
            File.WriteAllText(dir.File("script.txt"), script);
            args.AddRange(["--input-script", dir.File("script.txt")]);
        }

        var run = GroveProcess.Run([.. args]);

        Assert.True(run.ExitCode == code, $"exit {run.ExitCode}: {run.StandardError}");
        if (code == 0)
        {
            // The buttons quit the game well before the 20 seconds are up.
            var last = File.ReadAllLines(Path.Combine(dir.File("data"), "grove.log"))[^1];
            Assert.EndsWith("grove stopped", last, StringComparison.Ordinal);
            // A click that missed its button would also exit 0, only at 20 seconds, so the time in
            // the last line proves the script worked. The row without a script is meant to run its
            // full time and is exempt.
            Assert.True(script == null || GameSeconds(last) < 5, last);
        }
    }

    [TinyDiskFact]
    public void A_disk_full_at_quit_exits_3_and_says_so_on_standard_error_when_the_log_is_full_too()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // Mounted before the game starts, so the save and the log both land on the small disk.
        // Usings are released in reverse order, so the disk goes before the folder beneath it.
        using var disk = TinyDisk.TryMount(data, "size=2m");
        Assert.NotNull(disk);

        using var game = GroveProcess.StartDrained([.. Idle, "--data-dir", data], out var stderr);
        WaitForLog(data, "] saved");
        // Read only after the log reports a save, since the file may not exist earlier.
        var before = File.ReadAllBytes(Path.Combine(data, "prefs", "save"));
        // With the free space and the log both filled, there is room neither for the store nor for
        // a line about it, which leaves standard error to carry the message.
        TinyDisk.FillWith(Path.Combine(data, "filler"));
        TinyDisk.FillWith(Path.Combine(data, "grove.log"));

        var code = Terminate(game);

        var errors = Text(stderr);
        Assert.True(code == 3, $"exit {code}: {errors}");
        Assert.Contains(FailedLine, errors, StringComparison.Ordinal);
        Assert.Contains("No space left on device", errors, StringComparison.Ordinal);
        // The failure must be reported exactly once.
        Assert.Single(errors.Split('\n'), l => l.Contains(FailedLine, StringComparison.Ordinal));
        // What was stored before the disk filled is still there, whole.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "prefs", "save")));
    }

    [RefusedWritesFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_that_cannot_be_written_at_quit_exits_3_with_the_reason_in_the_log()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var game = GroveProcess.StartDrained([.. Idle, "--data-dir", data], out var stderr);
        WaitForLog(data, "] saved");

        // The record's folder refuses writes from now on: a read-only file system over it (as root,
        // whom permissions do not stop), else a folder without write permission.
        var prefs = Path.Combine(data, "prefs");
        // Only the prefs folder is covered; grove.log lies one level up and stays writable, so the
        // reason is expected there.
        using var readOnly = TinyDisk.TryMount(prefs, "size=1m,ro");
        if (readOnly == null)
        {
            // Root ignores folder permissions, so without the mount the fallback below would
            // refuse nothing; the test fails here instead.
            Assert.False(TinyDisk.IsRoot, "could not mount a read-only file system");
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        var code = Terminate(game);
        // Write permission is given back before the assertions, because deleting the folder's
        // contents afterwards needs it.
        if (readOnly == null)
        {
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.True(code == 3, $"exit {code}: {Text(stderr)}");
        var failed = File.ReadAllLines(Path.Combine(data, "grove.log")).Where(l => l.Contains(FailedLine, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(failed);
        // The system's wording depends on which of the two ways refused the write.
        Assert.Contains(readOnly != null ? "Read-only file system" : "denied", line, StringComparison.Ordinal);
        Assert.DoesNotContain(FailedLine, Text(stderr), StringComparison.Ordinal);
    }

    private static double GameSeconds(string logLine)
    {
        // "[  frame   seconds s] message"
        var inside = logLine[1..logLine.IndexOf(']', StringComparison.Ordinal)].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Dropping empty entries removes the padding, so index 1 is the seconds: "2.00s" and "2.00
        // s" both give 2.
        return double.Parse(inside[1].TrimEnd('s'), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sends SIGTERM through the kill command, because Process.Kill sends SIGKILL on Unix, which
    /// would end the game with no chance to store.
    /// </summary>
    private static int Terminate(Process game)
    {
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit on SIGTERM");
        // The wait with a timeout can return before the redirected output is fully read; this one
        // also waits for that, so the collected standard error is complete.
        game.WaitForExit();
        return game.ExitCode;
    }

    private static string Text(System.Text.StringBuilder stderr)
    {
        // The background reader appends under a lock on this same builder.
        lock (stderr)
        {
            return stderr.ToString();
        }
    }

    internal static void WaitForLog(string dataDir, string text)
    {
        var log = Path.Combine(dataDir, "grove.log");
        // Polls 1200 times, 50 ms apart, so it gives up after about a minute and fails the test.
        for (var i = 0; i < 1200; i++)
        {
            // The file check comes first, so a log that does not exist yet means another round,
            // not an exception.
            if (FileKind.Of(log) == PathKind.RegularFile && File.ReadAllText(log).Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"the log never said \"{text}\"");
    }
}
