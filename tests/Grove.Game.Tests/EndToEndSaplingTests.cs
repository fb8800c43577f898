using System.Numerics;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>Saplings bought and not planted yet are the player's: however the game ends, they are there at the next start.</summary>
public sealed class EndToEndSaplingTests : IDisposable
{
    private const int PlantedSlot = 16;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-saplings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public enum Ending
    {
        /// <summary>"Save &amp; Exit" of the pause menu.</summary>
        PauseMenuExit,

        /// <summary>The window closes: the quit hooks run.</summary>
        WindowClose,

        /// <summary>A termination signal: the quit hooks run and the level is torn down.</summary>
        Terminated,

        /// <summary>The process dies after a store: no quit hook runs.</summary>
        KilledAfterStore,
    }

    /// <summary>A sapling as the test sees it: kind, keeper and place.</summary>
    private readonly record struct Seen(string Kind, SaplingKeeper Keeper, Vector2 At);

    [Theory]
    [InlineData(Ending.PauseMenuExit, false)]
    [InlineData(Ending.WindowClose, true)]
    [InlineData(Ending.Terminated, false)]
    [InlineData(Ending.KilledAfterStore, true)]
    public void Bought_saplings_come_back_where_they_lay_after_each_way_of_ending(Ending ending, bool onDisk)
    {
        var record = Veteran(200_000);
        record.bananas = 200_000;
        record.firstBanana = record.secondArea = record.thirdArea = true;
        var memory = StoredRecord(record);
        var disk = onDisk ? OpenDisk(memory) : null;

        List<Seen> expected;
        string[] free;
        var play = new EndToEndPlay(memory, disk);
        {
            var h = play.H;
            // A sapling planted is in the layout, and must not come back loose as well.
            play.BuyDigAndPlant(PlantedSlot);

            play.OpenShop();
            h.BuyFromShop("Bjork");
            h.BuyFromShop("Willow");
            h.Click(ShopWorld.Button("Close"));

            OpenAt(play, ShopKeeper3.Instance!, Shop3.Instance!);
            h.BuyFrom(3, "Pizza");
            h.Click(LaterShopWorld.PanelOf(3).Find("Close")!.GetComponent<UiButton>()!);
            // The pizza sapling falls through the ground: it comes back at its keeper.
            var pizza = Loose().Single(s => s.GameObject.Name == "Pizza");
            pizza.GameObject.Transform.Position = new Vector2(100, -30);
            h.Frame();

            OpenAt(play, ShopKeeper2.Instance!, Shop2.Instance!);
            h.BuyFrom(2, "Blue");
            h.Click(LaterShopWorld.PanelOf(2).Find("Close")!.GetComponent<UiButton>()!);
            h.Seconds(2);

            if (ending == Ending.KilledAfterStore)
            {
                // The last store before the end, from the pause menu, once the blue sapling has landed.
                play.Press(Key.Escape);
                h.Click(PauseManager.Instance!.GameObject.Find("Save")!.GetComponent<UiButton>()!);
                play.Press(Key.Escape);
            }
            else
            {
                // Carried when the game ends: it comes back where the hand held it.
                play.PickUp(Loose().Single(s => s.GameObject.Name == "Willow").GameObject);
            }

            expected = SeenNow();

            free = [.. Shop.Instance!.freeTrees.Select(t => t.Name).Order()];
            End(play, ending);
            disk?.Dispose();
        }

        using var again = new EndToEndPlay(memory, onDisk ? OpenDisk(null) : null);
        var keeper3 = ShopKeeper3.Instance!.Position;
        var back = SeenNow();
        Assert.Equal(expected.Count, back.Count);
        foreach (var (was, now) in expected.Zip(back))
        {
            Assert.Equal((was.Kind, was.Keeper), (now.Kind, now.Keeper));
            var at = was.Kind == "Pizza" ? keeper3 : was.At;
            Assert.True(Vector2.Distance(at, now.At) < 0.05f, $"the {was.Kind} sapling lay at {was.At} and is back at {now.At}");
        }

        Assert.Equal(["Bjork", "Blue", "Pizza", "Willow"], back.Select(s => s.Kind).Order());
        Assert.Equal(free, Shop.Instance!.freeTrees.Select(t => t.Name).Order());
        Assert.True(again.H.RunUntil(() => Grid.At(PlantedSlot)?.GetComponent<World.Tree>() is { IsPlanted: true }, 3f));
        Assert.Equal(1, Grid.GetTreesCurrently());
        Assert.Equal(4, Loose().Count);
    }

    [Fact]
    public void A_kept_free_sapling_still_keeps_a_second_one_away()
    {
        var memory = new MemoryPreferenceStore();
        using (var play = new EndToEndPlay(memory))
        {
            play.OpenShop();
            play.ClickBuy();
            Assert.Equal(0, play.Stored.gold);
        }

        using var again = new EndToEndPlay(memory);
        var kept = Assert.Single(Shop.Instance!.freeTrees);
        Assert.Equal("Tree", kept.Name);
        again.H.Seconds(12);
        Assert.Same(kept, Assert.Single(Shop.Instance.freeTrees));
        Assert.Single(again.H.Level.Objects, o => o.Exists && o.GetComponent<World.Tree>() != null);
    }

    private FilePreferenceStore OpenDisk(MemoryPreferenceStore? from)
    {
        var store = new FilePreferenceStore(dir, new Log());
        if (from != null)
        {
            store.SetString(SaveManager.Key, from.GetString(SaveManager.Key)!);
        }

        return store;
    }

    private static void OpenAt(EndToEndPlay play, Behaviour keeper, IShopPanel shop)
    {
        play.WalkTo(keeper.Position.X + 0.6f);
        play.Grab();
        Assert.True(shop.IsOpen, $"grab beside {keeper.GameObject.Name} opened nothing");
    }

    private static void End(EndToEndPlay play, Ending ending)
    {
        switch (ending)
        {
            case Ending.PauseMenuExit:
                play.Press(Key.Escape);
                play.H.Click(PauseManager.Instance!.GameObject.Find("Exit")!.GetComponent<UiButton>()!);
                Assert.Equal(0, play.H.Runtime.ExitCode);
                play.Dispose();
                break;
            case Ending.WindowClose:
                play.H.Runtime.RunQuitHooks();
                play.Dispose();
                break;
            case Ending.Terminated:
                play.H.Runtime.Shutdown();
                play.Dispose();
                break;
            case Ending.KilledAfterStore:
                // Whatever the last store asked for has reached the disk; then nothing more runs.
                Assert.True(play.H.Services.Prefs.Flush(TimeSpan.FromSeconds(30)));
                Assert.Equal(0, play.H.Log.ExceptionCount);
                // A new process knows nothing of the dead one's save store.
                SaveManager.Instance = null;
                break;
        }
    }

    private static List<ShopSapling> Loose() =>
        [.. LooseSaplings.Instance!.Tracked.Where(s => s.GameObject.GetComponent<World.Tree>() is { IsPlanted: false })];

    private static List<Seen> SeenNow() => [.. Loose().Select(s => new Seen(s.GameObject.Name, s.keeper, s.Position))];
}
