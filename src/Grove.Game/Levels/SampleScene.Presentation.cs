using System.Numerics;
using Grove.Game.Presentation;
using Grove.Platform;
using Sprites = Grove.Game.Levels.Art.SpriteNames;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The camera's reach: it follows the player over the whole ground, slots 0 to 149.</summary>
    public const float CameraXMin = 2f;
    public const float CameraXMax = 147f;

    /// <summary>The camera never sinks below this: the ground sits in the lower part of the view, the rocks in its soil along the bottom.</summary>
    public const float CameraMinY = 1.25f;

    private static readonly Color CounterText = new(1, 0.97f, 0.85f);

    static partial void BuildPresentation(SceneContext ctx)
    {
        CameraRig(ctx);
        Hud(ctx);
        WorkFeedback(ctx);
        ctx.Shared["Settings"] = SettingsLevelData.Build(ctx.Level, ctx.Assets, ctx.Settings);
        ctx.Shared["popup"] = PopupTemplate(ctx);
    }

    /// <summary>The strip's place along the bottom edge, left of the grab and drop buttons (reference pixels).</summary>
    public const float OverviewLeft = 40f;
    public const float OverviewWidth = 1200f;
    public const float OverviewTop = 1044f;

    /// <summary>What the player is about to do and what is under way: the grab highlight, the work and growth bars.</summary>
    private static void WorkFeedback(SceneContext ctx)
    {
        var level = ctx.Level;
        var white = ctx.Assets.Atlas.White;
        var highlight = level.CreateObject("GrabHighlight");
        var marker = level.CreateObject("Marker", highlight.Transform);
        marker.AddComponent(new SpriteRenderer { Sprite = SpriteOr(ctx, Sprites.Marker), SortingLayer = WorldMarks.Layer, SortingOrder = 20 });
        marker.Transform.LocalScale = new Vector2(1.2f, 1.2f);
        var hint = level.CreateObject("Hint", highlight.Transform);
        var hintText = hint.AddComponent(new WorldText { Size = 0.3f, Color = new Color(1f, 0.97f, 0.8f), SortingOrder = 120, Kind = TextKind.Hint });
        var back = level.CreateObject("Backing", hint.Transform);
        var backing = back.AddComponent(new SpriteRenderer { Sprite = SpriteOr(ctx, Sprites.PanelDark), Color = new Color(1, 1, 1, 0.8f), SortingLayer = WorldMarks.Layer, SortingOrder = 30 });
        var slot = level.CreateObject("SlotMark", highlight.Transform);
        var slotMark = slot.AddComponent(new SpriteRenderer { Sprite = white, Color = new Color(1f, 0.85f, 0.3f, 0.85f), SortingLayer = WorldMarks.Layer, SortingOrder = 5 });
        slot.Transform.LocalScale = new Vector2(0.9f / white.WorldSize.X, 0.07f / white.WorldSize.Y);
        marker.SetActive(false);
        hint.SetActive(false);
        slot.SetActive(false);
        highlight.AddComponent(new GrabHighlight { marker = marker, hint = hintText, backing = backing, slotMark = slotMark, settings = ctx.Settings });
        ctx.Shared["GrabHighlight"] = highlight;

        level.CreateObject("WorkBars").AddComponent(new WorkBars { white = white });
        level.CreateObject("GrowthBar").AddComponent(new GrowthBar { white = white, ring = SpriteOr(ctx, Sprites.GrowingMark) });
        level.CreateObject("ReadyMarks").AddComponent(new ReadyMarks());

        // Made after every mark, so it finds them in their places of the frame.
        level.CreateObject("TextSpacing").AddComponent(new TextSpacing());
    }

    /// <summary>The whole ground in one thin strip along the bottom edge: a cell per slot and the player's place.</summary>
    private static void Overview(SceneContext ctx, Transform canvas)
    {
        var level = ctx.Level;
        var strip = level.CreateObject("GroundOverview", canvas);
        strip.AddComponent(new UiImage
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(OverviewLeft - 6, OverviewTop - 6), Size = new Vector2(OverviewWidth + 12, 30),
            Sprite = SpriteOr(ctx, Sprites.PanelDark), Color = new Color(1, 1, 1, 0.6f), PreserveAspect = false, Rounding = 6,
            BlocksPointer = true,
        });
        var cells = new UiImage[GroundSlots];
        var cellWidth = OverviewWidth / GroundSlots;
        for (var x = 0; x < GroundSlots; x++)
        {
            // Each cell stands on the strip's floor; its height shows its state.
            var cell = level.CreateObject("Slot", strip.Transform);
            cells[x] = cell.AddComponent(new UiImage
            {
                Anchor = Vector2.Zero, Pivot = new Vector2(0, 1), Offset = new Vector2(6 + x * cellWidth, 6 + GroundOverview.CellHeight),
                Size = new Vector2(cellWidth - 1, GroundOverview.HeightOf(GroundOverview.SlotState.Empty)), Color = GroundOverview.EmptyColor,
            });
        }

        OverviewLegend(ctx, canvas);

        var mark = level.CreateObject("PlayerMark", canvas);
        var playerMark = mark.AddComponent(new UiImage
        {
            // A tick just above the strip, so it never hides the slot the player stands on.
            Anchor = Vector2.Zero, Pivot = new Vector2(0.5f, 0), Offset = new Vector2(OverviewLeft, OverviewTop - 26), Size = new Vector2(6, 20),
            Color = Color.White,
        });
        strip.AddComponent(new GroundOverview { cells = cells, playerMark = playerMark, left = OverviewLeft, width = OverviewWidth });
    }

    /// <summary>
    /// The strip's legend in two rows above its left end, clear of the notice in the middle of the
    /// bottom edge: a sample cell of each state with its word, then the player's marker and "you".
    /// </summary>
    private static void OverviewLegend(SceneContext ctx, Transform canvas)
    {
        var level = ctx.Level;
        // Rows and columns hold their words at the largest text size.
        const float top = OverviewTop - 96, row = 32, column = 150, sample = 12;
        var legend = level.CreateObject("OverviewLegend", canvas);
        legend.AddComponent(new UiImage
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(OverviewLeft - 6, top - 4), Size = new Vector2(3 * column + 8, 2 * row + 8),
            Sprite = SpriteOr(ctx, Sprites.PanelDark), Color = new Color(1, 1, 1, 0.6f), PreserveAspect = false, Rounding = 6, BlocksPointer = true,
        });
        var entries = GroundOverview.Legend.Count + 1;
        for (var i = 0; i < entries; i++)
        {
            var at = new Vector2(OverviewLeft + 2 + i % 3 * column, top + i / 3 * row);
            var you = i == GroundOverview.Legend.Count;
            var state = you ? GroundOverview.SlotState.Empty : GroundOverview.Legend[i].State;
            var item = level.CreateObject("Legend", legend.Transform);
            item.AddComponent(new UiImage
            {
                Anchor = Vector2.Zero, Pivot = new Vector2(0, 1), Offset = at + new Vector2(0, row - 4) - new Vector2(OverviewLeft - 6, top - 4),
                Size = you ? new Vector2(6, 20) : new Vector2(sample, GroundOverview.HeightOf(state)),
                Color = you ? Color.White : GroundOverview.ColorOf(state),
            });
            level.CreateObject("Word", item.Transform).AddComponent(new UiText
            {
                Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Offset = new Vector2(sample + 8, 4), Size = new Vector2(column - sample - 12, row),
                FontSize = 20, Align = TextAlign.Left, Color = CounterText, Text = you ? GroundOverview.PlayerWord : GroundOverview.Legend[i].Word,
            });
        }
    }

    /// <summary>Slots of the ground's strip.</summary>
    private const int GroundSlots = 150;

    private static void CameraRig(SceneContext ctx)
    {
        var player = ctx.Find<GameObject>("player");
        var start = player?.Position ?? new Vector2(CameraXMin, CameraMinY);
        var rig = ctx.Level.CreateObject("CameraRig");
        rig.Transform.Position = new Vector2(Math.Clamp(start.X, CameraXMin, CameraXMax), Math.Max(start.Y, CameraMinY));
        var cam = ctx.Level.CreateObject("Main Camera", rig.Transform);
        cam.AddComponent(new Camera { Background = new Color(0.55f, 0.8f, 0.95f) });
        cam.AddComponent(new CameraShake());
        rig.AddComponent(new CameraMovement
        {
            player = player?.Transform,
            xMin = CameraXMin,
            xMax = CameraXMax,
            minY = CameraMinY,
        });
        ctx.Shared["camera"] = rig;
    }

    /// <summary>
    /// The top of the screen is the screen's own: the counters in a row along the top edge, the
    /// tutorial's banner in a row under them. Nothing in the world floats up that far (a popup ends
    /// its rise well below), and the world's hints and bars keep out of it.
    /// </summary>
    public const float HudTop = 16f;
    public const float CounterWidth = 400f;
    public const float CounterHeight = 84f;
    public const float CounterGap = 12f;
    public const float BannerTop = 112f;
    public const float BannerHeight = 92f;

    private static void Hud(SceneContext ctx)
    {
        var level = ctx.Level;
        var hud = level.CreateObject("HUD");
        hud.AddComponent(new Canvas { ReferenceWidth = 1920, ReferenceHeight = 1080, SortOrder = 0 });

        var trees = CounterPanel(ctx, hud.Transform, "TreeCounter", Sprites.IconTree, new Color(0.3f, 0.75f, 0.3f), 0);
        var gold = CounterPanel(ctx, hud.Transform, "Gold", Sprites.IconCoin, new Color(1, 0.84f, 0.2f), 1);
        var bananas = CounterPanel(ctx, hud.Transform, "BananaPanel", Sprites.IconBanana, new Color(1, 0.93f, 0.3f), 2);
        bananas.Transform.Parent!.GameObject.SetActive(false);

        hud.AddComponent(new GameUI { treeCounter = trees, money = gold, bananas = bananas, notice = NoticePanel(ctx, hud.Transform) });
        TutorialPanel(ctx, hud.Transform);
        Overview(ctx, hud.Transform);

        var debug = level.CreateObject("DebugText", hud.Transform);
        var debugText = debug.AddComponent(new UiText
        {
            Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Offset = new Vector2(20, -20),
            Size = new Vector2(900, 300), FontSize = 22, Align = TextAlign.Left, Text = "", Kind = TextKind.Hud,
        });
        debug.AddComponent(new DebugText { t_debug = debugText });
        ctx.Shared["hud"] = hud;
    }

    /// <summary>A dark rounded panel in the top row, the <paramref name="place"/>-th from the left, with an icon and a number; returns the number's text.</summary>
    private static UiText CounterPanel(SceneContext ctx, Transform canvas, string name, string icon, Color fallbackTint, int place)
    {
        var level = ctx.Level;
        var panel = level.CreateObject(name, canvas);
        panel.AddComponent(new UiImage
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(20 + place * (CounterWidth + CounterGap), HudTop), Size = new Vector2(CounterWidth, CounterHeight),
            Sprite = SpriteOr(ctx, Sprites.PanelDark), Color = new Color(1, 1, 1, 0.85f), PreserveAspect = false, Rounding = 18,
            BlocksPointer = true,
        });

        var iconSprite = ctx.Assets.Atlas.Get(icon);
        var iconObject = level.CreateObject("Icon", panel.Transform);
        iconObject.AddComponent(new UiImage
        {
            Anchor = new Vector2(0, 0.5f), Offset = new Vector2(50, 0), Size = new Vector2(62, 62),
            Sprite = iconSprite ?? ctx.Assets.Atlas.White, Color = iconSprite != null ? Color.White : fallbackTint,
        });

        // The number's size is the HUD's to set: one size for the three, whatever they hold.
        var textObject = level.CreateObject("Text", panel.Transform);
        return textObject.AddComponent(new UiText
        {
            Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Offset = new Vector2(96, 0), Size = new Vector2(CounterWidth - 104, 70),
            GrowsWithText = new Vector2(0, 0.5f), FontSize = 40, Align = TextAlign.Left, Color = CounterText, Text = "0", Kind = TextKind.Hud,
        });
    }

    /// <summary>A dark strip near the bottom of the screen for short messages, hidden until one comes.</summary>
    private static Notice NoticePanel(SceneContext ctx, Transform canvas)
    {
        var level = ctx.Level;
        var panel = level.CreateObject("Notice", canvas);
        panel.AddComponent(new UiImage
        {
            // Grows upwards with larger text, room for a second line.
            Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), Offset = new Vector2(0, -40), Size = new Vector2(1100, 90), GrowsWithText = new Vector2(0, 1.3f),
            Sprite = SpriteOr(ctx, Sprites.PanelDark), Color = new Color(1, 1, 1, 0.9f), PreserveAspect = false, Rounding = 18,
        });
        var textObject = level.CreateObject("Text", panel.Transform);
        var text = textObject.AddComponent(new UiText { Size = new Vector2(1040, 80), GrowsWithText = new Vector2(0, 1.3f), FontSize = 34, Color = Color.White, Text = "", Kind = TextKind.Hud });
        panel.SetActive(false);
        return panel.AddComponent(new Notice { text = text });
    }

    /// <summary>The tutorial's banner in the second row from the top, and the key mark at its right end that names the key bound for grab.</summary>
    private static void TutorialPanel(SceneContext ctx, Transform canvas)
    {
        var level = ctx.Level;
        var panel = level.CreateObject("Tutorial", canvas);
        panel.AddComponent(new UiImage
        {
            // Under the counters; taller with larger text, whose lines wrap more.
            Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Offset = new Vector2(-90, BannerTop), Size = new Vector2(1420, BannerHeight),
            GrowsWithText = new Vector2(0, 1.3f),
            Sprite = SpriteOr(ctx, Sprites.PanelCream), Color = new Color(1, 1, 1, 0.95f), PreserveAspect = false, Rounding = 20,
            BlocksPointer = true,
        });
        var textObject = level.CreateObject("Text", panel.Transform);
        var text = textObject.AddComponent(new UiText
        {
            Size = new Vector2(1300, 84), GrowsWithText = new Vector2(0, 1.6f), FontSize = 32, Color = new Color(0.25f, 0.17f, 0.1f), Shadow = false, Text = "", Kind = TextKind.Banner,
        });

        var mark = level.CreateObject("KeyMark", panel.Transform);
        mark.AddComponent(new UiImage
        {
            Anchor = new Vector2(1, 0.5f), Pivot = new Vector2(0, 0.5f), Offset = new Vector2(14, 0), Size = new Vector2(170, 80),
            Sprite = SpriteOr(ctx, Sprites.PanelDark), Color = new Color(1, 1, 1, 0.9f), PreserveAspect = false, Rounding = 14,
            BlocksPointer = true,
        });
        var markText = level.CreateObject("Text", mark.Transform).AddComponent(new UiText
        {
            Size = new Vector2(150, 70), FontSize = 28, Color = new Color(1f, 0.92f, 0.55f), Text = "", Kind = TextKind.Banner,
        });
        mark.SetActive(false);
        panel.AddComponent(new Tutorial { text = text, keyMark = markText, settings = ctx.Settings });
        ctx.Shared["tutorial"] = panel;
    }

    private static Sprite SpriteOr(SceneContext ctx, string name) => ctx.Assets.SpriteOrWhite(name);

    /// <summary>The floating text that trees and shops copy for their reward and price messages.</summary>
    public static Template PopupTemplate(SceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return new Template("Popup", go =>
        {
            var text = go.AddComponent(new WorldText { Text = "Popup", Size = 0.45f, Color = Color.White, SortingOrder = 100, Kind = TextKind.Popup });
            go.AddComponent(new Popup { text = text });
        });
    }

    /// <summary>The small grey tree a collected tree of this kind adds to the background forest.</summary>
    public static Template BackgroundTreeTemplate(SceneContext ctx, string kind)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var atlas = ctx.Assets.Atlas;

        // The five kinds of the start-up forest have their own distant drawings; the others are their own tree drawn small.
        var sprite = atlas.Get("Bg." + kind) ?? atlas.Get(kind) ?? atlas.White;
        return new Template("bg" + kind, go => go.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            Color = new Color(0.5f, 0.5f, 0.5f, 0.9f),
            SortingLayer = "Background2",
        }));
    }
}
