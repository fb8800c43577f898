using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Platform;

namespace Grove.Game.Tests.HelperCharacters;

/// <summary>A helper bought in a shop hops off its keeper and lands beside him, in his area, then walks at its own pace.</summary>
public class HelperArrivalTests
{
    public static TheoryData<int, string> Bought => new()
    {
        { 1, "Vosker" }, { 1, "Fennor" }, { 1, "Sabel" }, { 1, "Wendrik" },
        { 2, "Rusko" }, { 2, "Corvane" }, { 2, "Merrow" }, { 2, "Ostrel" },
        { 3, "BananaMan" }, { 3, "Pellam" }, { 3, "Quillan" }, { 3, "TreeMan" },
    };

    [Theory]
    [MemberData(nameof(Bought))]
    public void A_bought_helper_comes_down_beside_its_keeper_and_walks_from_there(int shop, string name)
    {
        using var h = ShopWorld.Start(r => { r.gold = 60_000_000; r.bananas = 60_000_000; r.tutorial = false; });
        if (shop == 1)
        {
            h.BuyFromShop(name);
        }
        else
        {
            h.BuyFrom(shop, name);
        }

        var keeper = shop switch { 1 => Shopkeeper.Instance!.Position.X, 2 => ShopKeeper2.Instance!.Position.X, _ => ShopKeeper3.Instance!.Position.X };
        var (areaFrom, areaTo) = shop switch
        {
            1 => (SampleScene.LeftWallX, ShopTuning.BlockerX),
            2 => (ShopTuning.BlockerX, ShopTuning.Blocker2X),
            _ => (ShopTuning.Blocker2X, 149.5f),
        };
        var helper = Assert.Single(h.Level.Objects, o => o.Name == name && o.Transform.Parent == null);
        var body = helper.GetComponent<Body>()!;
        var topSpeed = helper.GetComponent<Actor>()?.maxSpeed ?? 0f;

        // The hop is over once the helper stands on the ground no faster than it walks.
        float? landed = null;
        for (var frame = 0; frame < 240 && landed == null; frame++)
        {
            h.Frame();
            if (helper.Position.Y < 0.1f && MathF.Abs(body.Velocity.Y) < 0.05f && MathF.Abs(body.Velocity.X) <= topSpeed + 0.1f)
            {
                landed = helper.Position.X;
            }
        }

        Assert.NotNull(landed);
        Assert.InRange(landed.Value - keeper, -3f, 3f);
        Assert.InRange(landed.Value, areaFrom, areaTo);

        for (var frame = 0; frame < 180; frame++)
        {
            h.Frame();
            Assert.True(MathF.Abs(body.Velocity.X) <= topSpeed + 0.1f, $"{name} moves at {body.Velocity.X:F2} at {helper.Position.X:F2}");
            Assert.InRange(helper.Position.X, areaFrom, areaTo);
        }

        // Three seconds on it walks to work of its own accord, or, with nothing to do, stands where it landed.
        if (helper.GetComponent<Actor>() is not { walking: true })
        {
            Assert.InRange(MathF.Abs(body.Velocity.X), 0f, 0.05f);
            Assert.InRange(helper.Position.X - keeper, -3f, 3f);
        }
    }
}
