/*
 * Covers the mapping from world to window: the letterboxed viewport, the visible piece of the
 * world and the guard against unusable camera sizes.
 */
using System.Numerics;
using Grove.Desktop.Window;

namespace Grove.Desktop.Tests;

public sealed class WorldViewTests
{
    /// <summary>
    /// At 1920 by 720 the height limits: 720 * 16 / 9 = 1280 wide, with (1920 - 1280) / 2 = 320 at
    /// each side. At 720 by 1280 the bars of 437.5 become a whole 437. A 1 by 1 window keeps a
    /// height of 1.
    /// </summary>
    [Theory]
    // width, height, expected viewport x, y, w, h
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 720, 320, 0, 1280, 720)]
    [InlineData(720, 1280, 0, 437, 720, 405)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_16_by_9_rectangle(int w, int h, float x, float y, float vw, float vh)
    {
        var view = WorldView.For(w, h, Vector2.Zero, 5);

        Assert.Equal(x, view.Viewport.X);
        Assert.Equal(y, view.Viewport.Y);
        Assert.Equal(vw, view.Viewport.Width);
        Assert.Equal(vh, view.Viewport.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 720)]
    [InlineData(720, 1280)]
    public void Any_window_shows_the_same_piece_of_the_world(int w, int h)
    {
        var view = WorldView.For(w, h, new Vector2(10, 2), 5);

        var seen = view.VisibleWorld;
        // The camera size is half the visible height, so 5 shows 10 units.
        Assert.Equal(10, seen.Height, 3);
        Assert.Equal(10 * 16 / 9f, seen.Width, 1);
        Assert.Equal(10, seen.Center.X, 3);
        // Up in the world is up on the screen, whose y grows downwards.
        Assert.True(view.ToScreen(new Vector2(10, 3)).Y < view.ToScreen(new Vector2(10, 2)).Y);
        Assert.Equal(view.Viewport.Center, view.ToScreen(new Vector2(10, 2)));
    }

    [Fact]
    public void A_broken_camera_size_still_gives_a_usable_view()
    {
        // Dividing by a size of 0 or NaN would make the scale infinite or NaN.
        Assert.True(float.IsFinite(WorldView.For(1280, 720, Vector2.Zero, 0).PixelsPerUnit));
        Assert.True(float.IsFinite(WorldView.For(1280, 720, Vector2.Zero, float.NaN).PixelsPerUnit));
    }
}
