using System.Numerics;
using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>Where the player starts: on the ground of the first area.</summary>
    public static readonly Vector2 PlayerStart = new(10, 0);

    static partial void BuildCharacters(SceneContext ctx)
    {
        BuildPlayer(ctx);
    }

    private static void BuildPlayer(SceneContext ctx)
    {
        var go = ctx.Level.CreateObject("Player");
        go.Layer = Layers.IndexOf("Player");
        go.Transform.Position = PlayerStart;
        AddPicture(ctx, go, "Player", new Color(0.2f, 0.35f, 0.8f), new Vector2(0.7f, 1.4f), "Default", 10);
        var body = go.AddComponent(new Body { Type = BodyType.Dynamic, FixedRotation = true, Mass = 1, Interpolate = true });
        go.AddComponent(new BoxShape { Size = new Vector2(0.6f, 1.4f), Offset = new Vector2(0, 0.7f), Friction = 0 });
        go.AddComponent(new PlayerMovement { player = true, rb = body });
        ctx.Shared["player"] = go;
    }
}
