/*
 * Runs the game as a separate process on a prepared data folder and judges it by what it leaves
 * behind: exit code, log, stored time, world dump and screenshots. Prepare writes the save that a
 * run starts from, and the command line's away option supplies the absence, so no test has to wait
 * for one. AwayLine picks the catch-up's line out of the log, and the colour tests at the end tell
 * the catch-up's backdrop from the sky.
 */
using System.Text.RegularExpressions;
using Grove.Desktop.Tests.Support;
using Grove.Game.State;
using static Grove.Desktop.Tests.Support.Pictures;

namespace Grove.Desktop.Tests;

/// <summary>The catch-up of a time away as the command line runs it: headless for its log line, in the window for its panels.</summary>
public sealed partial class AwayRunTests
{
    /// <summary>
    /// Stores a save under the game's own key before the process starts and returns the data folder
    /// to pass to it. The helpers flag sets all four helper fields alike.
    /// </summary>
    private static string Prepare(TempDir dir, bool helpers)
    {
        var data = dir.File("data");
        var prefs = Path.Combine(data, "prefs");
        Directory.CreateDirectory(prefs);
        var record = new PlayerSave { tutorial = false, secondArea = true, gold = 5000 };
        record.fennor = record.vosker = record.sabel = record.wendrik = helpers;
        File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
        return data;
    }

    /// <summary>
    /// Group 1 is the number of seconds credited, group 2 the time the catch-up took, with one
    /// decimal. The end anchor rejects a line with anything after it.
    /// </summary>
    [GeneratedRegex(@"away: (\d+) s credited in (\d+\.\d) s$")]
    private static partial Regex AwayLine();

    /// <summary>
    /// Credit needs both helpers and a long enough absence: 150 seconds with helpers count in full,
    /// while 30 seconds with them, or 150 without, are logged as 0.
    /// </summary>
    [Theory]
    [InlineData(true, "150", 150)]
    [InlineData(true, "30", 0)]
    [InlineData(false, "150", 0)]
    public void A_headless_away_run_logs_what_it_credited_and_stores_the_time(bool helpers, string away, int credited)
    {
        using var dir = new TempDir();
        var data = Prepare(dir, helpers);
        var run = GroveProcess.Run("--headless", "--level", "SampleScene", "--frames", "1", "--seed", "3", "--away", away, "--data-dir", data);

        Assert.Equal(0, run.ExitCode);
        // Exactly one line must match, so a missing catch-up line fails here, and so does a
        // repeated one.
        var lines = File.ReadAllLines(Path.Combine(data, "grove.log")).Select(l => AwayLine().Match(l)).Where(m => m.Success).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(credited.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Groups[1].Value);
        Assert.True(TimeAway.TryParse(File.ReadAllText(Path.Combine(data, "prefs", TimeAway.StoredAtKey)), out var storedAt));
        // The range allows for the length of the run before this check and for a small clock
        // difference.
        Assert.InRange(storedAt, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1));
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_of_some_seconds_plays_them_after_the_catch_up_in_the_window_as_headless(bool headless)
    {
        using var dir = new TempDir();
        var data = Prepare(dir, helpers: true);
        var dump = dir.File("world.json");
        // The same arguments serve both modes; only the headless switch differs, so both must
        // reach the same game time.
        string[] args = ["--level", "SampleScene", "--away", "120", "--seconds", "1", "--seed", "3", "--data-dir", data, "--dump-world", dump];
        var run = GroveProcess.Run(headless ? ["--headless", .. args] : args);

        Assert.Equal(0, run.ExitCode);
        using var world = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // Two minutes caught up, then the one second of play asked for.
        Assert.InRange(world.RootElement.GetProperty("time").GetDouble(), 120.9, 121.3);
    }

    [WindowFact]
    public void While_the_helpers_catch_up_only_the_panel_is_drawn_and_the_summary_follows()
    {
        using var dir = new TempDir();
        var data = Prepare(dir, helpers: true);
        var during = dir.File("during.png");
        // Eight hours away and only four frames, so that the screenshot is taken while the
        // catch-up is still running.
        var run = GroveProcess.Run("--level", "SampleScene", "--away", "28800", "--frames", "4", "--seed", "3", "--data-dir", data, "--screenshot", during);
        Assert.Equal(0, run.ExitCode);
        var shot = PngImage.Read(during);
        var whole = new Grove.Platform.RectF(0, 0, shot.Width, shot.Height);
        // The backdrop's deep green and the panel: no sky, no ground.
        Assert.True(Share(shot, new Grove.Platform.RectF(0, 0, shot.Width, shot.Height / 8f), IsBackdrop) > 0.95, "the world shows above the panel");
        Assert.True(Share(shot, whole, IsSky) < 0.001, "the sky shows during the catch-up");

        var after = dir.File("after.png");
        // Two minutes away and 120 frames leave room for the catch-up to end and its backdrop to
        // go.
        run = GroveProcess.Run("--level", "SampleScene", "--away", "120", "--frames", "120", "--seed", "3", "--data-dir", data, "--screenshot", after);
        Assert.Equal(0, run.ExitCode);
        shot = PngImage.Read(after);
        Assert.True(Share(shot, whole, IsBackdrop) < 0.05, "the catch-up's backdrop is still up");
        // Both runs wrote to this folder, so the log is searched for the second run's 120 seconds
        // rather than for a single line.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "grove.log")), l => AwayLine().IsMatch(l) && l.Contains("away: 120 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each channel may differ by up to 7 from (23, 36, 26).
    /// </summary>
    private static bool IsBackdrop(uint p) => Rgb(p) is var (r, g, b) && Math.Abs(r - 23) < 8 && Math.Abs(g - 36) < 8 && Math.Abs(b - 26) < 8;

    /// <summary>
    /// The limit on red keeps white and pale grey from counting as sky.
    /// </summary>
    private static bool IsSky(uint p) => Rgb(p) is var (r, g, b) && b > 200 && g > 170 && r < 170;
}
