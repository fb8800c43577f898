/*
 * Builds the title screen in code by filling an empty-handed Level with objects and components.
 * Build is the entry point: it sets up the camera, sound and backdrop, then the grove, then the
 * settings panel, and finally the menu, which needs that panel for its Settings button. Menu puts
 * its widgets under one canvas object and wires each button to a method of the MainMenu or
 * SettingsPanel instance. Sprites looked up here fall back to the atlas's white sprite when a name
 * is not found, so missing art still leaves something to draw.
 */
using System.Numerics;
using Grove.Game.Presentation;
using Grove.Platform;
using Sprites = Grove.Game.Levels.Art.SpriteNames;

namespace Grove.Game.Levels;

/// <summary>The title screen: sky, hills, a little grove on a strip of grass, the logo and the menu's four buttons.</summary>
public static class TitleLevel
{
    /// <summary>
    /// Arguments are checked before the first object is created, so a null one throws with the
    /// level untouched.
    /// </summary>
    public static void Build(Level level, GameAssets assets, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(assets);

        var cam = level.CreateObject("Main Camera");
        cam.Transform.Position = new Vector2(0, 2.5f);
        cam.AddComponent(new Camera { OrthographicSize = 4, Background = new Color(0.55f, 0.8f, 0.95f) });

        // Sound takes the settings as they stand now, while the settings panel below is given the
        // store itself.
        SampleScene.SoundManager(level, assets, settings.Current);
        SampleScene.Backdrop(level, assets, centre: new Vector2(0, 3), width: 60, driftingClouds: true);
        Grove(level, assets);
        // Must come before Menu, which binds a button to this panel's Open.
        var settingsPanel = SettingsLevelData.Build(level, assets, settings);
        Menu(level, assets, settingsPanel);
    }

    private static void Grove(Level level, GameAssets assets)
    {
        var ground = assets.Atlas.Get(Sprites.Ground);
        // Both ends count: 25 tiles, one unit apart, centred on x = 0.
        for (var x = -12; x <= 12; x++)
        {
            var tile = level.CreateObject("Ground");
            tile.Transform.Position = new Vector2(x, 1);
            tile.AddComponent(new SpriteRenderer { Sprite = ground ?? assets.Atlas.White, SortingLayer = "Default" });
        }

        (string Kind, float X, float Scale)[] trees =
        [
            ("Pine", -7.5f, 1.1f), ("Bjork", -5.2f, 0.9f), ("Tree", 5f, 1f), ("Sakura", 7.3f, 1.15f), ("Maple", 9.8f, 0.8f),
        ];
        // The kind serves as both object name and atlas key, so a renamed kind must match a
        // sprite. Trees share the ground tiles' y of 1 but use another sorting layer.
        foreach (var (kind, x, scale) in trees)
        {
            var tree = level.CreateObject(kind);
            tree.Transform.Position = new Vector2(x, 1);
            tree.Transform.LocalScale = new Vector2(scale, scale);
            tree.AddComponent(new SpriteRenderer { Sprite = assets.Atlas.Get(kind) ?? assets.Atlas.White, SortingLayer = "Background1" });
        }
    }

    private static void Menu(Level level, GameAssets assets, SettingsPanel settings)
    {
        var canvasObject = level.CreateObject("Canvas");
        canvasObject.AddComponent(new Canvas { ReferenceWidth = 1920, ReferenceHeight = 1080 });
        canvasObject.AddComponent(new FocusPanel());
        // Created ahead of the buttons because their actions are bound to this instance.
        var menu = canvasObject.AddComponent(new MainMenu());

        var logo = level.CreateObject("Logo", canvasObject.Transform);
        logo.AddComponent(new UiImage
        {
            Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Offset = new Vector2(0, 90), Size = new Vector2(800, 280),
            Sprite = assets.Atlas.Get(Sprites.Logo) ?? assets.Atlas.White,
        });

        // The three main buttons step by 140 in y; at 120 high, that leaves gaps of 20.
        Button(level, assets, canvasObject.Transform, "Play", "Play", new Vector2(0, 20), new Vector2(420, 120), menu.StartGame, nameof(MainMenu.StartGame));
        Button(level, assets, canvasObject.Transform, "Settings", "Settings", new Vector2(0, 160), new Vector2(420, 120), settings.Open, nameof(SettingsPanel.Open));
        Button(level, assets, canvasObject.Transform, "Quit", "Quit", new Vector2(0, 300), new Vector2(420, 120), menu.ExitGame, nameof(MainMenu.ExitGame));
        Button(level, assets, canvasObject.Transform, "Pellam", "Our other games", new Vector2(-560, 400), new Vector2(460, 100), menu.Pellam, nameof(MainMenu.Pellam));
        Button(level, assets, canvasObject.Transform, "Golwin", "Follow us", new Vector2(560, 400), new Vector2(460, 100), menu.Golwin, nameof(MainMenu.Golwin));
        // Each notice shares its link button's x and sits 100 units from it in y, so move the two
        // together.
        menu.pellamNotice = LinkNotice(level, canvasObject.Transform, "PellamNotice", new Vector2(-560, 300));
        menu.golwinNotice = LinkNotice(level, canvasObject.Transform, "GolwinNotice", new Vector2(560, 300));
    }

    /// <summary>The line above a link button that says when its link could not be opened; hidden until then.</summary>
    private static UiText LinkNotice(Level level, Transform canvas, string name, Vector2 offset)
    {
        // Panel and text sit on one object, so the returned text also leads to its backing; the
        // text is 20 narrower and 8 lower in height to leave a margin.
        var go = level.CreateObject(name, canvas);
        go.AddComponent(new UiImage { Offset = offset, Size = new Vector2(640, 92), Color = new Color(0.1f, 0.1f, 0.16f, 0.8f), Rounding = 16 });
        return go.AddComponent(new UiText { Offset = offset, Size = new Vector2(620, 84), FontSize = 28, Color = new Color(1f, 0.85f, 0.6f) });
    }

    /// <summary>
    /// The action and binding must name the same method; callers use nameof so that a rename keeps
    /// them in step.
    /// </summary>
    private static void Button(Level level, GameAssets assets, Transform canvas, string name, string label, Vector2 offset, Vector2 size, Action action, string binding)
    {
        var go = level.CreateObject(name, canvas);
        go.AddComponent(new UiImage
        {
            Offset = offset, Size = size, Sprite = assets.Atlas.Get(Sprites.Button) ?? assets.Atlas.White,
            PreserveAspect = false, Rounding = 24,
        });
        // Same offset and size as the image, so the button's area matches its picture.
        var button = go.AddComponent(new UiButton { Offset = offset, Size = size });
        button.Bind(action, binding);

        var text = level.CreateObject("Label", go.Transform);
        // The font follows the button's height: 120 gives 50.4, 100 gives 42.
        text.AddComponent(new UiText { Size = size, FontSize = size.Y * 0.42f, Text = label, Color = Color.White });
    }
}
