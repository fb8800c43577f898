using System.Numerics;
using Grove.Game.Presentation;
using Grove.Platform;
using Sprites = Grove.Game.Levels.Art.SpriteNames;

namespace Grove.Game.Levels;

/// <summary>
/// The settings panel, the same in the title level and in the game: volumes, text size and motion on the left with the
/// window's switches, the five keys on the right, a line for messages, and "Defaults" and "Back".
/// It lies on its own canvas above the pause menu, hidden until opened.
/// </summary>
public static class SettingsLevelData
{
    public const int CanvasOrder = 40;

    private static readonly Color Label = new(1, 0.97f, 0.85f);
    private static readonly Color Track = new(0.12f, 0.1f, 0.09f, 0.9f);
    private static readonly Color Fill = new(0.45f, 0.8f, 0.35f);

    public static SettingsPanel Build(Level level, GameAssets assets, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(store);
        var canvasObject = level.CreateObject("SettingsCanvas");
        canvasObject.AddComponent(new Canvas { SortOrder = CanvasOrder });
        var behaviour = canvasObject.AddComponent(new SettingsPanel { settings = store });

        var root = level.CreateObject("Settings", canvasObject.Transform);
        behaviour.panel = root;
        root.AddComponent(new FocusPanel());
        // A dim veil over the whole screen that takes every touch around the panel.
        var veil = level.CreateObject("Veil", root.Transform);
        veil.AddComponent(new UiImage { Size = new Vector2(8000, 6000), Color = new Color(0, 0, 0, 0.45f) });
        veil.AddComponent(new UiButton { Size = new Vector2(8000, 6000), Focusable = false }).Bind(() => { }, "Veil");

        var panel = level.CreateObject("Panel", root.Transform);
        panel.AddComponent(new UiImage { Size = new Vector2(1600, 960), Sprite = Art(assets, Sprites.PanelDark), PreserveAspect = false, Rounding = 24 });
        Text(level, panel, "Title", "SETTINGS", new Vector2(0, -420), new Vector2(600, 88), 56, Color.White, TextAlign.Center);

        // One row each down the left, every box wide and high enough for its text at the largest text size.
        (behaviour.musicTrack, behaviour.musicFill, behaviour.musicValue) =
            Volume(level, assets, panel, "Music", "Music volume", Row(0), behaviour.MusicDown, behaviour.MusicUp);
        (behaviour.effectsTrack, behaviour.effectsFill, behaviour.effectsValue) =
            Volume(level, assets, panel, "Effects", "Effects volume", Row(1), behaviour.EffectsDown, behaviour.EffectsUp);
        // The switches, one row each below the volumes, and the text size among them.
        var switches = new (string Name, string Label, int Row, Action Toggle, Action<SwitchLook> Keep)[]
        {
            ("FullScreen", "Full screen", 2, behaviour.ToggleFullScreen, look => behaviour.fullScreen = look),
            ("VSync", "Vsync", 3, behaviour.ToggleVSync, look => behaviour.vsync = look),
            ("QuietInBackground", "Quiet in background", 4, behaviour.ToggleQuietInBackground, look => behaviour.quiet = look),
            ("ReduceMotion", "Reduce motion", 6, behaviour.ToggleReduceMotion, look => behaviour.reduceMotion = look),
        };
        foreach (var row in switches)
        {
            row.Keep(Switch(level, assets, panel, row.Name, row.Label, Row(row.Row), row.Toggle));
        }
        AwayCap(level, assets, panel, store, Row(7));

        behaviour.textSizeText = Choice(level, assets, panel, "TextSize", "Text size", Row(5), behaviour.NextTextSize);

        Text(level, panel, "KeysTitle", "Keys", new Vector2(540, Row(0)), new Vector2(400, 70), 40, Label, TextAlign.Center);
        var keyTexts = new UiText[PlayerSettings.ActionCount];
        for (var i = 0; i < keyTexts.Length; i++)
        {
            var action = (GameAction)i;
            var y = Row(1) + RowStep * i;
            Text(level, panel, "Label" + action, PlayerSettings.ActionName(action), new Vector2(430, y), new Vector2(280, 64), 30, Label, TextAlign.Left);
            var button = Button(level, assets, panel, "Key" + action, new Vector2(680, y), new Vector2(210, 66), "", behaviour.ListenFor, i);
            keyTexts[i] = button.GameObject.GetComponentInChildren<UiText>()!;
        }

        behaviour.keyTexts = keyTexts;
        behaviour.message = Text(level, panel, "Message", "", new Vector2(0, 330), new Vector2(1500, 56), 32, new Color(1, 0.85f, 0.3f), TextAlign.Center);
        Button(level, assets, panel, "Defaults", new Vector2(-200, 410), new Vector2(320, 90), "Defaults", _ => behaviour.Defaults(), 0);
        Button(level, assets, panel, "Back", new Vector2(200, 410), new Vector2(320, 90), "Back", _ => behaviour.Close(), 0);

        root.SetActive(false);
        return behaviour;
    }

    /// <summary>Rows down the left, this far apart from the first; under the last there is room for one more.</summary>
    private const float RowStep = 84;

    private static float Row(int i) => -330 + RowStep * i;

    private static (UiImage Track, UiImage Fill, UiText Value) Volume(Level level, GameAssets assets, GameObject panel, string name, string label, float y,
        Action down, Action up)
    {
        Text(level, panel, name + "Label", label, new Vector2(-530, y), new Vector2(500, 64), 30, Label, TextAlign.Left);
        Button(level, assets, panel, name + "Down", new Vector2(-215, y), new Vector2(70, 70), "-", _ => down(), 0);
        var trackObject = level.CreateObject(name + "Bar", panel.Transform);
        var track = trackObject.AddComponent(new UiImage { Offset = new Vector2(-60, y), Size = new Vector2(200, 26), Color = Track, Rounding = 8 });
        var fillObject = level.CreateObject("Fill", trackObject.Transform);
        var fill = fillObject.AddComponent(new UiImage { Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Size = new Vector2(200, 26), Color = Fill, Rounding = 8 });
        Button(level, assets, panel, name + "Up", new Vector2(95, y), new Vector2(70, 70), "+", _ => up(), 0);
        var value = Text(level, panel, name + "Value", "100%", new Vector2(200, y), new Vector2(120, 64), 28, Label, TextAlign.Center);
        return (track, fill, value);
    }

    /// <summary>The cap on the time away the helpers are credited with: "-", "8 h" or "Off", "+".</summary>
    private static void AwayCap(Level level, GameAssets assets, GameObject panel, SettingsStore store, float y)
    {
        Text(level, panel, "AwayCapLabel", "Time away", new Vector2(-530, y), new Vector2(500, 64), 30, Label, TextAlign.Left);
        var row = level.CreateObject("AwayCap", panel.Transform).AddComponent(new AwayCapRow { settings = store });
        Button(level, assets, panel, "AwayCapDown", new Vector2(-200, y), new Vector2(70, 60), "-", _ => row.Down(), 0);
        row.value = Text(level, panel, "AwayCapValue", AwayCapRow.Caption(store.Current.AwayCapHours), new Vector2(-60, y), new Vector2(150, 64), 30, Label, TextAlign.Center);
        Button(level, assets, panel, "AwayCapUp", new Vector2(80, y), new Vector2(70, 60), "+", _ => row.Up(), 0);
    }

    /// <summary>
    /// A switch: its label on the left, then a button whose word sits on its left half and whose knob
    /// runs along a track on its right half.
    /// </summary>
    private static SwitchLook Switch(Level level, GameAssets assets, GameObject panel, string name, string label, float y, Action toggle)
    {
        Text(level, panel, name + "Label", label, new Vector2(-530, y), new Vector2(500, 64), 30, Label, TextAlign.Left);
        var button = Button(level, assets, panel, name, new Vector2(-60, y), new Vector2(200, 70), SwitchLook.OffWord, _ => toggle(), 0);
        var word = button.GameObject.GetComponentInChildren<UiText>()!;
        // Small enough to leave the track room at the largest text size.
        word.Size = new Vector2(100, 70);
        word.Offset = new Vector2(-48, 0);
        word.FontSize = 28;
        const float trackX = 48;
        var track = level.CreateObject("Track", button.Transform).AddComponent(new UiImage
        {
            Offset = new Vector2(trackX, 0), Size = new Vector2(78, 34), Color = SwitchLook.OffTrack, Rounding = 17,
        });
        var knob = level.CreateObject("Knob", button.Transform).AddComponent(new UiImage
        {
            Offset = new Vector2(trackX - SwitchLook.KnobTravel, 0), Size = new Vector2(32, 32), Sprite = Art(assets, Sprites.KnobOff),
        });
        var look = new SwitchLook
        {
            word = word, face = button.GameObject.GetComponent<UiImage>(), track = track, knob = knob, trackX = trackX,
            faceOn = Art(assets, Sprites.Button), faceOff = Art(assets, Sprites.ButtonGrey), knobOn = Art(assets, Sprites.KnobOn), knobOff = Art(assets, Sprites.KnobOff),
        };
        look.Show(false);
        return look;
    }

    /// <summary>A setting that steps through its values: its label on the left, then a button showing the value.</summary>
    private static UiText Choice(Level level, GameAssets assets, GameObject panel, string name, string label, float y, Action next)
    {
        Text(level, panel, name + "Label", label, new Vector2(-530, y), new Vector2(500, 64), 30, Label, TextAlign.Left);
        var button = Button(level, assets, panel, name, new Vector2(-60, y), new Vector2(200, 70), "100%", _ => next(), 0);
        return button.GameObject.GetComponentInChildren<UiText>()!;
    }

    private static UiButton Button(Level level, GameAssets assets, GameObject parent, string name, Vector2 offset, Vector2 size, string caption,
        Action<int> action, int argument)
    {
        var go = level.CreateObject(name, parent.Transform);
        go.AddComponent(new UiImage { Offset = offset, Size = size, Sprite = Art(assets, Sprites.Button), PreserveAspect = false, Rounding = 16 });
        var button = go.AddComponent(new UiButton { Offset = offset, Size = size });
        button.Bind(action, argument, name);
        level.CreateObject("Label", go.Transform).AddComponent(new UiText { Size = size, FontSize = Math.Min(34, size.Y * 0.5f), Text = caption, Color = Color.White });
        return button;
    }

    private static UiText Text(Level level, GameObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var go = level.CreateObject(name, parent.Transform);
        return go.AddComponent(new UiText { Text = text, Offset = offset, Size = size, FontSize = fontSize, Color = color, Align = align });
    }

    private static Sprite Art(GameAssets assets, string name) => assets.SpriteOrWhite(name);
}
