using System.Numerics;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests.HelperCharacters;

/// <summary>Helpers made from the level's own templates, placed where a test wants them.</summary>
internal static class HelperFixture
{
    /// <summary>A started level (no tutorial) whose record is set up before its first frame.</summary>
    public static GameHarness Start(Action<PlayerSave>? record = null)
    {
        var h = new GameHarness();
        var state = SaveManager.Instance!.state;
        state.tutorial = false;
        record?.Invoke(state);
        h.Frame();
        return h;
    }

    public static SpawnState Spawner(GameHarness h) => h.Level.FindBehaviour<SpawnState>()!;

    public static Template Template(GameHarness h, string name)
    {
        var s = Spawner(h);
        return name switch
        {
            "Vosker" => s.vosker!,
            "Fennor" => s.fennor!,
            "Sabel" => s.sabel!,
            "Wendrik" => s.wendrik!,
            "Rusko" => s.rusko!,
            "Corvane" => s.corvane!,
            "Merrow" => s.merrow!,
            "Ostrel" => s.ostrel!,
            "BananaMan" => s.banana!,
            "Pellam" => s.pellam!,
            "Quillan" => s.quillan!,
            "TreeMan" => s.treeman!,
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>A helper standing at x on the ground, set up (its first frame has run).</summary>
    public static T Spawn<T>(GameHarness h, string name, float x) where T : Behaviour
    {
        var go = h.Level.Instantiate(Template(h, name), new Vector2(x, Levels.SampleScene.GroundTop));
        h.Frame();
        return go.GetComponent<T>()!;
    }

    /// <summary>Puts the helper exactly at x, at rest, before the next frame's routine.</summary>
    public static void Place(Behaviour helper, float x)
    {
        helper.Position = new Vector2(x, Levels.SampleScene.GroundTop);
        if (helper.GameObject.GetComponent<Body>() is { } body)
        {
            body.Velocity = Vector2.Zero;
        }
    }
}
