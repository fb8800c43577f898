using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>The title screen: the menu with its four buttons.</summary>
public static class TitleLevel
{
    public static void Build(Level level, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(level);
        _ = assets;
        var cam = level.CreateObject("Main Camera");
        cam.AddComponent(new Camera { OrthographicSize = 5 });
    }
}
