/*
 * Checks the hint at a barrier in a running shop world: the player is put at chosen distances,
 * frames are run, and both the hint component and the world texts that are drawn are read. One
 * test covers nearness and wording for two barriers, the other the state after the first area has
 * been bought. Positions are set directly, so two frames must pass before the hint is read.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Levels.Art;
using Grove.Game.Shops;
using Grove.Game.Tests.Support;

namespace Grove.Game.Tests;

/// <summary>A fence or gate tells the player who walks up to it what opens it, and says nothing from afar.</summary>
public sealed class BarrierHintTests
{
    [Theory]
    [InlineData("blocker", ShopTuning.BlockerX, "Second area: buy it at the first shop", "5,000", SpriteNames.IconCoin)]
    [InlineData("blocker2", ShopTuning.Blocker2X, "Third area: buy it at the second shop", "500", SpriteNames.IconBanana)]
    public void A_barrier_shows_what_opens_it_and_its_price_only_while_the_player_is_near(string barrier, float x, string line, string price, string icon)
    {
        using var h = ShopWorld.Start(s => s.tutorial = false);
        var hint = h.Level.Find(barrier)!.GetComponent<BarrierHint>()!;
        var player = PlayerMovement.Instance!;
        // The stops go far, close, just beyond Near, then close on the other side, so the hint has
        // to hide again after showing and has to work from both sides.
        foreach (var (at, near) in new[] { (x - 10f, false), (x - 1.5f, true), (x - BarrierHint.Near - 0.5f, false), (x + 1.5f, true) })
        {
            player.Transform.Position = new Vector2(at, 0.05f);
            h.Frames(2);
            Assert.True(near == hint.Showing, $"player at {at}: the hint {(near ? "is missing" : "shows")}");
            Assert.Equal(near, h.Level.Render.WorldTexts.Any(t => t.Visible && t.Text == line));
        }

        // The last stop was a near one, so the words are read while the hint shows.
        Assert.Equal(line, hint.words!.Text);
        Assert.Equal(price, hint.price!.Text);
        Assert.Same(GameHarness.Assets.Atlas.Get(icon), hint.mark!.Sprite);
    }

    [Fact]
    public void Once_the_area_is_bought_its_fence_and_its_hint_are_gone()
    {
        using var h = ShopWorld.Start(s =>
        {
            s.tutorial = false;
            // Enough for the New Area entry, which costs 5,000 gold.
            s.gold = 10_000;
        });
        // Buying happens beside the shopkeeper; the player is then moved to 1.5 units before the
        // fence, a distance at which the hint would show if it were still there.
        PlayerMovement.Instance!.Transform.Position = new Vector2(ShopTuning.ShopkeeperX + 0.8f, 0.05f);
        h.BuyFromShop("New Area");
        PlayerMovement.Instance!.Transform.Position = new Vector2(ShopTuning.BlockerX - 1.5f, 0.05f);
        h.Frames(2);
        Assert.False(h.Level.Find("blocker")!.ActiveSelf);
        Assert.DoesNotContain(h.Level.Render.WorldTexts, t => t.Visible && t.Text.StartsWith("Second area", StringComparison.Ordinal));
    }
}
