namespace Grove.Platform;

/// <summary>
/// The game's 16:9 view inside a window of any shape: the largest 16:9 rectangle the window holds,
/// centred, in whole pixels. The world and every screen canvas are drawn inside it; the rest of a
/// wider or taller window is a plain border.
/// </summary>
public static class GameView
{
    public const float Aspect = 16f / 9f;

    /// <summary>The reference size of the view: positions given "in the game's view" are in these pixels.</summary>
    public const float ReferenceWidth = 1920;
    public const float ReferenceHeight = 1080;

    public static RectF For(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        float vw, vh;
        if (w >= h * Aspect)
        {
            vh = h;
            vw = MathF.Round(h * Aspect);
        }
        else
        {
            vw = w;
            vh = MathF.Round(w / Aspect);
        }

        return new RectF(MathF.Floor((w - vw) / 2), MathF.Floor((h - vh) / 2), vw, vh);
    }

    /// <summary>A point in the view's reference pixels (1920 x 1080) as a point of the window.</summary>
    public static System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 reference, int screenWidth, int screenHeight)
    {
        var view = For(screenWidth, screenHeight);
        return new System.Numerics.Vector2(view.X + reference.X * view.Width / ReferenceWidth, view.Y + reference.Y * view.Height / ReferenceHeight);
    }

    /// <summary>A point of the window in the view's reference pixels.</summary>
    public static System.Numerics.Vector2 FromScreen(System.Numerics.Vector2 screen, int screenWidth, int screenHeight)
    {
        var view = For(screenWidth, screenHeight);
        return new System.Numerics.Vector2((screen.X - view.X) * ReferenceWidth / view.Width, (screen.Y - view.Y) * ReferenceHeight / view.Height);
    }
}
