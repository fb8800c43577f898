using Grove.Game.Autoplay;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Xunit.Abstractions;

namespace Grove.Game.Tests;

public class AutoplayTests(ITestOutputHelper output)
{
    private static PlayerSave Record => SaveManager.Instance!.state;

    /// <summary>Runs the bot until the condition holds; false if it did not within the game time.</summary>
    private bool Play(GameHarness game, AutoplayBot bot, Func<bool> until, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / GameHarness.Step);
        var lastJob = "";
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            bot.BeforeFrame();
            if (bot.JobName != lastJob || i % 600 == 0)
            {
                lastJob = bot.JobName;
                var p = Grove.Game.Characters.PlayerMovement.Instance!;
                output.WriteLine($"{game.Runtime.Clock.Now,8:F1}s gold {Record.gold,6} x {p.Transform.Position.X:F2} y {p.Transform.Position.Y:F2} held {p.pickedupTool?.Label} {lastJob}");
            }

            game.Frame();
        }

        return until();
    }

    [Fact]
    public void The_bot_finishes_the_tutorial_of_a_new_game()
    {
        using var game = new GameHarness();
        var bot = new AutoplayBot(game.Runtime);
        Assert.True(Record.tutorial);

        Assert.True(Play(game, bot, () => !Record.tutorial, 600f), "the tutorial did not end within ten minutes of game time");
        output.WriteLine($"tutorial over after {game.Runtime.Clock.Now:F1} s of game time");
    }
}
