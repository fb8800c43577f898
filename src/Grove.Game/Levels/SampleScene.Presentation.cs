using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The floating text that trees and shops copy for their reward and price messages.</summary>
    public static Template PopupTemplate(SceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return new Template("Popup", go => go.AddComponent(new WorldText()));
    }

    /// <summary>The small grey tree a collected tree of this kind adds to the background forest.</summary>
    public static Template BackgroundTreeTemplate(SceneContext ctx, string kind)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return new Template("bg" + kind, go => go.AddComponent(new SpriteRenderer()));
    }
}
