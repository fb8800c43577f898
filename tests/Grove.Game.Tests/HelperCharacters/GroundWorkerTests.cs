/*
 * Checks the diggers and collectors that walk the ground: when they count as arrived, what they do
 * there, where they may dig and how upgrades change them. Most tests spawn a helper, which runs
 * one frame, then use Place and a hand-set targetX to override whatever it chose in that frame.
 * The next frame therefore starts from a known position and goal. A targetX of -1 means the helper
 * has no target.
 */
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using static Grove.Game.Tests.HelperCharacters.HelperFixture;

namespace Grove.Game.Tests.HelperCharacters;

public class GroundWorkerTests
{
    [Theory]
    [InlineData(19.5f, 20, true)] // exactly 0.5 short: arrived, and 19.5 rounds to the even slot 20
    [InlineData(20.5f, 20, true)] // exactly 0.5 past: arrived, 20.5 rounds to 20
    [InlineData(19.4f, 20, false)]
    [InlineData(20.6f, 20, false)]
    public void A_digger_digs_once_within_half_a_unit_of_its_target_bounds_included(float x, int target, bool digs)
    {
        using var h = Start();
        var vosker = Spawn<Vosker>(h, "Vosker", x);
        // Spawning has already run a frame in which the helper could move, so it is put back to
        // make the distance exact to the half unit.
        Place(vosker, x);
        vosker.targetX = target;
        h.Frame();

        Assert.Equal(digs, vosker.digging);
        Assert.Equal(digs, vosker.d);
        // A digger still on its way has not recorded a slot, so the field keeps its initial 0.
        Assert.Equal(digs ? target : 0, vosker.currentDiggingX);
        Assert.Equal(!digs, vosker.walking);
        if (digs)
        {
            // Just over the three seconds a dig takes without the upgrade.
            h.Seconds(3.1f);
            Assert.Equal("Hole", WorldFixture.Grid.At(target)?.Label);
            // Done: the target was dropped and the next one looked for.
            Assert.NotEqual(target, vosker.targetX);
            Assert.False(vosker.d);
        }
    }

    [Fact]
    public void A_refused_dig_drops_the_target_in_the_same_frame_and_searches_on_the_next()
    {
        using var h = Start();
        var vosker = Spawn<Vosker>(h, "Vosker", 0.2f);
        Place(vosker, 0.2f);
        vosker.targetX = 0; // the searches offer slot 0, where no hole may be made
        h.Frame();

        Assert.False(vosker.digging);
        Assert.False(vosker.d);
        // The search does not happen in the frame of the refusal, so the cleared target can be
        // seen here.
        Assert.Equal(-1, vosker.targetX);
        h.Frame();
        // Slot 0 is within this range because the search may offer it again; the check below is
        // what proves that no hole was made there.
        Assert.InRange(vosker.targetX, 0, 49);
        Assert.Null(WorldFixture.Grid.At(0));
    }

    [Fact]
    public void Diggers_dig_only_in_their_own_area()
    {
        // The second and third areas must be open for Rusko and BananaMan to have ground to dig.
        // Each digger starts inside a stretch where holes are forbidden, at 27, 78 and 128, so it
        // has to walk out before it digs.
        using var h = Start(r => { r.secondArea = true; r.thirdArea = true; });
        Spawn<Vosker>(h, "Vosker", 27);
        Spawn<Rusko>(h, "Rusko", 78);
        Spawn<BananaMan>(h, "BananaMan", 128);
        // At three seconds a dig this leaves time for fewer than ten holes each, walking included.
        h.Seconds(30);

        var holes = Enumerable.Range(0, 150).Where(x => WorldFixture.Grid.At(x)?.Label == "Hole").ToList();
        Assert.Contains(holes, x => x < 50);
        Assert.Contains(holes, x => x is >= 53 and <= 98);
        Assert.Contains(holes, x => x >= 103);
        // These are the gap in each area and the strip between the second and third; a single hole
        // in any of them fails the test.
        Assert.DoesNotContain(holes, x => x is (>= 22 and <= 29) or (>= 72 and <= 78) or (>= 99 and <= 102) or (>= 122 and <= 128));
    }

    [Fact]
    public void A_collector_collects_on_arrival_and_is_paid_like_the_player()
    {
        // Starting from zero makes the gold read below equal to the reward of this one tree.
        using var h = Start(r => r.gold = 0);
        WorldFixture.PlantGrown(h, 20);
        var wendrik = Spawn<Wendrik>(h, "Wendrik", 19.6f);
        // 0.4 short of the tree, so it is within reach at once and a single frame is enough to
        // collect.
        Place(wendrik, 19.6f);
        wendrik.targetX = 20;
        h.Frame();

        Assert.Equal(-1, wendrik.targetX);
        Assert.False(wendrik.walking);
        Assert.Equal(Levels.Tuning.Of("Tree").GoldReward, ShopWorld.Saved.gold);
        Assert.Equal(1, ShopWorld.Saved.trees);
        // The reward is booked in the frame of arrival, while the slot is checked as empty one
        // frame later.
        h.Frame();
        Assert.Null(WorldFixture.Grid.At(20));
    }

    [Fact]
    public void A_collector_whose_tree_is_taken_on_the_way_finds_nothing_and_moves_on()
    {
        using var h = Start(r => r.gold = 0);
        WorldFixture.PlantGrown(h, 20);
        var merrow = Spawn<Wendrik>(h, "Wendrik", 10);
        Place(merrow, 10);
        merrow.targetX = 20;
        h.Frame();
        Assert.True(merrow.walking);

        // The player is quicker.
        WorldFixture.Grid.CollectTree(20);
        // Taken after the player's collection, so it already includes that reward; the helper must
        // add nothing to it, and the tree count stays at the player's one.
        var paid = ShopWorld.Saved.gold;
        Assert.True(h.RunUntil(() => merrow.targetX != 20, 10));
        Assert.Equal(paid, ShopWorld.Saved.gold);
        Assert.Equal(1, ShopWorld.Saved.trees);
        // The helper gave up the target only on reaching the slot, not when the tree vanished. The
        // range is the half unit of arrival plus a little for movement.
        Assert.InRange(merrow.Position.X, 19.4f, 20.6f);
    }

    [Fact]
    public void A_ground_helper_without_work_stands_and_asks_again_every_frame()
    {
        using var h = Start();
        var wendrik = Spawn<Wendrik>(h, "Wendrik", 30);
        for (var i = 0; i < 30; i++)
        {
            h.Frame();
            // Checked after each frame, so a target held for even one frame would fail.
            Assert.Equal(-1, wendrik.targetX);
        }

        Assert.InRange(wendrik.Position.X, 29.9f, 30.1f);
    }

    [Fact]
    public void Vosker_digs_in_one_second_once_his_upgrade_is_bought_and_a_running_dig_keeps_its_timer()
    {
        using var h = Start(r => { r.kestin = true; r.gold = 1000; });
        var vosker = Spawn<Vosker>(h, "Vosker", 10);
        Place(vosker, 10);
        vosker.targetX = 10;
        h.Frame();
        Assert.True(vosker.digging);
        Assert.Equal(3, vosker.digTime);

        KestinShop.Instance!.BuyUpgrade(KestinShop.VoskerUpgradePrice);
        Assert.Equal(1, vosker.digTime);
        // 1.5 s is past the new dig time but short of the old one, which tells the two apart; the
        // 1.6 s that follow bring the total to 3.1 s.
        h.Seconds(1.5f);
        Assert.True(vosker.digging, "the dig under way keeps its three seconds");
        h.Seconds(1.6f);
        Assert.False(vosker.digging);

        // The next dig takes one second.
        h.Frame();
        // The frame before may have given the digger a new target, so position and target are set
        // again for the second dig.
        Place(vosker, 14);
        vosker.targetX = 14;
        vosker.d = false;
        h.Frame();
        Assert.True(vosker.digging);
        h.Seconds(1.05f);
        Assert.Equal("Hole", WorldFixture.Grid.At(14)?.Label);
    }

    [Theory]
    [InlineData("Vosker", "voskerUpgrade")]
    [InlineData("Wendrik", "wendrikUpgrade")]
    [InlineData("Quillan", "fennorUpgrade")]
    public void A_helper_set_up_after_its_upgrade_was_bought_starts_with_it(string helper, string flag)
    {
        // The flag is set by field name before the first frame; a name that PlayerSave lacks would
        // throw here.
        using var h = Start(r => typeof(Grove.Game.State.PlayerSave).GetField(flag)!.SetValue(r, true));
        // Asking for the base type Actor lets one test serve three helper classes. Quillan is
        // paired with fennorUpgrade, the flag he reads for his speed.
        var made = Spawn<Characters.Actor>(h, helper, 30);
        if (helper == "Vosker")
        {
            Assert.Equal(1, made.digTime);
        }
        else
        {
            Assert.Equal(Collector.UpgradedMaxSpeed, made.maxSpeed);
        }
    }

    [Fact]
    public void Wendrik_speeds_up_at_purchase_but_Quillan_only_at_his_next_set_up()
    {
        using var h = Start(r => { r.kestin = true; r.gold = 100_000; });
        var wendrik = Spawn<Wendrik>(h, "Wendrik", 30);
        var quillan = Spawn<Quillan>(h, "Quillan", 130);
        var slow = Levels.HelperTable.Of("Quillan").MaxSpeed;
        Assert.Equal(Levels.HelperTable.Of("Wendrik").MaxSpeed, wendrik.maxSpeed);
        // Without a real difference between the two speeds, the checks after the purchases would
        // prove nothing.
        Assert.True(slow < Collector.UpgradedMaxSpeed);

        KestinShop.Instance!.BuyUpgrade(KestinShop.WendrikUpgradePrice);
        KestinShop.Instance.OpenCloseShop();
        KestinShop.Instance.BuyUpgrade(KestinShop.FennorUpgradePrice);
        Assert.Equal(Collector.UpgradedMaxSpeed, wendrik.maxSpeed);
        // The Quillan already at work keeps his old speed although the upgrade is bought; one
        // spawned afterwards gets the new speed as he is set up.
        Assert.Equal(slow, quillan.maxSpeed);
        Assert.Equal(Collector.UpgradedMaxSpeed, Spawn<Quillan>(h, "Quillan", 131).maxSpeed);
    }
}
