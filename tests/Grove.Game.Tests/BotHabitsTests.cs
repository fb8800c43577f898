/*
 * Runs the autoplay bot against a real game and watches the keys it presses, the saved record and
 * the logs. StartedGame prepares a game whose record is changed before the first frame, and each
 * test then steps the bot and the game together. One test looks for repeated tool drops, the other
 * steps a simulated advertisement service as well and checks that the bot leaves the controls
 * alone while a card is up.
 */
using System.Numerics;
using Grove.Game.Autoplay;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The bot's habits that keep a long session going: it never grabs and drops in a loop, and it holds still under an advertisement.</summary>
public class BotHabitsTests
{
    /// <summary>
    /// Reads the live record through the SaveManager singleton, so a harness must have been built
    /// before this is used.
    /// </summary>
    private static PlayerSave Record => SaveManager.Instance!.state;

    /// <summary>
    /// Builds the harness first because that supplies the record, changes it, then runs one frame,
    /// so the first frame already sees the tools and gold given here.
    /// </summary>
    private static GameHarness StartedGame(Action<PlayerSave> record, IAdService? ads = null, int seed = 1)
    {
        var game = new GameHarness(seed: seed, ads: ads);
        record(Record);
        game.Frame();
        return game;
    }

    [Theory]
    [InlineData(-0.15f)]
    [InlineData(0f)]
    [InlineData(0.15f)]
    public void Beside_two_tools_lying_together_the_bot_takes_the_one_it_wants(float canOffset)
    {
        // Gold for a few saplings and no hole: the bot wants the shovel, and the can lies right by it.
        using var game = StartedGame(r => { r.tutorial = false; r.shovelTier = 1; r.wateringTier = 1; r.gold = 60; });
        var shovel = Shovel.Instance!.GameObject;
        var can = Watering.Instance!.GameObject;
        // The can is put at the shovel's place, shifted by -0.15, 0 or 0.15, so neither the side
        // it lies on nor an exact overlap may decide which tool is picked up.
        can.Transform.Position = shovel.Transform.Position + new Vector2(canOffset, 0);
        game.Seconds(1);
        var bot = new AutoplayBot(game.Runtime);
        var drops = 0;
        var dug = AutoplayTests.Play(game, bot, () => Enumerable.Range(1, 70).Any(BotView.IsHole), 40f, () =>
        {
            // Q is the drop key here, and GetKeyDown counts a press once however long it is held.
            drops += game.Input.GetKeyDown(Key.Q) ? 1 : 0;
        });

        Assert.True(dug, $"no hole dug in 40 s; the bot dropped a tool {drops} times, its job: {bot.JobName}");
        // Two drops are allowed, as one wrong grab can be put right; a grab and drop loop would
        // soon go past that.
        Assert.True(drops <= 2, $"the bot dropped a tool {drops} times");
        Assert.Same(shovel, BotView.Held);
    }

    [Fact]
    public void Under_an_advertisement_card_the_bot_holds_still_while_the_game_runs_on_and_closes_the_card_when_it_may()
    {
        var adLog = new Log();
        var ads = new SimulatedAdService(AdMode.On, adLog, autoClose: true);
        using var game = StartedGame(r => { r.tutorial = false; r.shovelTier = 1; r.wateringTier = 1; r.gold = 3000; }, ads);
        var bot = new AutoplayBot(game.Runtime);
        var cardFrames = 0;
        float? rewardedFrom = null;
        var rewardedSeconds = new List<float>();
        for (var i = 0; i < 300 * 60; i++)
        {
            // The card and the record are read before the bot acts, so the checks below compare
            // the state before and after one whole frame that began with the card up.
            var card = ads.Current;
            var before = (Gold: Record.gold, Tiers: Record.shovelTier + Record.wateringTier, Helpers: Record.vosker || Record.sabel || Record.fennor || Record.tarrow);
            bot.BeforeFrame();
            ads.Pump(GameHarness.Step);
            game.Frame();
            if (card == null)
            {
                // The first frame without a card ends a measurement: the game clock's advance
                // since the rewarded card was first seen is stored, and the start is cleared for
                // the next card.
                if (rewardedFrom is { } from)
                {
                    rewardedSeconds.Add((float)game.Runtime.Clock.Now - from);
                    rewardedFrom = null;
                }

                continue;
            }

            cardFrames++;
            if (card.PlacementId == SimulatedAdService.RewardedPlacement)
            {
                // Only the first frame of a card sets the start; later frames keep it.
                rewardedFrom ??= (float)game.Runtime.Clock.Now;
            }

            Assert.False(game.Input.GetKey(Key.A) || game.Input.GetKey(Key.D) || game.Input.GetKey(Key.E) || game.Input.GetKey(Key.Q), "a key is held under the card");
            Assert.Equal(0, game.Input.TouchCount);
            Assert.False(game.Input.TouchBegan);
            // Gold may rise under the card, since the game runs on, but it may not fall.
            Assert.True(Record.gold >= before.Gold, "something was bought under the card");
            Assert.Equal(before.Tiers, Record.shovelTier + Record.wateringTier);
            Assert.Equal(before.Helpers, Record.vosker || Record.sabel || Record.fennor || Record.tarrow);
        }

        var closed = adLog.Messages.Where(m => m.Contains("ads: closed", StringComparison.Ordinal)).ToList();
        Assert.Contains(closed, m => m.EndsWith("closed video: Completed", StringComparison.Ordinal) || m.EndsWith("closed video: Skipped", StringComparison.Ordinal));
        Assert.Contains(closed, m => m.EndsWith("closed rewardedVideo: Completed", StringComparison.Ordinal));
        Assert.DoesNotContain(closed, m => m.EndsWith("closed rewardedVideo: Skipped", StringComparison.Ordinal));
        Assert.NotEmpty(rewardedSeconds);
        // The times come from the game clock, so they also show that it advanced under the card.
        // The lower bound gives 0.1 s of slack for measuring in whole frames, the upper one
        // catches a card left open.
        Assert.All(rewardedSeconds, s => Assert.InRange(s, SimulatedAdService.DurationOf(SimulatedAdService.RewardedPlacement) - 0.1f, 20f));
        Assert.DoesNotContain(game.Log.Messages, m => m.Contains("AlreadyShowing", StringComparison.Ordinal));
        // Guards against a run with hardly any cards, in which the checks inside the loop would
        // prove little.
        Assert.True(cardFrames > 15 * 60, $"cards showed for {cardFrames} frames");
    }
}
