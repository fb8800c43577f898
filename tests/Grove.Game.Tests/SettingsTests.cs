/*
 * Follows the player's settings from stored text to their effect in the game. SettingsStore reads
 * them from the preferences through SettingsText, hands them out as Current and applies and stores
 * new ones through Change. Tests often build a second store on the same preferences to prove that
 * a value was really written and not just held in memory. The panel tests start with OpenPanel,
 * act by clicks, touches or key names, and run frames before reading labels, because input takes
 * effect in a frame. The last ones check the users of the settings: hints, the focus in shops and
 * the Escape key.
 */
using Grove.Game.Audio;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class SettingsTests
{
    /// <summary>
    /// Every value here differs from its default, so a setting that was not stored or not read back
    /// cannot pass unnoticed. Bind returns null for an accepted key and a message for a refused
    /// one, hence the asserts.
    /// </summary>
    private static PlayerSettings Changed()
    {
        var s = new PlayerSettings
        {
            MusicVolume = 0.25f, EffectsVolume = 0.6f, FullScreen = true, VSync = false, QuietInBackground = false, TextSize = 1.5f, ReduceMotion = true,
        };
        Assert.Null(s.Bind(GameAction.WalkLeft, "J"));
        Assert.Null(s.Bind(GameAction.WalkRight, "L"));
        Assert.Null(s.Bind(GameAction.Grab, "K"));
        Assert.Null(s.Bind(GameAction.Drop, "U"));
        Assert.Null(s.Bind(GameAction.Pause, "P"));
        return s;
    }

    [Fact]
    public void Every_setting_is_stored_under_its_own_key_and_read_back_while_the_record_stays_as_it_was()
    {
        using var h = new GameHarness();
        h.Frame();
        // The game's save lives in the same preferences under another key; its text is kept to
        // show that storing settings leaves it untouched.
        var record = h.Prefs.GetString(SaveManager.Key);
        var store = new SettingsStore(h.Prefs, h.Log);
        var changed = Changed();

        store.Change(changed);

        // A new store has nothing in memory, so what it holds came from the stored text.
        Assert.True(new SettingsStore(h.Prefs, h.Log).Current.SameAs(changed));
        Assert.Contains("key.pause=P", h.Prefs.GetString(SettingsStore.Key), StringComparison.Ordinal);
        Assert.Equal(record, h.Prefs.GetString(SaveManager.Key));
    }

    /// <summary>
    /// One bad line spoils the whole text: in the case with music=0.5 first, the good volume is
    /// dropped too and all defaults apply. Volumes above 1 and NaN are refused, as are keys another
    /// action has, such as Q for grab. The text size is written in percent, so 1.5 is as unusable
    /// as 110, which is not among the sizes offered.
    /// </summary>
    [Theory]
    [InlineData("music=loud")]
    [InlineData("music=1.5")]
    [InlineData("effects=NaN")]
    [InlineData("vsync=maybe")]
    [InlineData("just some text")]
    [InlineData("key.grab=Q")]
    [InlineData("key.drop=Left")]
    [InlineData("key.walk-left=<A>")]
    [InlineData("music=0.5\nkey.walk-left=D")]
    [InlineData("=on")]
    [InlineData("key.grab=")]
    [InlineData("fullscreen=true")]
    [InlineData("text-size=110")]
    [InlineData("text-size=1.5")]
    [InlineData("reduce-motion=yes")]
    public void An_unreadable_settings_value_gives_the_defaults_and_a_log_line_and_leaves_the_record_alone(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SettingsStore.Key, stored);
        using var h = new GameHarness(prefs: prefs);
        h.Frame();
        var record = h.Prefs.GetString(SaveManager.Key);

        var store = new SettingsStore(h.Prefs, h.Log);

        Assert.True(store.Current.SameAs(new PlayerSettings()));
        Assert.Contains(h.Log.Messages, m => m.StartsWith("settings: the stored settings could not be read", StringComparison.Ordinal));
        // The unreadable text is left as it was; reading does not overwrite it with the defaults.
        Assert.Equal(stored, h.Prefs.GetString(SettingsStore.Key));
        Assert.Equal(record, h.Prefs.GetString(SaveManager.Key));
        Assert.Equal(0, h.Log.ExceptionCount);
    }

    /// <summary>
    /// Lines are counted from 1 and the first unusable one is reported. Values are matched exactly,
    /// so both "true" and upper-case "ON" are refused.
    /// </summary>
    [Theory]
    [InlineData("=on", "line 1 is not name=value")]
    [InlineData("music=0.5\nkey.grab=", "line 2 has an unusable value for key.grab")]
    [InlineData("fullscreen=true", "line 1 has an unusable value for fullscreen")]
    [InlineData("vsync=ON", "line 1 has an unusable value for vsync")]
    public void A_settings_line_that_cannot_be_used_is_named_in_the_reason(string text, string reason)
    {
        Assert.False(SettingsText.TryRead(text, out var settings, out var error));
        Assert.Equal(reason, error);
        Assert.True(settings.SameAs(new PlayerSettings()));
    }

    [Fact]
    public void Settings_whose_bytes_cannot_be_decoded_are_unreadable_too()
    {
        var prefs = new MemoryPreferenceStore();
        // Raw bytes are stored here in place of a string, so the failure lies in decoding, before
        // there are lines to look at. It must end in the same defaults and the same log line.
        prefs.SetBytes(SettingsStore.Key, [0x6D, 0x75, 0xFF, 0xFE, 0xC3]);
        var log = new Log();

        Assert.True(new SettingsStore(prefs, log).Current.SameAs(new PlayerSettings()));
        Assert.Contains(log.Messages, m => m.StartsWith("settings: the stored settings could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_write_that_fails_is_said_in_the_log_and_the_change_still_applies()
    {
        var (h, panel) = OpenPanel();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the harness when the test ends.
        using var _ = h;
        // The failure is armed after the panel has opened, so that the write caused by the click
        // is the one that meets it.
        h.Prefs.FailNextWrite = "the disk is full";

        h.Click(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/VSync"));

        Assert.Contains(h.Log.Messages, m => m == "settings: could not be stored (the disk is full)");
        // The setting applies in memory although nothing was stored.
        Assert.False(panel.settings!.Current.VSync);
        Assert.Equal(0, h.Log.ExceptionCount);
    }

    [Fact]
    public void Names_the_game_does_not_know_are_passed_over_and_missing_ones_keep_their_defaults()
    {
        // Unknown names and blank lines are no errors, unlike a known name with a bad value. The
        // rest of the text is still read, and names left out keep their defaults.
        Assert.True(SettingsText.TryRead("music=0.5\nsomething-new=3\n\n", out var s, out _));
        Assert.Equal(0.5f, s.MusicVolume);
        Assert.Equal("Space", s.KeyFor(GameAction.Grab));
        Assert.True(s.VSync);
    }

    /// <summary>
    /// Frames run before the panel is looked up and again after Open, so callers find it built and
    /// drawn. The harness passes to the caller, who has to dispose it.
    /// </summary>
    private static (GameHarness H, SettingsPanel Panel) OpenPanel(string level = GameLevels.Title)
    {
        var h = new GameHarness(level);
        h.Frames(2);
        var panel = SettingsPanel.Instance!;
        panel.Open();
        h.Frame();
        return (h, panel);
    }

    /// <summary>A key pressed on the keyboard, as the window names it.</summary>
    private static void Type(GameHarness h, string key)
    {
        h.Input.MarkKeyName(key);
        h.Frame();
    }

    [Fact]
    public void A_key_row_binds_the_next_key_pressed_and_stores_it()
    {
        var (h, panel) = OpenPanel();
        using var _ = h;
        panel.ListenFor((int)GameAction.Grab);
        // This frame separates the start of the wait from the key. A key named in the same frame
        // as the start would be ignored.
        h.Frame();
        Assert.Equal("Press a key for Grab", panel.Message);

        Type(h, "F");

        Assert.Null(panel.Listening);
        Assert.Equal("F", Component<UiText>(h, "SettingsCanvas/Settings/Panel/KeyGrab/Label").Text);
        // The label shows what the panel holds, and a fresh store shows that it was written too.
        Assert.Equal("F", new SettingsStore(h.Prefs, h.Log).Current.KeyFor(GameAction.Grab));
    }

    /// <summary>
    /// Q and Escape belong to other actions and could be freed by rebinding those; Enter and E are
    /// refused whatever the bindings are. Each refusal says why in its own message.
    /// </summary>
    [Theory]
    [InlineData("Q", "Q is already bound to Drop")]
    [InlineData("Escape", "Escape is already bound to Pause")]
    [InlineData("Enter", "Enter is kept for walking and the menus")]
    [InlineData("E", "E always grabs")]
    public void A_key_that_is_taken_already_is_refused_with_a_message_and_nothing_changes(string key, string message)
    {
        var (h, panel) = OpenPanel();
        using var _ = h;
        // Counting writes also catches a refused key that stores the old settings again, which
        // comparing values would miss.
        var before = h.Prefs.WriteCount;
        panel.ListenFor((int)GameAction.Grab);
        h.Frame();

        Type(h, key);

        Assert.Equal(message, panel.Message);
        Assert.Equal("Space", Component<UiText>(h, "SettingsCanvas/Settings/Panel/KeyGrab/Label").Text);
        Assert.Equal(before, h.Prefs.WriteCount);
    }

    [Fact]
    public void The_key_that_started_the_wait_is_not_taken_as_the_new_key()
    {
        var (h, panel) = OpenPanel();
        using var _ = h;
        h.Input.Tap(Key.Down);
        h.Frames(2);
        h.Level.Render.Focus.Focus(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/KeyDrop"));

        // Enter presses the focused row; the same frame names the key Enter.
        h.Input.Tap(Key.Enter);
        // Both the tap and the key's name are set for one frame, as a real key press would deliver
        // them.
        h.Input.MarkKeyName("Enter");
        h.Frame();

        // Still waiting, and still with the prompt: had Enter been taken as the answer, the
        // message would say that it is kept for walking and the menus.
        Assert.Equal(GameAction.Drop, panel.Listening);
        Assert.Equal("Press a key for Drop", panel.Message);
    }

    [Fact]
    public void Defaults_puts_every_setting_back_and_stores_them()
    {
        var (h, panel) = OpenPanel();
        using var _ = h;
        panel.settings!.Change(Changed());
        // Closing and opening again makes the panel show the changed settings, so the label J
        // proves that there is something to put back.
        panel.Close();
        panel.Open();
        Assert.Equal("J", Component<UiText>(h, "SettingsCanvas/Settings/Panel/KeyWalkLeft/Label").Text);

        h.Click(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/Defaults"));

        Assert.True(new SettingsStore(h.Prefs, h.Log).Current.SameAs(new PlayerSettings()));
        Assert.Equal("A", Component<UiText>(h, "SettingsCanvas/Settings/Panel/KeyWalkLeft/Label").Text);
        Assert.Equal("Off", Component<UiText>(h, "SettingsCanvas/Settings/Panel/FullScreen/Label").Text);
    }

    /// <summary>
    /// Each click lowers a volume by a tenth of the full range: three from 1 give 0.7 for music,
    /// five give 0.5 for effects.
    /// </summary>
    [Fact]
    public void The_volumes_reach_every_source_of_the_sound_manager_at_once_and_the_next_level_starts_with_them()
    {
        var (h, _) = OpenPanel(GameLevels.Game);
        using var __ = h;
        for (var i = 0; i < 3; i++)
        {
            h.Click(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/MusicDown"));
        }

        for (var i = 0; i < 5; i++)
        {
            h.Click(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/EffectsDown"));
        }

        // Read without another frame, since the clicks must already have reached the sources.
        var audio = AudioManager.Instance!;
        Assert.All(audio.songs, s => Assert.Equal(0.7f, s.source!.Gain, 3));
        Assert.All(audio.sounds, s => Assert.Equal(0.5f, s.source!.Gain, 3));
        // The game's own volumes stay as its rules set them; what is heard is both together.
        Assert.All(audio.songs, s => Assert.Equal(0.3f * 0.7f, s.source!.HeardVolume, 3));
        // Muting silences what is heard without touching the gain, which is why the next level
        // still starts with 0.7.
        audio.MuteMusic();
        Assert.All(audio.songs, s => Assert.Equal(0f, s.source!.HeardVolume));

        h.Runtime.LoadLevelNow(GameLevels.Title);
        h.Frame();
        // The instance is looked up again because the level has changed, and its sources must take
        // their gains from the stored settings.
        Assert.All(AudioManager.Instance!.sounds, s => Assert.Equal(0.5f, s.source!.Gain, 3));
        Assert.All(AudioManager.Instance!.songs, s => Assert.Equal(0.7f, s.source!.Gain, 3));
    }

    [Fact]
    public void A_switch_flips_and_is_stored_and_dragging_a_bar_sets_its_volume_by_where_it_is_touched()
    {
        var (h, _) = OpenPanel();
        using var __ = h;
        h.Click(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/VSync"));
        Assert.False(new SettingsStore(h.Prefs, h.Log).Current.VSync);
        Assert.Equal("Off", Component<UiText>(h, "SettingsCanvas/Settings/Panel/VSync/Label").Text);

        // Touches are given in screen coordinates, so the bar's rectangle is converted before
        // points along it are worked out.
        var bar = RenderLists.ScreenRect(Component<UiImage>(h, "SettingsCanvas/Settings/Panel/EffectsBar"), h.Input);
        // The touch begins at 0.9 of the bar and moves to 0.25 without being lifted, so the final
        // 0.25 shows that the volume follows the drag and not just the first contact.
        h.Input.SetTouch(new System.Numerics.Vector2(bar.X + bar.Width * 0.9f, bar.Center.Y));
        h.Frames(2);
        h.Input.SetTouch(new System.Numerics.Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
        h.Frame();
        // Checked while the finger is still down: the sound changes during the drag.
        Assert.Equal(0.25f, AudioManager.Instance!.effectsLevel, 2);
        h.Input.SetTouch(null);
        h.Frames(2);
        // Read after the release, when the dragged value has to be in the preferences.
        Assert.Equal(0.25f, new SettingsStore(h.Prefs, h.Log).Current.EffectsVolume, 2);
    }

    [Fact]
    public void Each_switch_shows_its_state_by_word_colour_and_the_place_and_fill_of_its_knob()
    {
        var (h, panel) = OpenPanel();
        using var _ = h;
        var atlas = GameHarness.Assets.Atlas;
        foreach (var (name, look) in new[] { ("FullScreen", panel.fullScreen!), ("VSync", panel.vsync!), ("QuietInBackground", panel.quiet!) })
        {
            var button = Component<UiButton>(h, "SettingsCanvas/Settings/Panel/" + name);
            // Two flips show each switch in both states, whichever it starts in, and leave it as
            // it was found.
            for (var flip = 0; flip < 2; flip++)
            {
                var on = look.On;
                var word = Component<UiText>(h, "SettingsCanvas/Settings/Panel/" + name + "/Label").Text;
                var face = Component<UiImage>(h, "SettingsCanvas/Settings/Panel/" + name).Sprite;
                var track = Component<UiImage>(h, "SettingsCanvas/Settings/Panel/" + name + "/Track");
                var knob = Component<UiImage>(h, "SettingsCanvas/Settings/Panel/" + name + "/Knob");
                Assert.Equal(on ? "On" : "Off", word);
                Assert.Same(atlas.Get(on ? Levels.Art.SpriteNames.Button : Levels.Art.SpriteNames.ButtonGrey), face);
                Assert.True((on ? SwitchLook.OnTrack : SwitchLook.OffTrack) == track.Color, name);
                Assert.Same(atlas.Get(on ? Levels.Art.SpriteNames.KnobOn : Levels.Art.SpriteNames.KnobOff), knob.Sprite);
                // The side of the knob tells the state without relying on colour: right of the
                // track's middle for on, left for off.
                Assert.True(on ? knob.Offset.X > track.Offset.X : knob.Offset.X < track.Offset.X, $"{name}: the knob is on the wrong side");
                h.Click(button);
                Assert.NotEqual(on, look.On);
            }
        }

        // The knob for on is a filled disc, the one for off a ring around an empty middle.
        Assert.Equal(Color.White, Levels.Art.UiArt.Knob(filled: true).Get(8, 8));
        Assert.NotEqual(Color.White, Levels.Art.UiArt.Knob(filled: false).Get(8, 8));
        Assert.Equal(Color.White, Levels.Art.UiArt.Knob(filled: false).Get(8, 13));
    }

    [Fact]
    public void A_change_made_elsewhere_while_the_panel_is_open_shows_in_it_and_stays_through_the_next_switch()
    {
        var (h, panel) = OpenPanel();
        using var _ = h;
        var store = panel.settings!;
        // Changed through the store and not through the panel, as a shortcut outside the panel
        // might do it.
        var fullScreen = store.Current;
        fullScreen.FullScreen = true;
        store.Change(fullScreen);
        h.Frame();
        Assert.Equal("On", Component<UiText>(h, "SettingsCanvas/Settings/Panel/FullScreen/Label").Text);

        h.Click(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/VSync"));

        // The click on VSync must start from the store's current settings. Working from a copy
        // taken when the panel opened would turn full screen off again.
        Assert.True(store.Current.FullScreen);
        Assert.False(store.Current.VSync);
    }

    [Fact]
    public void Full_screen_switched_elsewhere_during_a_drag_stays_when_the_bar_is_let_go()
    {
        var (h, panel) = OpenPanel();
        using var _ = h;
        var store = panel.settings!;
        var bar = RenderLists.ScreenRect(Component<UiImage>(h, "SettingsCanvas/Settings/Panel/MusicBar"), h.Input);
        h.Input.SetTouch(new System.Numerics.Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
        h.Frames(2);
        // This change arrives between the touch and its release, when the panel already holds a
        // dragged volume.
        var fullScreen = store.Current;
        fullScreen.FullScreen = true;
        store.Change(fullScreen);
        h.Frame();
        h.Input.SetTouch(null);
        h.Frames(2);

        // Letting go may set the volume and nothing else; writing back settings remembered from
        // the start of the drag would undo full screen.
        Assert.True(store.Current.FullScreen);
        Assert.Equal(0.25f, store.Current.MusicVolume, 2);
    }

    [Fact]
    public void Each_setting_alone_is_a_change_and_an_action_may_be_bound_to_the_key_it_has()
    {
        // No game is needed here, just a store on empty preferences, so it begins with the
        // defaults.
        var store = new SettingsStore(new MemoryPreferenceStore(), new Log());
        Action<PlayerSettings>[] changes =
        [
            s => s.MusicVolume = 0.5f, s => s.EffectsVolume = 0.5f, s => s.FullScreen = true, s => s.VSync = false,
            s => s.QuietInBackground = false, s => s.TextSize = 1.25f, s => s.ReduceMotion = true, s => s.Bind(GameAction.Grab, "K"),
        ];
        // The changes pile up in one store, and each must raise the version by exactly one. A
        // setting left out of the comparison would leave its change unnoticed.
        foreach (var change in changes)
        {
            var next = store.Current;
            change(next);
            var version = store.Version;
            store.Change(next);
            Assert.Equal(version + 1, store.Version);
        }

        var same = store.Current;
        // K is taken, but by Grab itself, so binding it again is accepted and alters nothing.
        Assert.Null(same.Bind(GameAction.Grab, "K"));
        Assert.True(same.SameAs(store.Current));
    }

    [Fact]
    public void Hints_name_the_keys_bound_for_grab_and_drop_and_stay_the_same_text_while_nothing_changes()
    {
        var prefs = new MemoryPreferenceStore();
        var store = new SettingsStore(prefs, new Log());
        var hints = new KeyHints(store);
        const string Dig = "Space: Dig here";
        // Same compares references: with the default key the hint is handed back as it came,
        // without building a new string.
        Assert.Same(Dig, hints.For(Dig));

        var rebound = store.Current;
        Assert.Null(rebound.Bind(GameAction.Grab, "K"));
        Assert.Null(rebound.Bind(GameAction.Drop, "U"));
        store.Change(rebound);

        Assert.Equal("K: Dig here", hints.For(Dig));
        // Two calls give one object, so a hint asked for in each frame does not create a new
        // string every time.
        Assert.Same(hints.For(Dig), hints.For(Dig));
        Assert.Equal("U: Drop what you hold first", hints.For(GrabHighlight.DropFirst));
        // This hint names no key and passes through unchanged.
        Assert.Equal(GrabHighlight.StepOnto, hints.For(GrabHighlight.StepOnto));
    }

    [Fact]
    public void The_grab_highlight_in_the_game_names_the_bound_grab_key()
    {
        using var h = new GameHarness();
        h.Frames(2);
        var store = SettingsPanel.Instance!.settings!;
        var rebound = store.Current;
        Assert.Null(rebound.Bind(GameAction.Grab, "K"));
        store.Change(rebound);
        var player = Characters.PlayerMovement.Instance!;

        h.Input.SetKey(Key.D, true);
        // Walks right until half a unit short of the shovel, giving up after 5 s so that a blocked
        // player fails the test and does not hang it.
        Assert.True(h.RunUntil(() => player.Transform.Position.X > ShopTuning.ShovelX - 0.5f, 5));
        h.Input.SetKey(Key.D, false);
        // Half a second with the key released lets the player settle and the highlight choose its
        // hint.
        h.Frames(30);

        Assert.Equal("K: Pick up the shovel", GrabHighlight.Instance!.hint!.Text);
    }

    [Fact]
    public void Every_shop_panel_takes_the_focus_of_the_keys_and_pad_while_it_is_open()
    {
        using var h = new GameHarness();
        h.Frames(2);
        // Each shop appears twice: as IShopPanel for opening and closing, and as Behaviour for its
        // GameObject, which is compared with the focused panel's.
        var shops = new (string Name, Shops.IShopPanel Shop, Behaviour Panel)[]
        {
            ("first shop", Shops.Shop.Instance!, Shops.Shop.Instance!),
            ("second shop", Shops.Shop2.Instance!, Shops.Shop2.Instance!),
            ("third shop", Shops.Shop3.Instance!, Shops.Shop3.Instance!),
            ("upgrade shop", Shops.KestinShop.Instance!, Shops.KestinShop.Instance!),
        };
        foreach (var (name, shop, panel) in shops)
        {
            shop.OpenCloseShop();
            h.Frames(2);
            var focus = h.Level.Render.Focus;
            Assert.True(focus.Panel?.GameObject == panel.GameObject, $"the {name} has no focus");
            Assert.NotNull(focus.Current);
            // OpenCloseShop toggles, so the same call now closes the shop. The focus must be free
            // again before the next shop opens, or that one could be judged by leftovers.
            shop.OpenCloseShop();
            h.Frames(2);
            Assert.Null(focus.Panel);
        }
    }

    [Fact]
    public void Escape_closes_the_settings_panel_over_the_pause_menu_and_leaves_the_menu_open()
    {
        using var h = new GameHarness();
        h.Frames(2);
        h.Input.Tap(Key.Escape);
        h.Frames(2);
        var pause = PauseManager.Instance!;
        Assert.True(pause.IsOpen);
        h.Click(Component<UiButton>(h, "PauseCanvas/PauseMenu/Settings"));
        Assert.True(SettingsPanel.Instance!.IsOpen);

        // The same key opened the pause menu above. With the settings on top it must close just
        // the topmost panel, so one press may not reach both.
        h.Input.Tap(Key.Escape);
        h.Frames(2);

        Assert.False(SettingsPanel.Instance.IsOpen);
        Assert.True(pause.IsOpen);
    }
}
