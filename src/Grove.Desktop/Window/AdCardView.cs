using Grove.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Grove.Desktop.Window;

/// <summary>
/// The full-window advertisement card: a title, a big countdown and a close button. Once the video is
/// done the countdown gives way to how it ended ("Reward earned: close") and the seconds before the card
/// closes by itself.
/// </summary>
internal sealed class AdCardView(TextLayouts texts)
{
    private const string RewardHint = "Watch to the end for your reward";
    private const string BreakHint = "A short break: close it at any time";
    private static readonly Platform.Color Ink = new(0.95f, 0.95f, 0.95f);
    private static readonly Platform.Color Hint = new(0.75f, 0.82f, 0.95f);
    private static readonly Platform.Color Earned = new(1f, 0.92156863f, 0.015686275f);
    private bool pressedOnClose;
    private int shownSeconds = -1;
    private string countdown = "";
    private int shownClosesIn = -1;
    private string closesIn = "";

    /// <summary>The close button's rectangle in a window of this size.</summary>
    public static RectF CloseButton(int screenWidth, int screenHeight)
    {
        var size = Math.Max(32f, Math.Min(screenWidth, screenHeight) * 0.09f);
        var margin = size * 0.4f;
        return new RectF(screenWidth - size - margin, margin, size, size);
    }

    /// <summary>Draws the card and handles its close button; the game gets no touches meanwhile.</summary>
    public void Draw(ShownAd card, int screenWidth, int screenHeight)
    {
        var full = new RectF(0, 0, screenWidth, screenHeight);
        SceneRenderer.FillRect(full, 0, new RlColor(20, 24, 38, 245));
        var unit = Math.Min(screenWidth, screenHeight) / 720f;
        var panel = new RectF(screenWidth * 0.15f, screenHeight * 0.15f, screenWidth * 0.7f, screenHeight * 0.7f);
        SceneRenderer.FillRect(panel, 24 * unit, new RlColor(52, 84, 140, 255));
        TextLayouts.Draw(texts.Get("Advertisement", 48, Ink), panel with { Height = panel.Height * 0.22f }, unit, TextAlign.Center, 1, true);
        if (card.EndLine is { } end)
        {
            // Done: how it ended replaces the watching hint and the countdown.
            var colour = end == AdCard.RewardEarnedLine ? Earned : Ink;
            TextLayouts.Draw(texts.Get(end, 60, colour, 820), panel with { Y = panel.Y + panel.Height * 0.36f, Height = panel.Height * 0.3f }, unit, TextAlign.Center, 1, true);
            var left = Math.Max(0, (int)MathF.Ceiling(card.ClosesIn));
            if (left != shownClosesIn)
            {
                shownClosesIn = left;
                closesIn = "Closes by itself in " + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
            }

            TextLayouts.Draw(texts.Get(closesIn, 28, Hint), panel with { Y = panel.Y + panel.Height * 0.7f, Height = panel.Height * 0.14f }, unit, TextAlign.Center, 1, false);
        }
        else
        {
            var hint = card.Title == SimulatedAdService.RewardedPlacement ? RewardHint : BreakHint;
            TextLayouts.Draw(texts.Get(hint, 28, Hint), panel with { Y = panel.Y + panel.Height * 0.16f, Height = panel.Height * 0.14f }, unit, TextAlign.Center, 1, false);
            var seconds = Math.Max(0, (int)MathF.Ceiling(card.SecondsLeft));
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countdown = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            TextLayouts.Draw(texts.Get(countdown, 160, Ink), panel with { Y = panel.Y + panel.Height * 0.3f, Height = panel.Height * 0.6f }, unit, TextAlign.Center, 1, true);
        }

        var close = CloseButton(screenWidth, screenHeight);
        var mouse = Raylib.GetMousePosition();
        var over = close.Contains(mouse);
        var tint = card.CanClose ? (over ? new RlColor(230, 90, 80, 255) : new RlColor(200, 60, 50, 255)) : new RlColor(90, 90, 100, 255);
        SceneRenderer.FillRect(close, close.Width / 2, tint);
        if (card.CanClose)
        {
            // The card's one button has the focus: Enter or the gamepad's face button presses it.
            SceneRenderer.DrawFocus(close, unit);
        }

        // A cross drawn as two strokes: the built-in font's X reads like an H at this size.
        var inset = close.Width * 0.3f;
        var thick = Math.Max(2f, close.Width * 0.09f);
        var ink = new RlColor(242, 242, 242, 255);
        Raylib.DrawLineEx(new System.Numerics.Vector2(close.X + inset, close.Y + inset), new System.Numerics.Vector2(close.X + close.Width - inset, close.Y + close.Height - inset), thick, ink);
        Raylib.DrawLineEx(new System.Numerics.Vector2(close.X + close.Width - inset, close.Y + inset), new System.Numerics.Vector2(close.X + inset, close.Y + close.Height - inset), thick, ink);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            pressedOnClose = over;
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (pressedOnClose && over && card.CanClose)
            {
                card.Close();
            }

            pressedOnClose = false;
        }
    }
}
