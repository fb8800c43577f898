using System.Globalization;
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
    private const string ClosesInPrefix = "Closes by itself in ";
    private const string ClosesInSuffix = " s";
    private bool pressedOnClose;

    // Each line of the card is a text of its own to the layouts; the numbers are written into buffers, not new strings.
    private readonly object titleLine = new(), hintLine = new(), countdownLine = new(), endLine = new(), closesInLine = new();
    private readonly char[] countdown = new char[16];
    private readonly char[] closesIn = new char[ClosesInPrefix.Length + 16 + ClosesInSuffix.Length];

    /// <summary>The close button's rectangle in a window of this size.</summary>
    public static RectF CloseButton(int screenWidth, int screenHeight)
    {
        var size = Math.Max(32f, Math.Min(screenWidth, screenHeight) * 0.09f);
        var margin = size * 0.4f;
        return new RectF(screenWidth - size - margin, margin, size, size);
    }

    /// <summary>"Closes by itself in 3 s", written into its buffer.</summary>
    private ReadOnlySpan<char> ClosesIn(int seconds)
    {
        ClosesInPrefix.CopyTo(closesIn);
        var at = ClosesInPrefix.Length;
        seconds.TryFormat(closesIn.AsSpan(at), out var digits, default, CultureInfo.InvariantCulture);
        at += digits;
        ClosesInSuffix.CopyTo(closesIn.AsSpan(at));
        return closesIn.AsSpan(0, at + ClosesInSuffix.Length);
    }

    /// <summary>Draws the card and handles its close button; the game gets no touches meanwhile.</summary>
    public void Draw(ShownAd card, int screenWidth, int screenHeight)
    {
        var full = new RectF(0, 0, screenWidth, screenHeight);
        SceneRenderer.FillRect(full, 0, new RlColor(20, 24, 38, 245));
        var unit = Math.Min(screenWidth, screenHeight) / 720f;
        var panel = new RectF(screenWidth * 0.15f, screenHeight * 0.15f, screenWidth * 0.7f, screenHeight * 0.7f);
        SceneRenderer.FillRect(panel, 24 * unit, new RlColor(52, 84, 140, 255));
        TextLayouts.Draw(texts.Get(titleLine, "Advertisement", 48, Ink), panel with { Height = panel.Height * 0.22f }, unit, TextAlign.Center, 1, true);
        if (card.EndLine is { } end)
        {
            // Done: how it ended replaces the watching hint and the countdown.
            var colour = end == AdCard.RewardEarnedLine ? Earned : Ink;
            TextLayouts.Draw(texts.Get(endLine, end, 60, colour, 820), panel with { Y = panel.Y + panel.Height * 0.36f, Height = panel.Height * 0.3f }, unit, TextAlign.Center, 1, true);
            var left = Math.Max(0, (int)MathF.Ceiling(card.ClosesIn));
            TextLayouts.Draw(texts.Get(closesInLine, ClosesIn(left), 28, Hint), panel with { Y = panel.Y + panel.Height * 0.7f, Height = panel.Height * 0.14f }, unit, TextAlign.Center, 1, false);
        }
        else
        {
            var hint = card.Title == SimulatedAdService.RewardedPlacement ? RewardHint : BreakHint;
            TextLayouts.Draw(texts.Get(hintLine, hint, 28, Hint), panel with { Y = panel.Y + panel.Height * 0.16f, Height = panel.Height * 0.14f }, unit, TextAlign.Center, 1, false);
            var seconds = Math.Max(0, (int)MathF.Ceiling(card.SecondsLeft));
            seconds.TryFormat(countdown, out var digits, default, CultureInfo.InvariantCulture);
            TextLayouts.Draw(texts.Get(countdownLine, countdown.AsSpan(0, digits), 160, Ink), panel with { Y = panel.Y + panel.Height * 0.3f, Height = panel.Height * 0.6f }, unit, TextAlign.Center, 1, true);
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
