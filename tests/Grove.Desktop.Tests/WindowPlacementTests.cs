/*
 * Pins down how a remembered window place is fitted to the monitors present now, and how it is
 * read from and written to text. The table drives FitInto with monitor lists that still hold the
 * old place or have lost it; the text cases drive TryRead and then Write.
 */
using Grove.Desktop.Window;

namespace Grove.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centring halves the space left over on the first monitor: for 1000 by 700 on 1920 by 1080,
    /// (1920 - 1000) / 2 = 460 and (1080 - 700) / 2 = 190.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenRect[], WindowPlacement> Cases => new()
    {
        { "on the first monitor: stays", new(100, 80, 1280, 720), [Left, Right], new(100, 80, 1280, 720) },
        { "on the second monitor: stays", new(2000, 100, 1000, 700), [Left, Right], new(2000, 100, 1000, 700) },
        { "partly off, its top strip still showing: stays", new(1700, 900, 1280, 720), [Left], new(1700, 900, 1280, 720) },
        { "the second monitor is gone: centred on the first", new(2000, 100, 1000, 700), [Left], new(460, 190, 1000, 700) },
        { "above every monitor: centred", new(100, -900, 800, 600), [Left, Right], new(560, 240, 800, 600) },
        { "bigger than the only monitor: shrunk to it", new(-3000, 0, 2560, 1440), [new(0, 0, 1366, 768)], new(0, 0, 1366, 768) },
        { "on a monitor smaller than the window: kept there, shrunk", new(1920, 0, 1600, 1200), [Left, Right], new(1920, 0, 1280, 1024) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_place_is_kept_while_a_monitor_shows_it_and_brought_back_onto_the_first_otherwise(string why, WindowPlacement stored, ScreenRect[] monitors, WindowPlacement expected)
    {
        Assert.True(expected == stored.FitInto(monitors), why);
    }

    /// <summary>
    /// Negative positions and a missing last newline are accepted; a missing line, a non-number, a
    /// width of 100 or a huge x is refused.
    /// </summary>
    [Theory]
    [InlineData("x=10\ny=20\nwidth=800\nheight=600\n", true)]
    [InlineData("x=-10\ny=20\nwidth=800\nheight=600", true)]
    [InlineData("x=10\ny=20\nwidth=800", false)]
    [InlineData("x=10\ny=20\nwidth=100\nheight=600", false)]
    [InlineData("x=ten\ny=20\nwidth=800\nheight=600", false)]
    [InlineData("x=99999999\ny=20\nwidth=800\nheight=600", false)]
    [InlineData("", false)]
    public void The_stored_form_is_read_back_and_anything_else_is_refused(string text, bool readable)
    {
        Assert.Equal(readable, WindowPlacement.TryRead(text, out var p));
        if (readable)
        {
            // A failed second read yields default, which cannot equal a place 800 wide.
            Assert.Equal(p, WindowPlacement.TryRead(p.Write(), out var again) ? again : default);
        }
    }
}
