using System.Numerics;
using Grove.Platform;

namespace Grove.Desktop.Window;

/// <summary>
/// Where the world appears in the window. The view always shows the same 16:9 piece of the world
/// (2 x OrthographicSize units high) in the largest 16:9 rectangle the window holds, centred;
/// the rest of a wider or taller window is a plain border. Y points up in the world and down on screen.
/// </summary>
internal readonly record struct WorldView(RectF Viewport, Vector2 Center, float PixelsPerUnit)
{
    public const float Aspect = GameView.Aspect;

    public static WorldView For(int screenWidth, int screenHeight, Vector2 cameraPosition, float orthographicSize)
    {
        var viewport = GameView.For(screenWidth, screenHeight);
        var vh = viewport.Height;
        var size = orthographicSize > 0 && float.IsFinite(orthographicSize) ? orthographicSize : 5f;
        return new WorldView(viewport, cameraPosition, vh / (2 * size));
    }

    public Vector2 ToScreen(Vector2 world) => new(
        Viewport.X + Viewport.Width / 2 + (world.X - Center.X) * PixelsPerUnit,
        Viewport.Y + Viewport.Height / 2 - (world.Y - Center.Y) * PixelsPerUnit);

    /// <summary>The world rectangle in view (x, y of its bottom left corner).</summary>
    public RectF VisibleWorld
    {
        get
        {
            var halfW = Viewport.Width / 2 / PixelsPerUnit;
            var halfH = Viewport.Height / 2 / PixelsPerUnit;
            return new RectF(Center.X - halfW, Center.Y - halfH, 2 * halfW, 2 * halfH);
        }
    }

    /// <summary>Whether a circle of the world touches the view.</summary>
    public bool Sees(Vector2 world, float radius)
    {
        var v = VisibleWorld;
        return world.X + radius >= v.X && world.X - radius <= v.X + v.Width &&
               world.Y + radius >= v.Y && world.Y - radius <= v.Y + v.Height;
    }
}
