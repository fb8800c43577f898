using System.Globalization;
using System.Text.RegularExpressions;
using Grove.Desktop.Tests.Support;

namespace Grove.Desktop.Tests;

/// <summary>Headless, the bot meets the advertisement card as it does in the window.</summary>
public sealed partial class HeadlessAdCardTests
{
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
        Assert.Contains(shown, l => l.Text == "ads: showing video");
        Assert.Contains(shown, l => l.Text == "ads: showing rewardedVideo");
        foreach (var show in shown)
        {
            var placement = show.Text["ads: showing ".Length..];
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
}
