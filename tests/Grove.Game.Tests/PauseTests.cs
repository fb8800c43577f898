/*
 * Works the pause menu by its buttons, the corner button and the Escape key, and checks its open
 * state, its click sounds, and what saving, quitting and muting leave behind. Tests of a menu row
 * go through OpenAnd, which opens the menu and hands back the row's button to click. Sounds and
 * log entries are counted over the life of the world a test starts.
 */
using Grove.Game.Audio;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

public class PauseTests
{
    private static PauseManager Pause => PauseManager.Instance!;

    private static UiButton MenuButton(string name) => Pause.GameObject.Find(name)!.GetComponent<UiButton>()!;

    [Fact]
    public void The_menu_starts_closed_and_each_toggle_clicks()
    {
        using var h = ShopWorld.Start();
        Assert.False(Pause.IsOpen);
        Pause.OpenClose();
        Assert.True(Pause.IsOpen);
        h.Frame();
        h.Click(MenuButton("Resume"));
        Assert.False(Pause.IsOpen);
        // One sound for the direct call and one for Resume; a button adding a click of its own
        // would make it three.
        Assert.Equal(2, h.Plays("Select"));
    }

    [Fact]
    public void The_pause_button_in_the_corner_opens_the_menu()
    {
        using var h = ShopWorld.Start();
        h.Click(h.Level.Find("PauseCanvas")!.Find("PauseButton")!.GetComponent<UiButton>()!);
        Assert.True(Pause.IsOpen);
    }

    [Fact]
    public void Each_Escape_press_toggles_the_menu_exactly_once()
    {
        using var h = ShopWorld.Start();
        // Another reader of Escape that runs after the menu in the frame, as a second routine would.
        h.Level.CreateObject("EscapeReader").AddComponent(new EscapeReader());
        h.Frame();

        foreach (var open in new[] { true, false, true })
        {
            h.Input.Tap(Key.Escape);
            h.Frame();
            Assert.Equal(open, Pause.IsOpen);
            // A further frame without a new press, to catch a toggle that comes late.
            h.Frame();
            Assert.Equal(open, Pause.IsOpen);
        }

        Assert.Equal(3, h.Plays("Select"));
    }

    [Fact]
    public void Save_stores_the_record_with_the_layout_and_says_so()
    {
        using var h = ShopWorld.Start();
        var writes = h.Log.Count("saved");
        // Cleared so that a layout found after the click can only have been made by saving.
        SaveManager.Instance!.state.treeState = null;
        h.Click(OpenAnd(h, "Save"));
        Assert.NotNull(SaveManager.Instance.state.treeState);
        Assert.Equal(writes + 1, h.Log.Count("saved"));
        Assert.Contains("<treeState>", h.Prefs.GetString("save"), StringComparison.Ordinal);
        Assert.True(Pause.IsOpen);
        var notice = GameUI.Instance!.notice!;
        Assert.True(notice.Showing);
        Assert.Equal(PauseManager.SavedNotice, notice.Text);
    }

    [Fact]
    public void Exit_stores_the_layout_and_quits_with_code_zero()
    {
        using var h = ShopWorld.Start();
        SaveManager.Instance!.state.treeState = null;
        h.Click(OpenAnd(h, "Exit"));
        Assert.Equal(0, h.Runtime.ExitCode);
        Assert.Contains("<treeState>", h.Prefs.GetString("save"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_mute_buttons_toggle_music_and_effects()
    {
        using var h = ShopWorld.Start();
        var audio = AudioManager.Instance!;
        h.Click(OpenAnd(h, "MuteSfx"));
        Assert.True(audio.muted);
        // The menu is still open here, so the button is fetched directly; OpenAnd would toggle the
        // menu shut.
        h.Click(MenuButton("MuteSfx"));
        Assert.False(audio.muted);
        h.Click(MenuButton("MuteMusic"));
        Assert.True(Pause.IsOpen);
    }

    /// <summary>
    /// Expects a closed menu, since OpenClose toggles, and runs one frame before the button is
    /// handed over for the click.
    /// </summary>
    private static UiButton OpenAnd(GameHarness h, string button)
    {
        Pause.OpenClose();
        h.Frame();
        return MenuButton(button);
    }

    /// <summary>
    /// Asks for the same toggle in the same frame as the menu's own reading of the key. If both
    /// took effect they would cancel out, and the first press would leave the menu closed.
    /// </summary>
    private sealed class EscapeReader : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                PauseManager.Instance?.OpenCloseByEscape();
            }
        }
    }
}
