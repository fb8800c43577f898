using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// The game level with its player, run headless. Where the level does not make the player (or the
/// ground) itself yet, the fixture adds them the way the level's builders do.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(int screenWidth = 1280, float playerX = 10f)
    {
        Harness = new GameHarness();
        if (screenWidth != Harness.Input.ScreenWidth)
        {
            // The touch thresholds are worked out at creation: build the level again at this width.
            Harness.Input.ScreenWidth = screenWidth;
            Harness.Runtime.LoadLevelNow(GameLevels.Game);
        }

        var level = Harness.Level;
        if (!HasGround(level))
        {
            level.Construct(() =>
            {
                var ground = level.CreateObject("Ground");
                ground.Layer = Layers.IndexOf("Ground");
                ground.Position = new Vector2(75, -0.5f);
                ground.AddComponent(new Body { Type = BodyType.Static });
                ground.AddComponent(new BoxShape { Size = new Vector2(200, 1) });
            });
        }

        Player = level.FindBehaviour<PlayerMovement>() is { } made ? CompleteRig(level, made) : BuildPlayer(level);
        Player.Transform.Position = new Vector2(playerX, 0.05f);
    }

    /// <summary>A fixture readied by <paramref name="prepare"/>; if that fails, the level is shut down before the test fails.</summary>
    public static PlayerFixture Prepared(Action<PlayerFixture> prepare, int screenWidth = 1280, float playerX = 10f)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        var f = new PlayerFixture(screenWidth, playerX);
        try
        {
            prepare(f);
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    public GameHarness Harness { get; }
    public PlayerMovement Player { get; }
    public Level Level => Harness.Level;
    public InputState Input => Harness.Input;
    public Body Body => Player.rb!;

    private static bool HasGround(Level level)
    {
        var ground = Layers.IndexOf("Ground");
        foreach (var go in level.Objects)
        {
            if (go.Layer == ground && go.GetComponent<BoxShape>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The level's player with its full rig, as the level wires it.</summary>
    private static PlayerMovement CompleteRig(Level level, PlayerMovement player)
    {
        if (player.hand == null)
        {
            level.Construct(() => SampleScene.BuildPlayer(new SceneContext(level, GameHarness.Assets), player.GameObject));
        }

        return player;
    }

    private static PlayerMovement BuildPlayer(Level level)
    {
        GameObject? go = null;
        level.Construct(() =>
        {
            go = level.CreateObject("Player");
            SampleScene.BuildPlayer(new SceneContext(level, GameHarness.Assets), go);
        });
        return go!.GetComponent<PlayerMovement>()!;
    }

    /// <summary>A tool the way the world's tools are made: a body and a solid box, and a trigger child on "Equipment".</summary>
    public static Template Tool(string label, string name) => new(name, go =>
    {
        go.Label = label;
        go.Layer = Layers.IndexOf(Actor.EquipmentLayer);
        go.AddComponent(new SpriteRenderer { Sprite = GameHarness.Assets.Atlas.White });
        go.AddComponent(new Body { Mass = 1 });
        go.AddComponent(new BoxShape { Size = new Vector2(0.3f, 0.6f) });
        var trigger = go.Level.CreateObject("Pickup", go.Transform);
        trigger.Layer = Layers.IndexOf(Actor.EquipmentLayer);
        trigger.AddComponent(new BoxShape { Size = new Vector2(0.8f, 0.8f), IsTrigger = true });
    });

    public GameObject Spawn(string label, string name, float x, float y = 0.4f) =>
        Level.Instantiate(Tool(label, name), new Vector2(x, y));

    /// <summary>The tool's trigger child: what comes in reach.</summary>
    public static GameObject TriggerOf(GameObject tool) => tool.Transform.GetChild(0).GameObject;

    public void Frame() => Harness.Frame();

    public void Frames(int n) => Harness.Frames(n);

    /// <summary>Holds a key for <paramref name="frames"/> frames, then lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        Input.SetKey(key, true);
        Frames(frames);
        Input.SetKey(key, false);
    }

    public void Dispose() => Harness.Dispose();
}
