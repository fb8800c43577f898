/*
 * Builds the stats objects in code when a level is set up. Build makes the StatsKeeper, then a
 * canvas carrying a StatsPanel, and hangs the visible parts under one root object that can be
 * switched on and off as a whole. The helpers create the fixed labels and hand back only the texts
 * that hold figures, which Build stores in the StatsPanel's fields. Offsets are measured from the
 * centre to the middle of an element, with y growing downwards. The root is switched off last,
 * once the parts are in place.
 */
using System.Numerics;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Platform;
using Sprites = Grove.Game.Levels.Art.SpriteNames;

namespace Grove.Game.Levels;

/// <summary>
/// The stats: their keeper, and the panel the pause menu opens. The panel lies on its own canvas above
/// the pause menu, hidden until opened: the times and the earnings table on the left, the trees by kind
/// with their pictures on the right, and "Back" below.
/// </summary>
public static class StatsLevelData
{
    public const int CanvasOrder = 35;

    private static readonly Color Label = new(1, 0.97f, 0.85f);
    private static readonly Color Figure = new(1, 0.85f, 0.3f);

    /// <summary>Makes the keeper and the panel; the panel starts closed.</summary>
    public static StatsPanel Build(Level level, GameAssets assets)
    {
        // Both arguments are checked before the first object is created, so a bad call leaves
        // nothing half built in the level.
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(assets);
        // The pause state is read afresh at each call, not captured here; with no PauseManager
        // instance the pattern fails to match and the answer is false.
        level.CreateObject("Stats").AddComponent(new StatsKeeper
        {
            playedIn = GameLevels.Game,
            isPaused = static () => PauseManager.Instance is { IsOpen: true },
        });

        var canvasObject = level.CreateObject("StatsCanvas");
        canvasObject.AddComponent(new Canvas { SortOrder = CanvasOrder });
        // Sits on the canvas object, not on the root it shows and hides, so switching the root off
        // leaves this component's own object active.
        var behaviour = canvasObject.AddComponent(new StatsPanel());

        var root = level.CreateObject("StatsPanel", canvasObject.Transform);
        behaviour.panel = root;
        root.AddComponent(new FocusPanel());
        // A dim veil over the whole screen that takes every touch around the panel.
        var veil = level.CreateObject("Veil", root.Transform);
        veil.AddComponent(new UiImage { Size = new Vector2(8000, 6000), Color = new Color(0, 0, 0, 0.45f) });
        // Bound to an empty action: a touch beside the panel is swallowed and does not close it.
        // It cannot take focus, which leaves Back as the button to land on.
        veil.AddComponent(new UiButton { Size = new Vector2(8000, 6000), Focusable = false }).Bind(() => { }, "Veil");

        var panel = level.CreateObject("Panel", root.Transform);
        // Stretched to the full size, not kept in proportion. The panel reaches 820 to each side
        // and 460 up and down, and the offsets below must stay within that.
        panel.AddComponent(new UiImage { Size = new Vector2(1640, 920), Sprite = Art(assets, Sprites.PanelDark), PreserveAspect = false, Rounding = 24 });
        Text(level, panel, "Title", "STATS", new Vector2(0, -400), new Vector2(600, 70), 56, Color.White, TextAlign.Center);

        // The four rows are 52 apart and end at -154, above the earnings heading at -80.
        behaviour.played = Row(level, panel, "Played", "Time played", -310);
        behaviour.session = Row(level, panel, "Session", "This session", -258);
        behaviour.bestHour = Row(level, panel, "BestHour", "Best hour", -206);
        behaviour.away = Row(level, panel, "Away", "Credited while away", -154);
        (behaviour.goldCells, behaviour.bananaCells) = Earnings(level, assets, panel);
        (behaviour.treesTotal, behaviour.treesBy, behaviour.kindCounts) = Trees(level, assets, panel);

        var back = level.CreateObject("Back", panel.Transform);
        // One size and one offset serve both the picture and the button, so the touch area matches
        // what is seen.
        var size = new Vector2(320, 90);
        var at = new Vector2(0, 375);
        back.AddComponent(new UiImage { Offset = at, Size = size, Sprite = Art(assets, Sprites.Button), PreserveAspect = false, Rounding = 16 });
        back.AddComponent(new UiButton { Offset = at, Size = size }).Bind(behaviour.Close, "Back");
        level.CreateObject("Label", back.Transform).AddComponent(new UiText { Size = size, FontSize = 34, Text = "Back", Color = Color.White });

        // Comes after everything is built and bound, so the panel is complete before it is first
        // shown.
        root.SetActive(false);
        return behaviour;
    }

    /// <summary>A label on the left and its figure beside it, in the left half of the panel.</summary>
    private static UiText Row(Level level, GameObject panel, string name, string label, float y)
    {
        // The label spans x -750 to -410 and the figure -380 to -20, so the figures line up on
        // their right edge just left of the panel's middle. The figure starts empty and is the
        // only text returned.
        Text(level, panel, name + "Label", label, new Vector2(-580, y), new Vector2(340, 46), 30, Label, TextAlign.Left);
        return Text(level, panel, name, "", new Vector2(-200, y), new Vector2(360, 46), 30, Figure, TextAlign.Right);
    }

    /// <summary>Gold and bananas earned, a row for each earner and one for the total.</summary>
    private static (UiText[] Gold, UiText[] Bananas) Earnings(Level level, GameAssets assets, GameObject panel)
    {
        // The banana column is 230 wide around -135, so its right edge is -20, the same as the
        // figures above. Each heading ends 10 short of its icon.
        const float top = -80, step = 50, goldX = -385, bananaX = -135;
        Icon(level, assets, panel, "GoldIcon", Sprites.IconCoin, new Vector2(goldX + 80, top), new Vector2(40, 40));
        Icon(level, assets, panel, "BananaIcon", Sprites.IconBanana, new Vector2(bananaX + 80, top), new Vector2(40, 40));
        Text(level, panel, "GoldHead", "Gold", new Vector2(goldX - 25, top), new Vector2(150, 44), 28, Label, TextAlign.Right);
        Text(level, panel, "BananasHead", "Bananas", new Vector2(bananaX - 35, top), new Vector2(170, 44), 28, Label, TextAlign.Right);
        // The rows follow StatsPanel.EarnerRows, and both arrays share its indexes. The last entry
        // is treated as the total and drawn in white, so it must stay last.
        var rows = StatsPanel.EarnerRows;
        var gold = new UiText[rows.Count];
        var bananas = new UiText[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            // Row 0 lies at -80 + 50 = -30, one step under the headings. Seven rows end at 292; an
            // eighth would reach 342, past the top of Back at 330.
            var y = top + step * (i + 1);
            var color = i == rows.Count - 1 ? Color.White : Label;
            Text(level, panel, "Earned" + i, rows[i], new Vector2(-630, y), new Vector2(240, 44), 28, color, TextAlign.Left);
            gold[i] = Text(level, panel, "Gold" + i, "", new Vector2(goldX, y), new Vector2(230, 44), 28, Figure, TextAlign.Right);
            bananas[i] = Text(level, panel, "Bananas" + i, "", new Vector2(bananaX, y), new Vector2(230, 44), 28, Figure, TextAlign.Right);
        }

        return (gold, bananas);
    }

    /// <summary>The trees collected in all and by who, then a cell for each kind: its picture and its count.</summary>
    private static (UiText Total, UiText By, UiText[] Kinds) Trees(Level level, GameAssets assets, GameObject panel)
    {
        const int columns = 5;
        const float left = 90, step = 150, top = -150, rowStep = 140;
        Text(level, panel, "TreesLabel", "Trees collected", new Vector2(240, -310), new Vector2(400, 46), 30, Label, TextAlign.Left);
        var total = Text(level, panel, "Trees", "", new Vector2(600, -310), new Vector2(280, 46), 30, Figure, TextAlign.Right);
        var by = Text(level, panel, "TreesBy", "", new Vector2(400, -258), new Vector2(720, 40), 24, Label, TextAlign.Center);
        // Cell k belongs to PlayerSave.TreeKinds[k], so whatever writes the counts must use that
        // order.
        var kinds = new UiText[PlayerSave.TreeKinds.Count];
        for (var k = 0; k < kinds.Length; k++)
        {
            // Fills left to right, then down: k = 7 gives column 2, row 1, at x 390 and y -10.
            // Three rows, 15 kinds, fit; the counts of a fourth would reach 352, beyond the top of
            // Back at 330.
            var x = left + step * (k % columns);
            var y = top + rowStep * (k / columns);
            var kind = PlayerSave.TreeKinds[k];
            // The kind's name doubles as its sprite name, so a new kind needs a picture under the
            // same name. The count sits 64 lower, which leaves 4 between the picture's box and the
            // text.
            Icon(level, assets, panel, "Kind" + kind, kind, new Vector2(x, y), new Vector2(84, 84));
            kinds[k] = Text(level, panel, "Count" + kind, "0", new Vector2(x, y + 64), new Vector2(140, 36), 26, Figure, TextAlign.Center);
        }

        return (total, by, kinds);
    }

    /// <summary>
    /// Unlike the panel and the button, an icon keeps its proportions inside the given size, so a
    /// tall tree is not squashed into its square cell.
    /// </summary>
    private static void Icon(Level level, GameAssets assets, GameObject parent, string name, string sprite, Vector2 offset, Vector2 size) =>
        level.CreateObject(name, parent.Transform).AddComponent(new UiImage { Offset = offset, Size = size, Sprite = Art(assets, sprite), PreserveAspect = true });

    /// <summary>
    /// Gives each text an object of its own under the parent. Callers keep the result only for
    /// texts that change later.
    /// </summary>
    private static UiText Text(Level level, GameObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var go = level.CreateObject(name, parent.Transform);
        return go.AddComponent(new UiText { Text = text, Offset = offset, Size = size, FontSize = fontSize, Color = color, Align = align });
    }

    private static Sprite Art(GameAssets assets, string name) => assets.SpriteOrWhite(name);
}
