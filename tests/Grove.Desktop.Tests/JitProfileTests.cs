/*
 * Runs the game as a child process and looks at what stands at JitProfile.FileName in the data
 * folder afterwards. A run with a window must leave a non-empty file there, start despite damaged
 * contents, and leave a symbolic link alone; a run without a window must leave nothing. The tests
 * share one set of arguments, so the state of the data folder is what differs between windowed
 * runs.
 */
using Grove.Desktop.Tests.Support;

namespace Grove.Desktop.Tests;

/// <summary>The window's record of its start-up in the data folder: written by a window's run, and never a reason a start fails.</summary>
public sealed class JitProfileTests
{
    private static readonly string[] Window = ["--level", "SampleScene", "--frames", "3", "--seed", "2", "--ads", "off", "--vsync", "off"];

    private static GroveRun Play(string data, params string[] more) => GroveProcess.Run([.. Window, "--data-dir", data, .. more]);

    private static string ProfileIn(string data) => Path.Combine(data, JitProfile.FileName);

    [WindowFact]
    public void A_window_run_leaves_its_start_up_for_the_next_and_a_damaged_one_only_costs_the_head_start()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var first = Play(data);
        Assert.True(first.ExitCode == 0, first.StandardError);
        Assert.True(new FileInfo(ProfileIn(data)).Length > 0, "the window's run kept no record of its start-up");

        // The player's save is read after the first run and compared at the end, so a damaged
        // profile must not cost or change the player's record.
        var record = File.ReadAllBytes(Path.Combine(data, "prefs", "save"));
        var whole = File.ReadAllBytes(ProfileIn(data));
        // Three kinds of damage: the real file cut in half, 4096 patterned bytes (entry 7 is 259,
        // which wraps to 3), and an empty file.
        byte[][] damaged =
        [
            whole[..(whole.Length / 2)],
            [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))],
            [],
        ];
        foreach (var bytes in damaged)
        {
            // Written afresh on each pass, since the run before may have replaced the file.
            File.WriteAllBytes(ProfileIn(data), bytes);
            var run = Play(data, "--verbose");
            Assert.True(run.ExitCode == 0, run.StandardError);
            Assert.Contains("first frame drawn", run.StandardError, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", run.StandardError, StringComparison.Ordinal);
        }

        Assert.Equal(record, File.ReadAllBytes(Path.Combine(data, "prefs", "save")));
    }

    [WindowFact]
    public void A_link_at_the_records_place_is_neither_followed_nor_replaced()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // The link is made before the game has run, so its folder must be made here first.
        Directory.CreateDirectory(data);
        var elsewhere = dir.File("elsewhere");
        File.WriteAllText(elsewhere, "not the game's");
        File.CreateSymbolicLink(ProfileIn(data), elsewhere);

        var run = Play(data);

        Assert.True(run.ExitCode == 0, run.StandardError);
        // Unchanged text shows that nothing was written through the link; the unchanged target
        // shows that the link itself was not swapped for a file.
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.Equal(elsewhere, new FileInfo(ProfileIn(data)).LinkTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_without_a_window_keeps_no_record_of_its_start_up(bool headless)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // With both display variables empty there is no display to open a window on, and that run
        // must end with code 2, while the headless one ends with 0.
        var run = headless
            ? GroveProcess.Run(["--headless", .. Window, "--data-dir", data])
            : GroveProcess.Run(new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, [.. Window, "--data-dir", data]);

        Assert.True(run.ExitCode == (headless ? 0 : 2), run.StandardError);
        Assert.False(File.Exists(ProfileIn(data)));
    }
}
