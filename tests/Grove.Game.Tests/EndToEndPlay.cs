using Grove.Game.Audio;
using Grove.Game.Characters;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// The real game level driven the way a player drives it: keys and on-screen buttons through the
/// input layer, and the record read back from the stored "save" text.
/// </summary>
internal sealed class EndToEndPlay : IDisposable
{
    private const int MaxWalkFrames = 60 * 30;

    /// <summary>A level started from the stored text of <paramref name="prefs"/> (a new game when it holds none), past its first frame.</summary>
    /// <param name="store">a store to start from instead of <paramref name="prefs"/> (the real file store)</param>
    public EndToEndPlay(MemoryPreferenceStore? prefs = null, IPreferenceStore? store = null)
    {
        H = new GameHarness(prefs: prefs, store: store);
        H.Frame();
    }

    /// <summary>A preference store holding <paramref name="record"/> as the game stores it.</summary>
    public static MemoryPreferenceStore StoredRecord(PlayerSave record)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveManager.Key, SaveManager.Serialize(record));
        return prefs;
    }

    /// <summary>A record past the tutorial, with gold to spend.</summary>
    public static PlayerSave Veteran(int gold = 100) => new() { tutorial = false, gold = gold };

    public GameHarness H { get; }

    public static PlayerMovement Player => PlayerMovement.Instance ?? throw new InvalidOperationException("no player");

    public static GroundGrid Grid => GroundGrid.Instance ?? throw new InvalidOperationException("no ground grid");

    public float X => Player.Position.X;

    /// <summary>The record as it stands in storage, not as it is in memory.</summary>
    public PlayerSave Stored =>
        SaveManager.Deserialize<PlayerSave>(H.Prefs.GetString(SaveManager.Key) ?? throw new InvalidOperationException("nothing stored"))!;

    /// <summary>How many times the manager's source of the named sound was started.</summary>
    public static int Plays(string sound) =>
        AudioManager.Instance!.sounds.Single(s => s.name == sound).source!.PlayCount;

    /// <summary>Presses a key for one frame and lets it go for one, so that the next press counts again.</summary>
    public void Press(Key key)
    {
        H.Input.Tap(key);
        H.Frames(2);
    }

    public void Grab() => Press(Key.Space);

    public void Drop() => Press(Key.Q);

    public UiButton GrabButton => H.Level.Find("MobileControls")!.Find("GrabButton")!.GetComponent<UiButton>()!;

    /// <summary>
    /// Walks with A and D until the player comes to rest within a quarter unit of <paramref name="x"/>:
    /// keys are let go early enough for the idle braking to stop there.
    /// </summary>
    public void WalkTo(float x)
    {
        var body = Player.rb!;
        for (var i = 0; i < MaxWalkFrames; i++)
        {
            var v = body.Velocity.X;
            // Braking divides the speed by 1.1 each frame: the slide is about 11 frames' worth.
            var stopsAt = X + v * GameHarness.Step * 11f;
            var off = x - stopsAt;
            if (MathF.Abs(x - X) < 0.25f && MathF.Abs(v) < 0.05f)
            {
                Release();
                return;
            }

            H.Input.SetKey(Key.D, off > 0.15f);
            H.Input.SetKey(Key.A, off < -0.15f);
            H.Frame();
        }

        Release();
        throw new InvalidOperationException($"The player did not get to {x} (stands at {X}).");
    }

    /// <summary>Walks until the player's slot is <paramref name="slot"/>.</summary>
    public void WalkToSlot(int slot)
    {
        WalkTo(slot);
        Assert.Equal(slot, Player.Slot);
    }

    private void Release()
    {
        H.Input.SetKey(Key.A, false);
        H.Input.SetKey(Key.D, false);
        H.Frame();
    }

    /// <summary>Walks up to the first shopkeeper and grabs: his shop opens.</summary>
    public void OpenShop()
    {
        WalkTo(Shopkeeper.Instance!.Position.X + 0.5f);
        Grab();
        Assert.True(Shop.Instance!.IsOpen);
    }

    /// <summary>Clicks the buy button of an entry on the open shop's first page (the plain sapling unless told).</summary>
    public void ClickBuy(string entry = "Tree") =>
        H.Click(ShopWorld.Entry(entry).GameObject.Find("Buy")!.GetComponent<UiButton>()!);

    public void CloseShop()
    {
        H.Click(ShopWorld.Button("Close"));
        Assert.False(Shop.Instance!.IsOpen);
    }

    /// <summary>Walks to the tool and grabs it; the hand then holds exactly that tool.</summary>
    public void PickUp(GameObject tool)
    {
        WalkTo(tool.Position.X);
        Grab();
        Assert.Same(tool, Player.pickedupTool);
    }

    /// <summary>With the shovel in the hand, digs in the player's slot and waits for the hole.</summary>
    public void DigHere()
    {
        var slot = Player.Slot;
        Grab();
        Assert.True(Player.digging);
        Assert.True(H.RunUntil(() => Grid.At(slot) is { Label: "Hole" }, 6f), "no hole was dug");
    }

    /// <summary>
    /// From the world as a player finds it: buys a sapling of the first page, digs a hole at
    /// <paramref name="slot"/> with the world's shovel, then carries the sapling there and plants it.
    /// Returns the planted tree.
    /// </summary>
    public Tree BuyDigAndPlant(int slot, string entry = "Tree")
    {
        OpenShop();
        ClickBuy(entry);
        var sapling = Shop.Instance!.freeTrees.Single();
        CloseShop();

        PickUp(Shovel.Instance!.GameObject);
        WalkToSlot(slot);
        DigHere();
        Drop();
        Assert.Null(Player.pickedupTool);

        H.Frames(60);
        PickUp(sapling);
        WalkToSlot(slot);
        Grab();
        Assert.Same(sapling, Grid.At(slot));
        var tree = sapling.GetComponent<Tree>()!;
        Assert.True(tree.IsPlanted);
        return tree;
    }

    public void Dispose() => H.Dispose();
}
