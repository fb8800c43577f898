using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>A level being played: its runtime, how one of its frames runs, and a player's hands on its input.</summary>
public sealed class Play(Runtime runtime, Action frame)
{
    public Runtime Runtime => runtime;
    public Level Level => runtime.Level;
    public InputState Input => runtime.Input;
    public PlayerMovement Player => PlayerMovement.Instance ?? throw new InvalidOperationException("the level has no player");

    public void Frame() => frame();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            frame();
        }
    }

    /// <summary>A key pressed for one frame, then that frame.</summary>
    public void Tap(Key key)
    {
        Input.Tap(key);
        frame();
    }

    /// <summary>A key held down for <paramref name="frames"/> frames, then let go.</summary>
    public void Hold(Key key, int frames)
    {
        Input.SetKey(key, true);
        Frames(frames);
        Input.SetKey(key, false);
    }

    /// <summary>A click on an on-screen button: a touch down on it, then up.</summary>
    public void Click(UiButton button)
    {
        Input.TapTouch(RenderLists.ScreenRect(button, Input).Center);
        frame();
        frame();
    }

    /// <summary>Stands the player at <paramref name="x"/>, at rest, and lets a few frames settle it there.</summary>
    public void StandAt(float x)
    {
        Player.Position = new Vector2(x, SampleScene.GroundTop);
        Player.GetRb()!.Velocity = Vector2.Zero;
        Frames(10);
    }
}

/// <summary>
/// A state of play whose frames are counted: the record it starts from, the play that brings the level
/// there (its code warmed by going through the same motions first), and what must still hold after each
/// counted frame.
/// </summary>
/// <param name="Frames">frames counted (at most, where the state ends by itself)</param>
/// <param name="EndsByItself">the state ends on its own (a dig): counting stops at its end</param>
/// <param name="ObjectsComeAndGo">the helpers collect and replant meanwhile: frames in which an object came or went are set apart</param>
public sealed record PlayState(string Name, Action<PlayerSave> Record, Action<Play> Reach, Func<bool> Holds, int Frames,
    bool EndsByItself = false, bool ObjectsComeAndGo = false)
{
    public override string ToString() => Name;
}

/// <summary>What each counted frame allocated, and whether it was steady (no object or component came or went).</summary>
public sealed class CountedFrames(long[] bytes, bool[] steady, int count)
{
    public int Count => count;
    public long Bytes(int frame) => bytes[frame];
    public bool IsSteady(int frame) => steady[frame];
    public int SteadyCount => steady.Take(count).Count(s => s);

    /// <summary>Bytes allocated over the steady frames.</summary>
    public long SteadyBytes => Enumerable.Range(0, count).Where(i => steady[i]).Sum(i => bytes[i]);

    /// <summary>The steady frames' bytes: in all, how many frames allocated and the largest.</summary>
    public string DescribeSteady()
    {
        var frames = Enumerable.Range(0, count).Where(i => steady[i]).Select(i => bytes[i]).ToList();
        return $"{frames.Sum()} B over {frames.Count} steady frames, {frames.Count(b => b > 0)} of them allocating, largest {(frames.Count == 0 ? 0 : frames.Max())} B";
    }
}

/// <summary>The states of play whose frames must allocate nothing once warm, each reached through the player's own keys.</summary>
public static class PlayStates
{
    private const int Steady = 600;

    // A walk of eight seconds at the player's full speed covers about 53 of the first area's slots: from
    // where the player starts, past the tools lying there, to short of its barrier.
    private const int Walk = 480;

    // The slowest kind (about four minutes to grow): the ground stays full of growing trees for a while.
    private const string SlowKind = "Pizza";

    /// <summary>Every steady state, in the order they are reported.</summary>
    public static IReadOnlyList<PlayState> All { get; } = Build();

    public static PlayState Named(string name) => All.Single(s => s.Name == name);

    /// <summary>Plays the state's counted frames, each one's bytes read apart; throws if the state did not hold.</summary>
    /// <param name="counting">told when counting begins (true) and ends (false)</param>
    public static CountedFrames Count(Play play, PlayState state, Action<bool>? counting = null)
    {
        var bytes = new long[state.Frames];
        var steady = new bool[state.Frames];
        var level = play.Level;
        var count = 0;
        counting?.Invoke(true);
        while (count < state.Frames)
        {
            var version = level.StructureVersion;
            var before = System.GC.GetAllocatedBytesForCurrentThread();
            play.Frame();
            var allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
            if (!state.Holds())
            {
                if (state.EndsByItself && count > 0)
                {
                    break;
                }

                throw new InvalidOperationException($"{state.Name}: the state no longer held after {count} counted frames (the player at x {PlayerMovement.Instance?.Position.X:F2})");
            }

            bytes[count] = allocated;
            steady[count] = level.StructureVersion == version;
            count++;
        }

        counting?.Invoke(false);
        return new CountedFrames(bytes, steady, count);
    }

    private static List<PlayState> Build()
    {
        var states = new List<PlayState>
        {
            new("idle", PastTutorial, p => p.Frames(360), () => !Me.walking, Steady),
        };
        foreach (var tool in new string?[] { null, "Shovel", "WateringCan" })
        {
            var held = tool == null ? "empty hand" : tool == "Shovel" ? "shovel" : "watering can";
            states.Add(new($"walking right, {held}", PastTutorial, p => WalkWarm(p, tool, Key.D, 2), () => Walking(1, tool), Walk));
            states.Add(new($"walking left, {held}", PastTutorial, p => WalkWarm(p, tool, Key.A, 3), () => Walking(-1, tool), Walk));
        }

        states.Add(new("digging", PastTutorial, ReachDig, () => Me.digging, Steady, EndsByItself: true));
        // The tree the watering state waters, found as it is reached, for its check.
        Tree? watered = null;
        states.Add(new("watering a growing tree", PastTutorial, p => watered = ReachWatering(p),
            () => Me.watering && Me.currentTree == watered && watered is { Exists: true } t && !t.GetDone(), Steady));
        states.Add(new("helpers working", OwnEverything, HelpersAtWork, () => true, Steady, ObjectsComeAndGo: true));
        states.Add(Over("pause", p => p.Tap(Key.Escape), () => PauseManager.Instance is { IsOpen: true }));
        states.Add(Over("settings", p => PauseThen(p, "Settings"), () => SettingsPanel.Instance is { IsOpen: true }));
        states.Add(Over("stats", p => PauseThen(p, "Stats"), () => StatsPanel.Instance is { IsOpen: true }));
        states.Add(Over("first shop", p => OpenShopAt(p, ShopTuning.ShopkeeperX + 0.6f), () => Shop.Instance is { IsOpen: true }));
        states.Add(Over("upgrade shop", p => OpenShopAt(p, ShopTuning.KestinX + 0.6f), () => KestinShop.Instance is { IsOpen: true }));
        states.Add(Over("second shop", p => OpenShopAt(p, ShopTuning.ShopKeeper2X + 0.6f), () => Shop2.Instance is { IsOpen: true }));
        states.Add(Over("third shop", p => OpenShopAt(p, ShopTuning.ShopKeeper3X + 0.6f), () => Shop3.Instance is { IsOpen: true }));
        return states;
    }

    private static PlayerMovement Me => PlayerMovement.Instance ?? throw new InvalidOperationException("the level has no player");

    /// <summary>Walking that way with that tool in the hand (none for an empty hand), and moving, not pressed against something.</summary>
    private static bool Walking(int direction, string? tool) =>
        Me.walking && Me.GetRb()!.Velocity.X * direction > 1 && Me.pickedupTool?.Label == tool;

    private static GroundGrid Grid => GroundGrid.Instance ?? throw new InvalidOperationException("the level has no ground grid");

    /// <summary>A panel open over the helpers at work, warmed with it open.</summary>
    private static PlayState Over(string panel, Action<Play> open, Func<bool> isOpen) =>
        new($"{panel} open over the helpers", OwnEverything, p =>
        {
            HelpersAtWork(p);
            open(p);
            if (!isOpen())
            {
                throw new InvalidOperationException($"the {panel} panel did not open");
            }

            p.Frames(360);
        }, isOpen, Steady, ObjectsComeAndGo: true);

    public static void PastTutorial(PlayerSave record) => record.tutorial = false;

    /// <summary>A record past the tutorial owning both further areas, the upgrade shop and every helper.</summary>
    public static void OwnEverything(PlayerSave record)
    {
        record.tutorial = false;
        record.secondArea = record.thirdArea = true;
        record.kestin = true;
        record.vosker = record.fennor = record.sabel = record.wendrik = true;
        record.rusko = record.corvane = record.merrow = record.ostrel = true;
        record.bananaMan = record.pellam = record.quillan = record.treeman = true;
    }

    /// <summary>Picks up the level's own tool lying where the level puts it, with the grab key.</summary>
    public static void PickUp(Play play, string tool)
    {
        play.StandAt(tool == "Shovel" ? ShopTuning.ShovelX : ShopTuning.WateringCanX);
        play.Tap(Key.E);
        play.Frame();
        if (play.Player.pickedupTool?.Label != tool)
        {
            throw new InvalidOperationException($"the player did not pick up the {tool}");
        }
    }

    /// <summary>
    /// Walks the route right and back (and right again for a walk left) to warm it, then holds the key
    /// of the counted walk, which covers the same ground.
    /// </summary>
    private static void WalkWarm(Play play, string? tool, Key counted, int warmLegs)
    {
        play.Frames(60);
        if (tool != null)
        {
            PickUp(play, tool);
        }

        play.StandAt(SampleScene.PlayerStart.X);
        for (var leg = 0; leg < warmLegs; leg++)
        {
            play.Hold(leg % 2 == 0 ? Key.D : Key.A, Walk);
        }

        play.Input.SetKey(counted, true);
        play.Frames(20);
    }

    /// <summary>Two whole digs a few slots apart, then the grab key pressed for a third: its first frame is counted too.</summary>
    private static void ReachDig(Play play)
    {
        play.Frames(60);
        PickUp(play, "Shovel");
        foreach (var slot in new[] { 12, 15 })
        {
            play.StandAt(slot);
            play.Tap(Key.E);
            if (!play.Player.digging)
            {
                throw new InvalidOperationException($"no dig began at slot {slot}");
            }

            for (var i = 0; i < 60 * 60 && play.Player.digging; i++)
            {
                play.Frame();
            }
        }

        play.StandAt(18);
        play.Input.Tap(Key.E);
    }

    /// <summary>A growing tree in the slot in front of the player, watered with the level's can.</summary>
    private static Tree ReachWatering(Play play)
    {
        play.Frames(60);
        var tree = PlantGrowing(play.Level, 12);
        PickUp(play, "WateringCan");
        play.StandAt(11.2f);
        play.Hold(Key.D, 1);
        play.Frames(30);
        play.StandAt(11.2f);
        play.Tap(Key.E);
        if (!play.Player.watering || play.Player.currentTree != tree)
        {
            throw new InvalidOperationException("the player is not watering the tree in front");
        }

        play.Frames(300);
        return tree;
    }

    /// <summary>Every slot holding a growing tree and every helper at work on it, for a few seconds.</summary>
    public static void HelpersAtWork(Play play)
    {
        play.Frames(360);
        for (var x = 0; x < Grid.MapSize; x++)
        {
            if (Grid.At(x) == null)
            {
                PlantGrowing(play.Level, x);
            }
        }

        play.Frames(360);
    }

    /// <summary>A sapling of the slowest kind planted in slot x the way the grid plants one, taking root at once.</summary>
    public static Tree PlantGrowing(Level level, int x, string kind = SlowKind)
    {
        var tree = level.Instantiate(Grid.allTrees.First(t => t.Name == kind), new Vector2(x, 1));
        Grid.PlantTree(x, tree);
        var grows = tree.GetComponent<Tree>()!;
        grows.PlantTree();
        return grows;
    }

    private static void PauseThen(Play play, string row)
    {
        play.Tap(Key.Escape);
        play.Frame();
        var pause = PauseManager.Instance ?? throw new InvalidOperationException("the level has no pause menu");
        var button = pause.GameObject.Find(row)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"the pause menu has no {row} row");
        play.Click(button);
    }

    /// <summary>Stands beside a keeper and opens the shop with the grab key.</summary>
    private static void OpenShopAt(Play play, float x)
    {
        play.StandAt(x);
        play.Tap(Key.E);
        play.Frame();
    }
}
