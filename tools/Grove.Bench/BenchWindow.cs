using Grove.Desktop.Window;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>The game's own window, 1280 by 720 and without vsync, for the window figures.</summary>
internal static class BenchWindow
{
    public static GameWindow Open(SpriteAtlas atlas) =>
        GameWindow.Open(1280, 720, atlas, verbose: false, vsync: false) ?? throw new InvalidOperationException("cannot open a window");
}
