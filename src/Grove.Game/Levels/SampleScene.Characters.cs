using System.Numerics;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>Where the player starts: on the ground of the first area.</summary>
    public static readonly Vector2 PlayerStart = new(5, 0);

    static partial void BuildCharacters(SceneContext ctx)
    {
        var player = ctx.Level.CreateObject("Player");
        player.Transform.Position = PlayerStart;
        BuildPlayer(ctx, player);
        BuildHelpers(ctx);
    }
}
