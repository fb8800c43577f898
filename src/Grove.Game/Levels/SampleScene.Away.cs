/*
 * Sets up what happens when the player returns after time away: a behaviour that catches the world
 * up, and a canvas with a progress panel and a summary panel. BuildAway drives it all, first
 * marking the behaviours that only draw, then making the catch-up, then the canvas. One AwayPanels
 * component ties the panels together: each panel's builder stores in it the objects and texts that
 * change later, and binds its button to one of its methods. That component must therefore exist
 * before either builder runs.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;
using Sprites = Grove.Game.Levels.Art.SpriteNames;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>Above every other panel: while the helpers catch up, it is all there is to see.</summary>
    public const int AwayCanvasOrder = 60;

    /// <summary>The behaviours that only draw: they sit out a catch-up of the time away.</summary>
    public static readonly IReadOnlyList<Type> DrawOnly =
    [
        typeof(Popup), typeof(ReadyMarks), typeof(GrowthBar), typeof(WorkBars), typeof(GroundOverview), typeof(Parallex),
        typeof(SpawnSkies), typeof(CameraShake), typeof(GrabHighlight), typeof(ShortEffect), typeof(WaterDrops),
        typeof(RigAnimation), typeof(ShopEntries), typeof(CameraMovement),
    ];

    private static readonly Color AwayLabel = new(1, 0.97f, 0.85f);

    /// <summary>Whether the record owns a helper to work while the player is away.</summary>
    public static bool OwnsHelpers(PlayerSave record)
    {
        foreach (var r in Catalogue.Items)
        {
            // An entry whose Sets is null gives null here, which is not true, so it never counts
            // as owned. Both tests must hold: an owned item of another kind does not make the
            // player an owner of helpers.
            if (r.Kind == SaleKind.Helper && r.Sets?.Owned(record) == true)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The catch-up of the time away and its two panels; made last, once the record and the world are set up.</summary>
    static partial void BuildAway(SceneContext ctx)
    {
        var level = ctx.Level;
        // Marking goes by type, so it covers a kind of behaviour and not one object. A behaviour
        // that changes the record or the world must stay out of the list, or its work would be
        // missing from the catch-up.
        foreach (var type in DrawOnly)
        {
            level.MarkDrawOnly(type);
        }

        var settings = ctx.Settings;
        // Both values are handed over as functions, not results: the cap is read from the current
        // settings, and ownership from the record passed in, at the moment the catch-up asks.
        level.CreateObject("CatchUp").AddComponent(new CatchUp
        {
            capHours = () => settings.Current.AwayCapHours,
            helpersOwned = OwnsHelpers,
        });

        var canvasObject = level.CreateObject("AwayCanvas");
        canvasObject.AddComponent(new Canvas { SortOrder = AwayCanvasOrder });
        var panels = canvasObject.AddComponent(new AwayPanels());
        BuildAwayProgress(ctx, canvasObject, panels);
        BuildAwaySummary(ctx, canvasObject, panels);
    }

    private static void BuildAwayProgress(SceneContext ctx, GameObject canvas, AwayPanels panels)
    {
        var level = ctx.Level;
        var root = level.CreateObject("AwayProgress", canvas.Transform);
        panels.progress = root;
        root.AddComponent(new FocusPanel());
        // Nothing of the world shows while the helpers catch up: the backdrop covers the whole view.
        var backdrop = level.CreateObject("Backdrop", root.Transform);
        backdrop.AddComponent(new UiImage { Size = new Vector2(8000, 6000), Color = new Color(0.09f, 0.14f, 0.1f) });
        // The empty action is deliberate: the button spans the backdrop so that a press beside
        // Skip lands here and does nothing. Not being focusable keeps it out of the way of keys
        // and pad, leaving Skip to take the focus.
        backdrop.AddComponent(new UiButton { Size = new Vector2(8000, 6000), Focusable = false }).Bind(() => { }, "Backdrop");

        var panel = level.CreateObject("Panel", root.Transform);
        panel.AddComponent(new UiImage { Size = new Vector2(1100, 600), Sprite = SpriteOr(ctx, Sprites.PanelDark), PreserveAspect = false, Rounding = 24 });
        AwayText(level, panel, "Title", "While you were away", new Vector2(0, -195), new Vector2(1000, 80), 56, Color.White);
        AwayText(level, panel, "Subtitle", "the helpers kept working", new Vector2(0, -130), new Vector2(1000, 50), 32, AwayLabel);
        panels.done = AwayText(level, panel, "Done", "", new Vector2(0, -60), new Vector2(1000, 60), 40, AwayLabel);

        // The track's width and the fill's full width must agree, so both come from this one
        // value.
        const float barWidth = 800;
        var track = level.CreateObject("Bar", panel.Transform);
        track.AddComponent(new UiImage { Offset = new Vector2(0, 20), Size = new Vector2(barWidth, 44), Color = new Color(0.12f, 0.1f, 0.09f, 0.9f), Rounding = 10 });
        var fill = level.CreateObject("Fill", track.Transform);
        // Anchor and pivot both sit at the middle of the left edge, so the fill starts at zero
        // width and grows rightwards only. At a width of 400 it covers the left half of the 800
        // track.
        panels.fill = fill.AddComponent(new UiImage
        {
            Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Size = new Vector2(0, 44), Color = new Color(0.45f, 0.8f, 0.35f), Rounding = 10,
        });
        panels.fillWidth = barWidth;
        panels.left = AwayText(level, panel, "Left", "", new Vector2(0, 100), new Vector2(1000, 50), 32, AwayLabel);
        AwayButton(ctx, panel, "Skip", new Vector2(0, 200), panels.Skip);
    }

    private static void BuildAwaySummary(SceneContext ctx, GameObject canvas, AwayPanels panels)
    {
        var level = ctx.Level;
        var root = level.CreateObject("AwaySummary", canvas.Transform);
        panels.summary = root;
        root.AddComponent(new FocusPanel());
        var veil = level.CreateObject("Veil", root.Transform);
        // Partly transparent, unlike the progress panel's backdrop, so the world shows dimmed
        // behind the summary.
        veil.AddComponent(new UiImage { Size = new Vector2(8000, 6000), Color = new Color(0, 0, 0, 0.45f) });
        veil.AddComponent(new UiButton { Size = new Vector2(8000, 6000), Focusable = false }).Bind(() => { }, "Veil");

        var panel = level.CreateObject("Panel", root.Transform);
        panel.AddComponent(new UiImage { Size = new Vector2(1160, 760), Sprite = SpriteOr(ctx, Sprites.PanelDark), PreserveAspect = false, Rounding = 24 });
        AwayText(level, panel, "Title", "Welcome back!", new Vector2(0, -300), new Vector2(1080, 80), 56, Color.White);
        panels.credited = AwayText(level, panel, "Credited", "", new Vector2(0, -225), new Vector2(1080, 50), 36, AwayLabel);
        // Offsets run downwards from the panel's middle to each text's middle. This one, 190 high
        // at -95, spans -190 to 0, between the credited line ending at -200 and the earnings
        // starting at 30; a taller text needs its neighbours moved.
        panels.trees = AwayText(level, panel, "Trees", "", new Vector2(0, -95), new Vector2(1080, 190), 32, AwayLabel);
        panels.earned = AwayText(level, panel, "Earned", "", new Vector2(0, 55), new Vector2(1080, 50), 34, new Color(1, 0.85f, 0.3f));
        panels.affordable = AwayText(level, panel, "Affordable", "", new Vector2(0, 155), new Vector2(1080, 110), 30, AwayLabel);
        AwayButton(ctx, panel, "Continue", new Vector2(0, 295), panels.CloseSummary);
        // The summary starts hidden, while the progress panel's builder leaves its own root
        // switched on.
        root.SetActive(false);
    }

    /// <summary>
    /// Returns the text so that a caller can keep the ones whose words change; for fixed titles the
    /// result is dropped.
    /// </summary>
    private static UiText AwayText(Level level, GameObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color) =>
        level.CreateObject(name, parent.Transform).AddComponent(new UiText { Text = text, Offset = offset, Size = size, FontSize = fontSize, Color = color });

    /// <summary>
    /// The name serves as the object's name, the name given to the binding and the words on the
    /// label, so changing it changes all three. Picture and button share one offset and size, which
    /// keeps the pressable area on the picture.
    /// </summary>
    private static void AwayButton(SceneContext ctx, GameObject parent, string name, Vector2 offset, Action action)
    {
        var size = new Vector2(320, 90);
        var go = ctx.Level.CreateObject(name, parent.Transform);
        go.AddComponent(new UiImage { Offset = offset, Size = size, Sprite = SpriteOr(ctx, Sprites.Button), PreserveAspect = false, Rounding = 16 });
        go.AddComponent(new UiButton { Offset = offset, Size = size }).Bind(action, name);
        ctx.Level.CreateObject("Label", go.Transform).AddComponent(new UiText { Size = size, FontSize = 36, Text = name, Color = Color.White });
    }
}
