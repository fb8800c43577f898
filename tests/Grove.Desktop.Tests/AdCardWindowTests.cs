/*
 * Plays a rewarded card through in a live window and checks the picture, the card's state and the
 * gold at each stage. The picture is judged by its share of yellow pixels, which shows that the
 * message is drawn and not merely set. The steps of game time must keep their order, as each check
 * depends on the seconds already played.
 */
using Grove.Desktop.Tests.Support;
using Grove.Game.Ads;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The advertisement card in the real window: how it says it is done, and that it then goes by itself.</summary>
public sealed class AdCardWindowTests
{
    /// <summary>The share of the card's middle band drawn in the reward's yellow.</summary>
    private static double YellowInTheMiddle(PngImage shot)
    {
        int yellow = 0, all = 0;
        for (var y = shot.Height * 2 / 5; y < shot.Height * 3 / 5; y++)
        {
            for (var x = shot.Width / 5; x < shot.Width * 4 / 5; x++)
            {
                // The shift drops the lowest byte, leaving red, green and blue from high to low.
                var p = shot[x, y] >> 8;
                uint r = p >> 16, g = (p >> 8) & 0xFF, b = p & 0xFF;
                yellow += r > 200 && g > 190 && b < 90 ? 1 : 0;
                all++;
            }
        }

        return (double)yellow / all;
    }

    [WindowFact]
    public void A_rewarded_card_says_the_reward_is_earned_then_closes_itself_and_pays_once()
    {
        using var game = LiveGame.Start();
        game.Seconds(1);
        Assert.True(InitializeAds.Instance!.RewardedVideoReady);
        var gold = SaveManager.Instance!.state.gold;
        InitializeAds.Instance.ShowRewardedVideo(0);
        // 14 seconds fall short of the reward and 15.5 are past it, so the two screenshots bracket
        // the change.
        game.Seconds(14);
        var counting = game.Screenshot("rewarded-counting");
        Assert.Null(game.Card!.Value.EndLine);
        Assert.True(YellowInTheMiddle(counting) < 0.001, "yellow drawn before the reward is earned");

        game.Seconds(1.5f);
        var earned = game.Screenshot("rewarded-earned");
        Assert.Equal(AdCard.RewardEarnedLine, game.Card!.Value.EndLine);
        Assert.True(YellowInTheMiddle(earned) > 0.01, "the card does not say the reward is earned");
        Assert.Equal(gold, SaveManager.Instance.state.gold);

        game.Seconds(2.8f);
        Assert.Null(game.Card);
        // The extra seconds leave time for a second payment, which the exact sum would reveal.
        game.Seconds(2);
        Assert.Equal(gold + 5, SaveManager.Instance.state.gold);
        game.AssertNoExceptions();
    }
}
