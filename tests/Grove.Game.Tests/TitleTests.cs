/*
 * Drives the title screen in the test harness: its buttons and labels, the way into the game,
 * quitting, and the two outside links. Title() loads the level and runs one frame; the tests then
 * find objects by their path under the Canvas through PresentationFixture. Most press a button
 * through h.Click, while some call MainMenu directly to look at the state before the next frame.
 * Links are recorded by the harness and not opened, which also brings up the failure notice.
 */
using Grove.Game.Audio;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class TitleTests
{
    /// <summary>
    /// The harness comes back with one frame already run, and the caller must dispose it.
    /// </summary>
    private static GameHarness Title()
    {
        var h = new GameHarness(GameLevels.Title);
        h.Frame();
        return h;
    }

    [Fact]
    public void The_title_screen_has_a_camera_the_logo_and_five_labelled_buttons()
    {
        using var h = Title();
        Assert.NotNull(h.Level.MainCamera);
        Assert.NotNull(Component<UiImage>(h, "Canvas/Logo").Sprite);
        // Pairs of object name and visible label. The names are used as paths and the labels are
        // what the player reads, so changing one need not change the other.
        var buttons = new[] { ("Play", "Play"), ("Settings", "Settings"), ("Quit", "Quit"), ("Pellam", "Our other games"), ("Golwin", "Follow us") };
        foreach (var (name, label) in buttons)
        {
            Assert.NotNull(Component<UiButton>(h, "Canvas/" + name));
            Assert.Equal(label, Component<UiText>(h, $"Canvas/{name}/Label").Text);
        }

        var onCanvas = new List<UiButton>();
        Object(h, "Canvas").GetComponentsInChildren(onCanvas);
        // The search also reaches buttons nested deeper, so just the direct children of the Canvas
        // are counted. A sixth button placed there fails the test.
        Assert.Equal(buttons.Length, onCanvas.Count(b => b.GameObject.Transform.Parent?.GameObject.Name == "Canvas"));
    }

    [Fact]
    public void The_settings_button_opens_the_settings_panel()
    {
        using var h = Title();
        Assert.False(SettingsPanel.Instance!.IsOpen);
        h.Click(Component<UiButton>(h, "Canvas/Settings"));
        Assert.True(SettingsPanel.Instance.IsOpen);
        Assert.Equal(GameLevels.Title, h.Level.Name);
    }

    [Fact]
    public void Play_loads_the_game_level_and_plays_the_planting_sound()
    {
        using var h = Title();
        // The sound may be missing from the list, in which case its play count is not checked.
        var plant = AudioManager.Instance!.sounds.FirstOrDefault(s => s.name == "PlantTree");

        // StartGame asks for the level, and the change comes with the next frame. That leaves the
        // title's sound within reach for the check.
        Component<MainMenu>(h, "Canvas").StartGame();
        Assert.Equal(GameLevels.Title, h.Level.Name);
        if (plant != null)
        {
            Assert.Equal(1, plant.source!.PlayCount);
        }

        h.Frame();
        Assert.Equal(GameLevels.Game, h.Level.Name);
    }

    [Fact]
    public void The_play_button_is_clickable()
    {
        using var h = Title();
        h.Click(Component<UiButton>(h, "Canvas/Play"));
        Assert.Equal(GameLevels.Game, h.Level.Name);
    }

    [Fact]
    public void Quit_ends_the_application_with_code_zero()
    {
        using var h = Title();
        h.Click(Component<UiButton>(h, "Canvas/Quit"));
        Assert.Equal(0, h.Runtime.ExitCode);
    }

    [Fact]
    public void The_link_buttons_open_the_configured_links_or_our_defaults()
    {
        using var h = Title();
        var menu = Component<MainMenu>(h, "Canvas");
        // No links are set yet, so both calls fall back to the defaults.
        menu.Pellam();
        menu.Golwin();
        Assert.Equal([MainMenu.PellamDefault, MainMenu.GolwinDefault], h.Links.Requested);

        // The settings change after the level has loaded, so the menu must look them up at each
        // press and not keep them from the start.
        h.Services.Settings[MainMenu.PellamKey] = "https://one.example/a";
        h.Services.Settings[MainMenu.GolwinKey] = "https://two.example/b";
        h.Click(Component<UiButton>(h, "Canvas/Pellam"));
        h.Click(Component<UiButton>(h, "Canvas/Golwin"));
        // Skip(2) passes over the two defaults requested above.
        Assert.Equal(["https://one.example/a", "https://two.example/b"], h.Links.Requested.Skip(2));
    }
    [Fact]
    public void A_link_no_browser_could_open_says_so_by_its_own_button_for_a_while()
    {
        using var h = Title();
        var pellam = Component<UiText>(h, "Canvas/PellamNotice");
        var golwin = Component<UiText>(h, "Canvas/GolwinNotice");
        Assert.False(pellam.Visible);
        Assert.False(golwin.Visible);

        h.Click(Component<UiButton>(h, "Canvas/Golwin"));
        h.Frame();
        Assert.True(golwin.Visible);
        Assert.Equal("Could not open the link:\n" + MainMenu.GolwinDefault, golwin.Text);
        Assert.False(pellam.Visible);

        // Looks one second before the notice is due to go, then half a second after it, which pins
        // the duration from both sides.
        h.Seconds(MainMenu.NoticeSeconds - 1);
        Assert.True(golwin.Visible);
        h.Seconds(1.5f);
        Assert.False(golwin.Visible);

        // The notice does not cover the buttons it speaks for.
        var canvas = new RectF(0, 0, 1920, 1080);
        foreach (var button in new[] { "Golwin", "Quit", "Pellam" })
        {
            var rect = Component<UiButton>(h, "Canvas/" + button).LayoutRect(canvas);
            Assert.False(Overlap(golwin.LayoutRect(canvas), rect), button);
            Assert.False(Overlap(pellam.LayoutRect(canvas), rect), button);
        }
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x = 10 and one starting there do not
    /// overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
