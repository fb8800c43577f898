/*
 * Plays shops, pause menu and tools through simulated touches, clicks and keys, and checks what
 * the player then sees, holds and pays. A test starts its own world first, because the static
 * helpers and singletons refer to the running one, then gives input and runs frames before it
 * asserts. Where a test expects nothing to happen while paused, it repeats the input with the menu
 * closed, which shows that the input would otherwise have worked. The second class checks how
 * bought saplings and the shovel lie in the world.
 */
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// The panels answer the pointer for whatever lies under them; the pause menu shields the game and
/// shows its switches; a shop entry shows whether the purse can pay for it.
/// </summary>
public sealed class PanelFeedbackTests
{
    /// <summary>
    /// Read anew at each use, so it follows the world the current test has started.
    /// </summary>
    private static PauseManager Pause => PauseManager.Instance!;

    private static UiButton BuyButton(string entry) => ShopWorld.Entry(entry).GameObject.Find("Buy")!.GetComponent<UiButton>()!;

    /// <summary>
    /// Counts existing saplings without a parent; a purchase adds one, so an unchanged count means
    /// nothing was delivered.
    /// </summary>
    private static int SaplingsLying(GameHarness h) => h.Level.Objects.Count(o => o.Label == "Tree" && o.Transform.Parent == null && o.Exists);

    [Fact]
    public void A_click_on_the_open_pause_menu_over_a_shop_entry_buys_nothing()
    {
        using var h = ShopWorld.Start(r => r.gold = 100);
        ShopWorld.TheShop.OpenCloseShop();
        h.Frame();
        var entry = BuyButton("Tree");
        // A point of the entry that the open menu's panel covers, away from the menu's own buttons.
        var rect = RenderLists.ScreenRect(entry, h.Input);
        // A tenth of the way in from the left edge, at mid-height: an entry starting at 200 and
        // 300 wide is touched at x 230.
        var at = new System.Numerics.Vector2(rect.X + rect.Width * 0.1f, rect.Center.Y);
        Pause.OpenClose();
        h.Frame();
        // The hit test must find nothing to press at this point; the tap below then confirms it by
        // gold and sapling count.
        Assert.Null(h.Level.Render.HitTest(at, h.Input));

        var saplings = SaplingsLying(h);
        h.Input.TapTouch(at);
        h.Frames(3);
        Assert.Equal(100, ShopWorld.Saved.gold);
        Assert.Equal(saplings, SaplingsLying(h));

        // With the menu closed, the same click buys.
        Pause.OpenClose();
        // This half proves the point really lies on the buy button. Without it, a badly chosen
        // point would let the first half pass.
        h.Frame();
        h.Input.TapTouch(at);
        h.Frames(3);
        Assert.Equal(100 - Levels.Tuning.PlainSaplingPrice, ShopWorld.Saved.gold);
    }

    [Fact]
    public void While_paused_grab_and_drop_do_nothing_by_key_or_on_screen_button()
    {
        using var h = ShopWorld.Start();
        var player = PlayerMovement.Instance!;
        var shovel = Shovel.Instance!.GameObject;
        shovel.Transform.Position = player.Transform.Position + new System.Numerics.Vector2(0.2f, 0.3f);
        // Waits until the shovel is what a grab would take, so that only the pause can explain the
        // empty hand later on.
        Assert.True(h.RunUntil(() => player.PlanGrab().Target == shovel, 2f));
        Pause.OpenClose();
        h.Frame();

        h.Input.Tap(Key.Space);
        h.Frames(2);
        var controls = h.Level.FindBehaviour<MobileControls>()!;
        // Grabbing is tried in three ways: the key above, a direct call to the control's method,
        // and a click on the on-screen button. Dropping is tried the same way below.
        controls.Grab();
        h.Click(h.Level.Find("GrabButton")!.GetComponent<UiButton>()!);
        Assert.Null(player.pickedupTool);
        Assert.False(GrabHighlight.Instance!.Showing);

        // And what is held stays held.
        Pause.OpenClose();
        h.Frame();
        // The same key now takes the shovel, which also puts it in the hand for the drop half.
        h.Input.Tap(Key.Space);
        h.Frame();
        Assert.Same(shovel, player.pickedupTool);
        Pause.OpenClose();
        h.Frame();
        h.Input.Tap(Key.Q);
        h.Frames(2);
        controls.Drop();
        h.Click(h.Level.Find("DropButton")!.GetComponent<UiButton>()!);
        Assert.Same(shovel, player.pickedupTool);
    }

    [Fact]
    public void A_touch_on_a_panel_does_not_walk_the_player()
    {
        using var h = ShopWorld.Start();
        var player = PlayerMovement.Instance!;
        var counter = h.Level.Find("HUD")!.Find("Gold")!.GetComponent<UiImage>()!;
        var x = player.Transform.Position.X;
        // The touch is held, not tapped, for 20 frames, long enough for a walk towards it to show
        // in the player's x at two decimals.
        h.Input.SetTouch(RenderLists.ScreenRect(counter, h.Input).Center);
        h.Frames(20);
        h.Input.SetTouch(null);
        Assert.Equal(x, player.Transform.Position.X, 2);
    }

    [Fact]
    public void The_pause_switches_say_whether_music_and_sound_are_on()
    {
        using var h = ShopWorld.Start();
        Pause.OpenClose();
        h.Frame();
        // The test counts on a new world starting with both switches on.
        Assert.Equal("Music: ON", Pause.musicLabel!.Text);
        Assert.Equal("Sound: ON", Pause.sfxLabel!.Text);

        h.Click(Pause.GameObject.Find("MuteMusic")!.GetComponent<UiButton>()!);
        Assert.Equal("Music: OFF", Pause.musicLabel.Text);
        h.Click(Pause.GameObject.Find("MuteSfx")!.GetComponent<UiButton>()!);
        Assert.Equal("Sound: OFF", Pause.sfxLabel.Text);

        // Reopened, the menu still tells the truth.
        Pause.OpenClose();
        h.Frame();
        Pause.OpenClose();
        h.Frame();
        Assert.Equal("Music: OFF", Pause.musicLabel.Text);
        h.Click(Pause.GameObject.Find("MuteMusic")!.GetComponent<UiButton>()!);
        Assert.Equal("Music: ON", Pause.musicLabel.Text);
    }

    [Fact]
    public void An_entry_the_purse_cannot_pay_shows_its_price_in_red_and_shakes_it_when_pressed()
    {
        // The 60 gold must cover a Tree and then one Willow, but after the Tree not a Pine, and
        // after the Willow not a second one. A change of prices may call for another starting sum.
        using var h = ShopWorld.Start(r => r.gold = 60);
        h.BuyFromShop("Tree");
        h.Frame();
        var looks = ShopWorld.Panel.GetComponent<ShopEntries>()!;
        static UiText Label(string entry) => ShopWorld.Entry(entry).Transform.GetChild(0).GameObject.GetComponent<UiText>()!;

        Assert.Equal(ShopEntries.PriceColor, Label("Willow").Color);
        Assert.Equal(ShopEntries.ShortColor, Label("Pine").Color);
        var cantAfford = h.Plays("CantAfford");
        // The label's resting place, read before the press, serves twice: the offset must differ
        // from it during the shake and match its x again afterwards.
        var rest = Label("Pine").Offset;
        h.BuyFromShop("Pine");
        Assert.Equal(cantAfford + 1, h.Plays("CantAfford"));
        Assert.True(looks.IsShaking(Label("Pine")));
        h.Frames(3);
        Assert.NotEqual(rest, Label("Pine").Offset);
        // A tenth of a second beyond the shake's length, so the check falls after its end.
        h.Seconds(ShopEntries.ShakeSeconds + 0.1f);
        Assert.False(looks.IsShaking(Label("Pine")));
        Assert.Equal(rest.X, Label("Pine").Offset.X, 3);

        // An entry the purse can pay does not shake; once the purse is short, its price turns red.
        h.BuyFromShop("Willow");
        Assert.False(looks.IsShaking(Label("Willow")));
        h.Frame();
        Assert.Equal(ShopEntries.ShortColor, Label("Willow").Color);
    }

    [Fact]
    public void A_sold_entry_reads_SOLD_in_its_own_colour()
    {
        // The record already owns the first shovel tier, so the entry must read as sold on
        // opening, with no purchase made.
        using var h = ShopWorld.Start(r => r.shovelTier = 1);
        ShopWorld.TheShop.OpenCloseShop();
        h.Frame();
        var label = ShopWorld.Entry("Iron Shovel").Transform.GetChild(0).GameObject.GetComponent<UiText>()!;
        Assert.Equal("SOLD", label.Text);
        Assert.Equal(ShopEntries.SoldColor, label.Color);
    }
}

/// <summary>How loose things lie in the world: saplings side by side, tools at one size wherever they are.</summary>
public sealed class LooseThingsTests
{
    [Fact]
    public void Saplings_bought_one_after_another_all_lie_on_the_grass()
    {
        using var h = ShopWorld.Start(r => r.gold = 100);
        for (var i = 0; i < 6; i++)
        {
            h.BuyFromShop("Tree");
        }

        // Gives the saplings time to fall and settle; one resting on another would then be higher
        // than 0.1.
        h.Seconds(4f);
        var saplings = h.Level.Objects.Where(o => o.Label == "Tree" && o.Transform.Parent == null && o.Exists).ToList();
        // Must come before the check on all of them, which would pass on an empty list.
        Assert.Equal(6, saplings.Count);
        Assert.All(saplings, s => Assert.True(s.Transform.Position.Y < 0.1f, $"a sapling stands on another at {s.Transform.Position}"));
    }

    [Fact]
    public void The_shovel_looks_the_same_size_lying_in_the_hand_and_thrown()
    {
        using var h = ShopWorld.Start();
        var player = PlayerMovement.Instance!;
        var shovel = Shovel.Instance!.GameObject;
        var picture = shovel.GetComponentInChildren<SpriteRenderer>()!;
        // The world scale includes that of the parents, so a hand that stretched the shovel would
        // show. The absolute value lets a mirrored picture count as the same size.
        float Size() => MathF.Abs(picture.Transform.LossyScale.Y);
        var lying = Size();

        shovel.Transform.Position = player.Transform.Position + new System.Numerics.Vector2(0.2f, 0.3f);
        Assert.True(h.RunUntil(() => player.PlanGrab().Target == shovel, 2f));
        player.GrabButton();
        h.Frame();
        Assert.Same(shovel, player.pickedupTool);
        Assert.Equal(lying, Size(), 3);

        // Size is read a second after the drop, when the shovel has left the hand.
        player.DropButton();
        h.Seconds(1f);
        Assert.Equal(lying, Size(), 3);
    }
}
