/*
 * Drives the settings panel in a live window by mouse and keyboard, once from the title and once
 * from the pause menu. Each test takes a picture before opening the panel and compares it with a
 * later one inside the panel's screen rectangle, so the state flags and the drawing are both
 * checked. The title test goes on to keyboard focus and a volume change; the pause test checks
 * which of two stacked panels Escape closes.
 */
using Grove.Desktop.Tests.Support;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The settings panel in the real window, opened from the title and from the pause menu.</summary>
public sealed class SettingsWindowTests
{
    [WindowFact]
    public void The_title_opens_the_settings_panel_and_the_keyboard_moves_a_visible_focus_through_it()
    {
        using var game = LiveGame.Start(level: GameLevels.Title);
        game.Seconds(0.5f);
        var title = game.Screenshot("title");
        game.Click(Button(game, "Canvas/Settings"));
        var panel = SettingsPanel.Instance!;
        Assert.True(panel.IsOpen, "the title's Settings button did not open the panel");
        var open = game.Screenshot("title-settings");

        var box = RenderLists.ScreenRect(panel.panel!.Find("Panel")!.GetComponent<UiImage>()!, game.Input);
        // The earlier picture is the baseline: over half of the panel's area must differ from it.
        // The darkness check uses an inset box, which keeps the panel's edges out of the share.
        Assert.True(Pictures.Differing(open, title, box) > 0.5, "no settings panel where it belongs");
        Assert.True(Pictures.Share(open, Pictures.Inset(box, 0.1f), Pictures.IsDark) > 0.3, "the settings panel is not dark");
        Assert.True(Pictures.Share(open, box, Pictures.IsFocus) < 0.001, "a focus shows before any key was used");

        // The first key only brings up the focus, on MusicDown; the steps below rely on starting
        // there.
        game.Press(Key.Down);
        var focused = game.Screenshot("title-settings-focus");
        Assert.True(Pictures.Share(focused, box, Pictures.IsFocus) > 0.0008, "the focus does not show once a key was used");
        Assert.Equal("MusicDown", game.Level.Render.Focus.Current!.BindingName);

        game.Press(Key.Right);
        Assert.Equal("MusicUp", game.Level.Render.Focus.Current!.BindingName);
        // Left returns from MusicUp to MusicDown, so Enter lowers the volume, to 0.9 within three
        // decimals.
        game.Press(Key.Left);
        game.Press(Key.Enter);
        Assert.Equal(0.9f, game.Session.Settings.Current.MusicVolume, 3);

        game.Press(Key.Escape);
        Assert.False(panel.IsOpen, "Escape did not close the settings panel");
        game.AssertNoExceptions();
    }

    [WindowFact]
    public void The_pause_menu_opens_the_settings_panel_above_it_and_escape_goes_back_to_the_menu()
    {
        using var game = LiveGame.Start();
        game.Seconds(1);
        game.Press(Key.Escape);
        var pause = PauseManager.Instance!;
        Assert.True(pause.IsOpen);
        // Taken with the menu already open, so the later difference comes from the settings panel
        // and not from the menu.
        var paused = game.Screenshot("paused");
        game.Click(Button(game, "PauseCanvas/PauseMenu/Settings"));
        var panel = SettingsPanel.Instance!;
        Assert.True(panel.IsOpen, "the pause menu's Settings button did not open the panel");
        var open = game.Screenshot("pause-settings");

        var box = RenderLists.ScreenRect(panel.panel!.Find("Panel")!.GetComponent<UiImage>()!, game.Input);
        Assert.True(Pictures.Differing(open, paused, box) > 0.4, "no settings panel over the pause menu");
        Assert.True(Pictures.Share(open, Pictures.Inset(box, 0.1f), Pictures.IsDark) > 0.3, "the settings panel is not dark");

        // One press must close only the upper panel, so the pause menu is checked after it.
        game.Press(Key.Escape);
        Assert.False(panel.IsOpen, "Escape did not close the settings panel");
        Assert.True(pause.IsOpen, "Escape closed the pause menu under the settings panel too");
        game.AssertNoExceptions();
    }

    /// <summary>
    /// Splits at the first slash only: "PauseCanvas/PauseMenu/Settings" looks up the root
    /// "PauseCanvas" in the level, then "PauseMenu/Settings" beneath it. A missing root, child or
    /// button throws with a name, so a renamed object is told apart from a panel that fails to
    /// open.
    /// </summary>
    private static UiButton Button(LiveGame game, string path)
    {
        var parts = path.Split('/', 2);
        var root = game.Level.Find(parts[0]) ?? throw new InvalidOperationException("no " + parts[0]);
        return (parts.Length > 1 ? root.Find(parts[1]) : root)?.GetComponent<UiButton>() ?? throw new InvalidOperationException("no button " + path);
    }
}
