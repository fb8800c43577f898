using System.Numerics;
using Grove.Game.Autoplay;
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using static Grove.Game.Tests.HelperCharacters.HelperFixture;

namespace Grove.Game.Tests.HelperCharacters;

public class BotViewTests
{
    [Fact]
    public void The_bot_sees_the_worlds_tools_and_loose_saplings_never_the_helpers_tools_or_their_falling_saplings()
    {
        using var h = Start(r => r.secondArea = true);
        // Helpers made before the look: their shovel and can carry the same labels as the world's.
        Spawn<Vosker>(h, "Vosker", 6);
        Spawn<Fennor>(h, "Fennor", 8);
        var ostrel = Spawn<Ostrel>(h, "Ostrel", 40);
        var view = new BotView(h.Runtime);

        Assert.Same(Shovel.Instance!.GameObject, BotView.Tool("Shovel"));
        Assert.Same(Watering.Instance!.GameObject, BotView.Tool("WateringCan"));

        var falling = SaplingDrop.Drop(ostrel, null, ostrel.trees, ostrel.trees.Length)!;
        falling.Position = new Vector2(40, 3);
        var lying = h.Level.Instantiate(WorldFixture.Grid.allTrees[0], new Vector2(12, 1));
        h.Frame();
        var loose = view.LooseSaplings(0, 70);
        Assert.Contains(lying, loose);
        Assert.DoesNotContain(falling, loose);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)] // the first keeper stands left of the ground, so slot 1 can be dug
    [InlineData(3, false)]
    [InlineData(23, false)] // beside Kestin, who is not bought
    public void Slots_where_a_grab_opens_a_shop_are_known(int slot, bool beside)
    {
        using var h = Start();
        Assert.Equal(beside, BotView.BesideKeeper(slot));
    }
}
