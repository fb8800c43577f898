/*
 * Runs the real executable headless and reads from its log when advertisement cards open and
 * close. LogLine splits a log line into game time and message, and the tests measure the time
 * between matching messages. One test lets the bot play a long run and close its own cards; the
 * other plays an input script without the bot, so that the card has to go by itself.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Grove.Desktop.Tests.Support;

namespace Grove.Desktop.Tests;

/// <summary>Headless, the bot meets the advertisement card as it does in the window.</summary>
public sealed partial class HeadlessAdCardTests
{
    /// <summary>
    /// A line such as "[ 90 1.50s] ads: showing video" gives t = 1.50 and m = "ads: showing video".
    /// Lines of another shape do not match, and the readers drop them.
    /// </summary>
    [GeneratedRegex(@"^\[\s*\d+\s+(?<t>[\d.]+)s\] (?<m>.*)$")]
    private static partial Regex LogLine();

    [Fact]
    public void Headless_the_bot_closes_a_break_at_once_and_sits_out_a_rewarded_video_while_the_game_runs_on()
    {
        using var dir = new TempDir();
        var run = GroveProcess.Run("--headless", "--autoplay", "--level", "SampleScene", "--seconds", "420", "--seed", "23", "--ads", "on", "--data-dir", dir.Path);
        Assert.Equal(0, run.ExitCode);

        var lines = File.ReadAllLines(Path.Combine(dir.Path, "grove.log"))
            .Select(l => LogLine().Match(l))
            .Where(m => m.Success)
            .Select(m => (Time: double.Parse(m.Groups["t"].Value, CultureInfo.InvariantCulture), Text: m.Groups["m"].Value))
            .ToList();
        Assert.DoesNotContain(lines, l => l.Text.Contains("AlreadyShowing", StringComparison.Ordinal));

        var shown = lines.Where(l => l.Text.StartsWith("ads: showing ", StringComparison.Ordinal)).ToList();
        // Both kinds must turn up in the run, or the loop below could pass without having checked
        // one of them.
        Assert.Contains(shown, l => l.Text == "ads: showing video");
        Assert.Contains(shown, l => l.Text == "ads: showing rewardedVideo");
        foreach (var show in shown)
        {
            var placement = show.Text["ads: showing ".Length..];
            // First throws when no closing line follows, so a card still open at the end of the
            // run fails the test.
            var closed = lines.First(l => l.Time >= show.Time && l.Text.StartsWith("ads: closed " + placement + ":", StringComparison.Ordinal));
            var seconds = closed.Time - show.Time;
            if (placement == "rewardedVideo")
            {
                // Watched to the end, in game time: the frames went on meanwhile.
                Assert.Equal("ads: closed rewardedVideo: Completed", closed.Text);
                Assert.InRange(seconds, 14.9, 16);
            }
            else
            {
                // A break is closed by the bot as soon as it may, as a player in the window does.
                Assert.InRange(seconds, 0.4, 1.5);
            }
        }
    }
    /// <summary>The log's lines with their game time.</summary>
    private static List<(double Time, string Text)> Lines(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "grove.log"))
            .Select(l => LogLine().Match(l))
            .Where(m => m.Success)
            .Select(m => (double.Parse(m.Groups["t"].Value, CultureInfo.InvariantCulture), m.Groups["m"].Value))
            .ToList();

    /// <summary>
    /// With "on" the 18 seconds are about 15 of video and 3 of waiting afterwards; with "fail"
    /// there is no video, which leaves the 3.
    /// </summary>
    [Theory]
    [InlineData("on", "ads: showing rewardedVideo", "ads: closed rewardedVideo: Completed", 18.0)]
    [InlineData("fail", "ads: nothing to show for rewardedVideo", "ads: closed rewardedVideo: nothing was shown", 3.0)]
    public void Headless_a_card_nobody_closes_goes_by_itself_three_seconds_after_it_is_done(string ads, string opened, string closed, double seconds)
    {
        using var dir = new TempDir();
        var script = dir.File("watch.txt");
        // Walk to the first keeper, open the shop, press WATCH AD.
        File.WriteAllText(script, "0.3 press Left\n1.55 release Left\n2.5 tap Space\n3.0 click 700 890\n");
        var data = dir.File("data");
        // Without --autoplay nobody closes the card. The click comes at 3 s, so a run of 25 s has
        // room for the 18 s case.
        var run = GroveProcess.Run("--headless", "--level", "SampleScene", "--seconds", "25", "--seed", "5", "--ads", ads, "--input-script", script, "--data-dir", data);
        Assert.Equal(0, run.ExitCode);

        var lines = Lines(data);
        var asked = lines.FindIndex(l => l.Text == "Showing rewarded video now");
        Assert.True(asked >= 0, "WATCH AD was not pressed");
        var shown = lines.FindIndex(asked, l => l.Text == opened);
        var gone = lines.FindIndex(asked, l => l.Text == closed);
        // FindIndex gives -1 for a missing line, and either one missing fails this condition. The
        // message then shows the eight log lines from the request on.
        Assert.True(shown > 0 && gone > shown, string.Join('\n', lines.Skip(asked).Take(8)));
        Assert.InRange(lines[gone].Time - lines[shown].Time, seconds - 0.05, seconds + 0.1);
        Assert.Single(lines, l => l.Text.StartsWith("ads: closed", StringComparison.Ordinal));
        // The completed message, logged when a video was watched, must be absent when nothing
        // could be shown.
        Assert.Equal(ads == "on" ? 1 : 0, lines.Count(l => l.Text == "Completed showing ad ok: Completed"));
    }
}
