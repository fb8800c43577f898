using System.Numerics;
using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>Draws every sprite of the game into the atlas.</summary>
public static class GameArt
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <param name="sideBySide">
    /// Draw several pictures at once, on spare cores: for a window, whose first frame waits on the art. It holds a
    /// few pictures and threads more at the peak, which a run that does not wait on the art (headless) is spared.
    /// </param>
    public static void Draw(SpriteAtlas atlas, int seed, bool sideBySide = false)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        // Each picture draws from its own stream, so they may be drawn side by side; they are packed one by
        // one in this table's order, which is what places them in the atlas.
        var pictures = Pictures(seed);
        if (!sideBySide)
        {
            foreach (var picture in pictures)
            {
                Pack(atlas, picture());
            }

            return;
        }

        // A few at a time: a picture is garbage once packed, so those held at once stay a few.
        var drawn = new List<(string Name, PixelCanvas Canvas, Vector2 Pivot)>[AtOnce];
        for (var first = 0; first < pictures.Count; first += AtOnce)
        {
            var count = Math.Min(AtOnce, pictures.Count - first);
            Parallel.For(0, count, i => drawn[i] = [.. pictures[first + i]()]);
            for (var i = 0; i < count; i++)
            {
                Pack(atlas, drawn[i]);
            }
        }
    }

    /// <summary>How many pictures are drawn at once side by side.</summary>
    private const int AtOnce = 8;

    private static void Pack(SpriteAtlas atlas, IEnumerable<(string Name, PixelCanvas Canvas, Vector2 Pivot)> pictures)
    {
        foreach (var (name, canvas, pivot) in pictures)
        {
            atlas.Add(name, canvas, pivot);
        }
    }

    /// <summary>Every picture of the game in the atlas's order, each drawn when called (a character is several).</summary>
    private static List<Func<IEnumerable<(string Name, PixelCanvas Canvas, Vector2 Pivot)>>> Pictures(int seed)
    {
        var pictures = new List<Func<IEnumerable<(string, PixelCanvas, Vector2)>>>();
        void Add(string name, Func<PixelCanvas> draw, Vector2 pivot) => pictures.Add(() => [(name, draw(), pivot)]);

        foreach (var kind in SpriteNames.Trees)
        {
            Add(kind, () => TreeArt.Draw(kind, RandomFor(seed, kind)), Bottom);
        }

        (string Name, string Kind)[] background =
        [
            (SpriteNames.BgTree, SpriteNames.Tree), (SpriteNames.BgBjork, SpriteNames.Bjork), (SpriteNames.BgWillow, SpriteNames.Willow),
            (SpriteNames.BgPine, SpriteNames.Pine), (SpriteNames.BgMaple, SpriteNames.Maple),
        ];
        foreach (var (name, kind) in background)
        {
            Add(name, () =>
            {
                var canvas = TreeArt.Draw(kind, RandomFor(seed, name)).Scaled(0.75f);
                canvas.Map(Faded);
                return canvas;
            }, Bottom);
        }

        Add(SpriteNames.Ground, () => SceneryArt.Ground(RandomFor(seed, SpriteNames.Ground)), new Vector2(0.5f, 1f));
        Add(SpriteNames.Soil, () => SceneryArt.Soil(RandomFor(seed, SpriteNames.Soil)), Centre);
        Add(SpriteNames.Hole, () => SceneryArt.Hole(RandomFor(seed, SpriteNames.Hole)), new Vector2(0.5f, 16f / 24f));
        Add(SpriteNames.Wall, () => SceneryArt.Wall(RandomFor(seed, SpriteNames.Wall)), Bottom);
        Add(SpriteNames.Blocker, () => SceneryArt.Blocker(RandomFor(seed, SpriteNames.Blocker)), Bottom);
        Add(SpriteNames.Blocker2, () => SceneryArt.Blocker2(RandomFor(seed, SpriteNames.Blocker2)), Bottom);
        (int W, int H)[] cloudSizes = [(64, 28), (96, 36), (48, 22)];
        for (var i = 0; i < SpriteNames.Clouds.Count; i++)
        {
            var (name, size) = (SpriteNames.Clouds[i], cloudSizes[i]);
            Add(name, () => SceneryArt.Cloud(RandomFor(seed, name), size.W, size.H), Centre);
        }

        Add(SpriteNames.Sky, SceneryArt.Sky, Centre);
        Add(SpriteNames.Hills, () => SceneryArt.Hills(RandomFor(seed, SpriteNames.Hills)), Bottom);
        for (var i = 0; i < SpriteNames.Rocks.Count; i++)
        {
            var (name, look) = (SpriteNames.Rocks[i], i);
            Add(name, () => SceneryArt.Rock(RandomFor(seed, name), look), Centre);
        }

        Add(SpriteNames.Stall, () => SceneryArt.Stall(RandomFor(seed, SpriteNames.Stall)), Bottom);

        foreach (var tier in (int[])[0, 1, 2])
        {
            Add(SpriteNames.Shovels[tier], () => ItemArt.Shovel(tier), new Vector2(0.5f, 0.7f));
            Add(SpriteNames.WateringCans[tier], () => ItemArt.WateringCan(tier), new Vector2(0.35f, 0.85f));
        }

        Add(SpriteNames.Water, ItemArt.Water, Centre);
        Add(SpriteNames.Spray, () => ItemArt.Spray(RandomFor(seed, SpriteNames.Spray)), Centre);
        Add(SpriteNames.Dust, () => ItemArt.Dust(RandomFor(seed, SpriteNames.Dust)), Centre);
        Add(SpriteNames.Leaf, ItemArt.Leaf, Centre);
        Add(SpriteNames.Sparkle, ItemArt.Sparkle, Centre);
        Add(SpriteNames.Coin, () => ItemArt.Coin(16), Centre);
        Add(SpriteNames.IconCoin, () => ItemArt.Coin(12), Centre);
        Add(SpriteNames.IconBanana, ItemArt.BananaIcon, Centre);
        Add(SpriteNames.IconTree, () => ItemArt.TreeIcon(RandomFor(seed, SpriteNames.IconTree)), Centre);
        Add(SpriteNames.IconArea, ItemArt.AreaIcon, Centre);
        Add(SpriteNames.IconAd, ItemArt.AdIcon, Centre);

        Add(SpriteNames.PanelWood, () => UiArt.Panel(Hex("#c8955a"), Hex("#6e4a24")), Centre);
        Add(SpriteNames.PanelCream, () => UiArt.Panel(Hex("#fff3dc"), Hex("#a0703c")), Centre);
        Add(SpriteNames.PanelDark, () => UiArt.Panel(Hex("#2f3b45"), Hex("#12181d")), Centre);
        Add(SpriteNames.Button, () => UiArt.Button(Hex("#43a047")), Centre);
        Add(SpriteNames.ButtonGrey, () => UiArt.Button(Hex("#9e9e9e")), Centre);
        Add(SpriteNames.KnobOn, () => UiArt.Knob(filled: true), Centre);
        Add(SpriteNames.KnobOff, () => UiArt.Knob(filled: false), Centre);
        Add(SpriteNames.ArrowLeft, () => UiArt.Arrow(false), Centre);
        Add(SpriteNames.ArrowRight, () => UiArt.Arrow(true), Centre);
        Add(SpriteNames.Close, UiArt.Close, Centre);
        Add(SpriteNames.Grab, UiArt.Grab, Centre);
        Add(SpriteNames.Drop, UiArt.Drop, Centre);
        Add(SpriteNames.Pause, UiArt.Pause, Centre);
        Add(SpriteNames.MusicOn, UiArt.MusicNote, Centre);
        Add(SpriteNames.SoundOn, UiArt.Speaker, Centre);
        Add(SpriteNames.Sold, UiArt.Sold, Centre);
        Add(SpriteNames.Marker, UiArt.Marker, Bottom);
        Add(SpriteNames.GrowingMark, UiArt.Ring, Centre);
        Add(SpriteNames.Logo, () => UiArt.Logo(RandomFor(seed, SpriteNames.Logo)), Centre);

        foreach (var character in SpriteNames.Characters)
        {
            pictures.Add(() => CharacterArt.Draw(character, RandomFor(seed, character)));
        }

        return pictures;
    }

    /// <summary>Each picture draws from its own stream, so adding a picture never changes the others.</summary>
    internal static Random RandomFor(int seed, string name)
    {
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        return new Random(unchecked((int)hash ^ seed * 7919));
    }
}
