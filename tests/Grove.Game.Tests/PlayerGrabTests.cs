/*
 * Presses the grab button with the player next to the first area's keeper and checks which action
 * wins: taking a tool, toggling the shop or digging. BesideShopkeeper readies the level, moves the
 * player to the keeper and confirms the shop starts closed. The tests then press GrabButton and
 * read the shop through the static Shop.Instance, which is only usable once the fixture has built
 * the level.
 */
using System.Numerics;
using Grove.Game.Shops;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The grab button beside the keepers, and the player's freeze while a shop is open.</summary>
public sealed class PlayerGrabTests
{
    /// <summary>The player half a unit from the first area's keeper.</summary>
    private static PlayerFixture BesideShopkeeper(Template? startTool = null) => PlayerFixture.Prepared(f =>
    {
        // Set before any frame runs, because the start tool goes into the hand on the first one.
        f.Player.startTool = startTool;
        f.Frames(2);
        var keeper = Shopkeeper.Instance ?? throw new InvalidOperationException("no shopkeeper");
        f.Player.Transform.Position = keeper.Transform.Position + new Vector2(0.5f, 0.05f);
        f.Frames(10);
        Assert.NotNull(Shop.Instance);
        Assert.False(Shop.Instance.IsOpen);
    }, playerX: 20f);

    [Fact]
    public void Beside_a_keeper_a_tool_in_reach_is_taken_first_and_the_next_grab_opens_the_shop()
    {
        using var f = BesideShopkeeper();
        var tool = f.Spawn("Shovel", "3", f.Player.Transform.Position.X + 0.3f);
        Assert.True(f.Harness.RunUntil(() => f.Player.currentTools!.Contains(PlayerFixture.TriggerOf(tool)), 1f));

        f.Player.GrabButton();
        Assert.Same(tool, f.Player.pickedupTool);
        Assert.False(Shop.Instance!.IsOpen);

        f.Player.GrabButton();
        Assert.True(Shop.Instance.IsOpen);
        // The hand now holds a shovel, so this press could also have meant a dig; the keeper comes
        // first.
        Assert.False(f.Player.digging);
    }

    [Fact]
    public void Beside_a_keeper_with_a_shovel_grab_toggles_the_shop_and_never_digs()
    {
        using var f = BesideShopkeeper(PlayerFixture.Tool("Shovel", "1"));
        f.Player.GrabButton();
        Assert.True(Shop.Instance!.IsOpen);
        f.Player.GrabButton();
        Assert.False(Shop.Instance.IsOpen);
        Assert.False(f.Player.digging);
    }

    [Fact]
    public void An_open_shop_freezes_the_player_and_Escape_opens_the_pause_menu_above_it_then_closes_both()
    {
        using var f = BesideShopkeeper();
        var pause = ControlsTests.EnsurePauseMenu(f);
        f.Frames(2);
        f.Player.GrabButton();
        Assert.True(Shop.Instance!.IsOpen);

        // Away from the wall the first keeper stands against.
        f.Input.SetKey(Key.D, true);
        f.Frames(10);
        Assert.InRange(f.Body.Velocity.X, -0.01f, 0.01f);
        Assert.False(f.Player.walking);

        f.Input.Tap(Key.Escape);
        f.Frame();
        Assert.True(pause.IsOpen);
        Assert.True(Shop.Instance.IsOpen);
        f.Frame();

        f.Input.Tap(Key.Escape);
        f.Frame();
        Assert.False(pause.IsOpen);
        Assert.False(Shop.Instance.IsOpen);

        // Both closed: the held key walks again.
        f.Frames(10);
        // D has been down since before the first Escape, so closing both panels is enough to walk
        // again, with no new key press.
        Assert.True(f.Body.Velocity.X > 1f);
    }

    [Fact]
    public void A_keeper_further_than_reach_is_not_used()
    {
        using var f = BesideShopkeeper(PlayerFixture.Tool("Shovel", "1"));
        // At 1.6 units the keeper is out of reach, against 0.5 in the other tests.
        f.Player.Transform.Position = Shopkeeper.Instance!.Transform.Position + new Vector2(1.6f, 0.05f);
        f.Frames(3);
        f.Player.GrabButton();
        Assert.False(Shop.Instance!.IsOpen);
    }
}
