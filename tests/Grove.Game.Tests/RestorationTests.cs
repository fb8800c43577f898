/*
 * Starts the game from records with chosen purchases and checks that tools, visitors and barriers
 * in the level match them. ShopWorld.Start takes an optional change to the record and returns a
 * running harness, whose level is then inspected by name or through static Instance members. Those
 * statics belong to the harness now running, so each one is disposed before another starts. One
 * test carries a save from one harness to the next, and the last checks that disposal clears the
 * statics.
 */
using Grove.Game.Levels;
using Grove.Game.Levels.Art;
using Grove.Game.Shops;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests;

public class RestorationTests
{
    [Fact]
    public void A_new_game_shows_no_purchase()
    {
        using var h = ShopWorld.Start();
        // A tool's object name is a number that depends on its tier: both start at "4", then the
        // shovel goes to 3 and 1 and the can to 9 and 16.
        Assert.Equal("4", Shovel.Instance!.GameObject.Name);
        Assert.Equal("4", Watering.Instance!.GameObject.Name);
        Assert.True(h.Level.Find("blocker")!.ActiveSelf);
        Assert.True(h.Level.Find("blocker2")!.ActiveSelf);
        // Visitors not yet bought are present but inactive, so Instance and Find must return
        // inactive objects for these checks to work.
        Assert.False(Kestin.Instance!.GameObject.ActiveSelf);
        Assert.False(h.Level.Find("Tarrow")!.ActiveSelf);
        Assert.False(h.Level.Find("Golwin")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "4", "4")]
    [InlineData(1, "3", "9")]
    [InlineData(2, "1", "16")]
    public void The_tools_take_the_look_and_working_value_of_their_tier(int tier, string shovelName, string canName)
    {
        using var h = ShopWorld.Start(r =>
        {
            r.shovelTier = tier;
            r.wateringTier = tier;
        });
        var shovel = Shovel.Instance!.GameObject;
        var can = Watering.Instance!.GameObject;
        Assert.Equal(shovelName, shovel.Name);
        Assert.Equal(canName, can.Name);
        // The tier is used directly as the index into the sprite lists, so their order has to
        // follow the tiers.
        Assert.Equal(SpriteNames.Shovels[tier], shovel.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(SpriteNames.WateringCans[tier], can.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Name);
        // Unlike the name, the label is the same in every tier, so it identifies the kind of tool.
        Assert.Equal("Shovel", shovel.Label);
        Assert.Equal("WateringCan", can.Label);
        // The order of children matters: the first must be the one with the Equipment layer and
        // the trigger shape.
        Assert.Equal("Equipment", shovel.Transform.GetChild(0).GameObject.LayerName);
        Assert.True(shovel.Transform.GetChild(0).GameObject.GetComponent<BoxShape>()!.IsTrigger);
    }

    [Fact]
    public void A_tier_out_of_range_in_an_edited_record_falls_back_to_the_nearest_tier()
    {
        using var h = ShopWorld.Start(r =>
        {
            // Tiers run from 0 to 2, so 7 becomes 2, a shovel named "1", and -3 becomes 0, a can
            // named "4".
            r.shovelTier = 7;
            r.wateringTier = -3;
        });
        Assert.Equal("1", Shovel.Instance!.GameObject.Name);
        Assert.Equal("4", Watering.Instance!.GameObject.Name);
    }

    [Fact]
    public void Bought_visitors_and_areas_come_back()
    {
        using var h = ShopWorld.Start(r =>
        {
            r.kestin = true;
            r.tarrow = true;
            r.golwin = true;
            r.secondArea = true;
            r.thirdArea = true;
        });
        Assert.True(Kestin.Instance!.GameObject.ActiveInHierarchy);
        Assert.True(h.Level.Find("Tarrow")!.ActiveSelf);
        Assert.True(h.Level.Find("Golwin")!.ActiveSelf);
        Assert.False(h.Level.Find("blocker")!.ActiveSelf);
        Assert.False(h.Level.Find("blocker2")!.ActiveSelf);
    }

    [Fact]
    public void The_third_area_alone_removes_only_its_own_barrier()
    {
        // Sets the third area without the second, which shows that each flag controls its own
        // barrier.
        using var h = ShopWorld.Start(r => r.thirdArea = true);
        Assert.True(h.Level.Find("blocker")!.ActiveSelf);
        Assert.False(h.Level.Find("blocker2")!.ActiveSelf);
    }

    [Fact]
    public void A_stored_record_is_restored_when_the_level_loads()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = ShopWorld.Start(r =>
        {
            r.shovelTier = 2;
            r.wateringTier = 1;
            r.kestin = true;
            r.secondArea = true;
        }))
        {
            State.SaveManager.Instance!.Save();
            // Copied while the first harness is still alive, because the second gets a separate
            // store and knows only what this one holds.
            prefs.SetString("save", first.Prefs.GetString("save")!);
        }

        using var h = new GameHarness(prefs: prefs);
        h.Frame();
        Assert.Equal("1", Shovel.Instance!.GameObject.Name);
        Assert.Equal("9", Watering.Instance!.GameObject.Name);
        Assert.True(Kestin.Instance!.GameObject.ActiveInHierarchy);
        Assert.False(h.Level.Find("blocker")!.ActiveSelf);
        // The shop's entry must agree with the restored visitor, or it could be offered for sale
        // again.
        Assert.Equal("SOLD", EntryLabel("Kestin"));
    }

    [Fact]
    public void Keepers_register_at_creation_and_are_forgotten_with_their_level()
    {
        // There is no using here because disposal is itself under test, and no frame is run, so
        // the keepers must register while the level is being created.
        var h = new GameHarness();
        Assert.NotNull(Shopkeeper.Instance);
        Assert.NotNull(ShopKeeper2.Instance);
        Assert.NotNull(ShopKeeper3.Instance);
        Assert.NotNull(Kestin.Instance);
        Assert.Equal(ShopTuning.ShopkeeperX, Shopkeeper.Instance.Position.X);
        h.Dispose();
        Assert.Null(Shopkeeper.Instance);
        Assert.Null(Kestin.Instance);
        Assert.Null(Shop.Instance);
        Assert.Null(Shovel.Instance);
    }
}
