/*
 * Lets AutoplayBot play the real game without a screen and checks in the save record how far it
 * gets within a limit of game time. In each round the bot acts first and then the harness runs one
 * frame, so the bot's choices take effect in that same frame. Play holds this loop for the first
 * class; the second class has its own, which ends when all its milestones are reached. The times
 * written to the output are for reading and decide nothing.
 */
using Grove.Game.Autoplay;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Xunit.Abstractions;

namespace Grove.Game.Tests;

public class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Read through the manager at each use, so a condition sees the record as it stands at that
    /// moment.
    /// </summary>
    private static PlayerSave Record => SaveManager.Instance!.state;

    /// <summary>Runs the bot until the condition holds; false if it did not within the game time.</summary>
    internal static bool Play(GameHarness game, AutoplayBot bot, Func<bool> until, float maxSeconds, Action? everyFrame = null)
    {
        // Rounded up, so a limit that is no whole number of frames is not cut short. The condition
        // is tested before each frame and once more after the last, so a goal reached in the final
        // frame still counts, and one that holds at the start costs no frame.
        var frames = (int)MathF.Ceiling(maxSeconds / GameHarness.Step);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            bot.BeforeFrame();
            game.Frame();
            everyFrame?.Invoke();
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

    [Fact]
    public void Within_an_hour_the_bot_buys_the_tools_the_visitor_and_the_second_area()
    {
        // A fixed seed keeps the run repeatable, so a failure can be played again.
        using var game = new GameHarness(seed: 7);
        var bot = new AutoplayBot(game.Runtime);
        var milestones = new (string Name, Func<PlayerSave, bool> Reached)[]
        {
            ("tutorial over", s => !s.tutorial),
            ("first shovel", s => s.shovelTier >= 1),
            ("first can", s => s.wateringTier >= 1),
            ("second shovel", s => s.shovelTier >= 2),
            ("second can", s => s.wateringTier >= 2),
            ("Tarrow", s => s.tarrow),
            ("Kestin", s => s.kestin),
            ("second area", s => s.secondArea),
        };
        // Null means not reached yet. Note runs after each frame and writes a time only over null,
        // so each milestone keeps its first time and is printed once.
        var reachedAt = new double?[milestones.Length];

        void Note()
        {
            for (var m = 0; m < milestones.Length; m++)
            {
                if (reachedAt[m] == null && milestones[m].Reached(Record))
                {
                    reachedAt[m] = game.Runtime.Clock.Now;
                    output.WriteLine($"{milestones[m].Name} at {reachedAt[m]:F0} s, gold {Record.gold}, trees {Record.treesGrown} (plain {Record.trees}, bjork {Record.bjorks}, willow {Record.willows}, pine {Record.pines}, maple {Record.maples})");
                }
            }
        }

        // Only these three goals end the run and decide the test. The other milestones are just
        // reported, and some may still be missing when it passes.
        var done = Play(game, bot, () => Record.shovelTier >= 1 && Record.tarrow && Record.secondArea, 3600f, Note);

        output.WriteLine($"stopped at {game.Runtime.Clock.Now:F0} s of game time, gold {Record.gold}, trees collected {Record.treesGrown}");
        output.WriteLine($"collected: plain {Record.trees}, bjork {Record.bjorks}, willow {Record.willows}, pine {Record.pines}, maple {Record.maples}");
        Assert.True(done, "the first shovel, Tarrow and the second area were not all bought within an hour of game time");
    }
}

public class AutoplayHelperTests(ITestOutputHelper output)
{
    private static PlayerSave Record => SaveManager.Instance!.state;

    [Fact]
    public void Within_an_hour_the_bot_buys_the_first_areas_helpers_and_their_first_upgrades()
    {
        using var game = new GameHarness(seed: 7);
        var bot = new AutoplayBot(game.Runtime);
        var milestones = new (string Name, Func<PlayerSave, bool> Reached)[]
        {
            ("Vosker", s => s.vosker),
            ("Fennor", s => s.fennor),
            ("Sabel", s => s.sabel),
            ("Kestin", s => s.kestin),
            ("Vosker's upgrade", s => s.voskerUpgrade),
            ("Fennor's upgrade", s => s.fennorUpgrade),
        };
        var reached = new bool[milestones.Length];
        // The number of frames in an hour of game time; the loop ends sooner once all the
        // milestones are reached.
        var frames = (int)(3600 / GameHarness.Step);
        for (var i = 0; i < frames && !reached.All(r => r); i++)
        {
            bot.BeforeFrame();
            game.Frame();
            for (var m = 0; m < milestones.Length; m++)
            {
                // A milestone once reached stays reached, even if the record should change later.
                if (!reached[m] && milestones[m].Reached(Record))
                {
                    reached[m] = true;
                    output.WriteLine($"{milestones[m].Name} at {game.Runtime.Clock.Now:F0} s, gold {Record.gold}, trees {Record.treesGrown}");
                }
            }
        }

        // Checked one by one, so a failure names each purchase that is missing.
        Assert.All(Enumerable.Range(0, milestones.Length), m => Assert.True(reached[m], milestones[m].Name + " was not bought within an hour"));
        Assert.NotNull(Grove.Game.Characters.Helpers.Vosker.Instance);
        // The record alone would not show that the purchases took effect: the helper must also be
        // present in the level, with the upgrade's dig time of 1.
        Assert.Equal(1, Grove.Game.Characters.Helpers.Vosker.Instance!.digTime);
    }
}
