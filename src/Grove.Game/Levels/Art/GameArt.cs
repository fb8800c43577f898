using System.Numerics;
using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>Draws every sprite of the game into the atlas.</summary>
public static class GameArt
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Draw(SpriteAtlas atlas, int seed)
    {
        ArgumentNullException.ThrowIfNull(atlas);

        foreach (var kind in SpriteNames.Trees)
        {
            atlas.Add(kind, TreeArt.Draw(kind, RandomFor(seed, kind)), Bottom);
        }

        (string Name, string Kind)[] background =
        [
            (SpriteNames.BgTree, SpriteNames.Tree), (SpriteNames.BgBjork, SpriteNames.Bjork), (SpriteNames.BgWillow, SpriteNames.Willow),
            (SpriteNames.BgPine, SpriteNames.Pine), (SpriteNames.BgMaple, SpriteNames.Maple),
        ];
        foreach (var (name, kind) in background)
        {
            var canvas = TreeArt.Draw(kind, RandomFor(seed, name)).Scaled(0.75f);
            canvas.Map(Faded);
            atlas.Add(name, canvas, Bottom);
        }

        atlas.Add(SpriteNames.Ground, SceneryArt.Ground(RandomFor(seed, SpriteNames.Ground)), new Vector2(0.5f, 1f));
        atlas.Add(SpriteNames.Soil, SceneryArt.Soil(RandomFor(seed, SpriteNames.Soil)), Centre);
        atlas.Add(SpriteNames.Hole, SceneryArt.Hole(RandomFor(seed, SpriteNames.Hole)), new Vector2(0.5f, 16f / 24f));
        atlas.Add(SpriteNames.Wall, SceneryArt.Wall(RandomFor(seed, SpriteNames.Wall)), Bottom);
        atlas.Add(SpriteNames.Blocker, SceneryArt.Blocker(RandomFor(seed, SpriteNames.Blocker)), Bottom);
        atlas.Add(SpriteNames.Blocker2, SceneryArt.Blocker2(RandomFor(seed, SpriteNames.Blocker2)), Bottom);
        (int W, int H)[] cloudSizes = [(64, 28), (96, 36), (48, 22)];
        for (var i = 0; i < SpriteNames.Clouds.Count; i++)
        {
            var name = SpriteNames.Clouds[i];
            atlas.Add(name, SceneryArt.Cloud(RandomFor(seed, name), cloudSizes[i].W, cloudSizes[i].H), Centre);
        }

        atlas.Add(SpriteNames.Sky, SceneryArt.Sky(), Centre);
        atlas.Add(SpriteNames.Hills, SceneryArt.Hills(RandomFor(seed, SpriteNames.Hills)), Bottom);
        for (var i = 0; i < SpriteNames.Rocks.Count; i++)
        {
            var name = SpriteNames.Rocks[i];
            atlas.Add(name, SceneryArt.Rock(RandomFor(seed, name), i), Centre);
        }

        atlas.Add(SpriteNames.Stall, SceneryArt.Stall(RandomFor(seed, SpriteNames.Stall)), Bottom);

        for (var tier = 0; tier < 3; tier++)
        {
            atlas.Add(SpriteNames.Shovels[tier], ItemArt.Shovel(tier), new Vector2(0.5f, 0.7f));
            atlas.Add(SpriteNames.WateringCans[tier], ItemArt.WateringCan(tier), new Vector2(0.35f, 0.85f));
        }

        atlas.Add(SpriteNames.Water, ItemArt.Water(), Centre);
        atlas.Add(SpriteNames.Spray, ItemArt.Spray(RandomFor(seed, SpriteNames.Spray)), Centre);
        atlas.Add(SpriteNames.Dust, ItemArt.Dust(RandomFor(seed, SpriteNames.Dust)), Centre);
        atlas.Add(SpriteNames.Leaf, ItemArt.Leaf(), Centre);
        atlas.Add(SpriteNames.Sparkle, ItemArt.Sparkle(), Centre);
        atlas.Add(SpriteNames.Coin, ItemArt.Coin(16), Centre);
        atlas.Add(SpriteNames.IconCoin, ItemArt.Coin(12), Centre);
        atlas.Add(SpriteNames.IconBanana, ItemArt.BananaIcon(), Centre);
        atlas.Add(SpriteNames.IconTree, ItemArt.TreeIcon(RandomFor(seed, SpriteNames.IconTree)), Centre);
        atlas.Add(SpriteNames.IconArea, ItemArt.AreaIcon(), Centre);
        atlas.Add(SpriteNames.IconAd, ItemArt.AdIcon(), Centre);

        atlas.Add(SpriteNames.PanelWood, UiArt.Panel(Hex("#c8955a"), Hex("#6e4a24")), Centre);
        atlas.Add(SpriteNames.PanelCream, UiArt.Panel(Hex("#fff3dc"), Hex("#a0703c")), Centre);
        atlas.Add(SpriteNames.PanelDark, UiArt.Panel(Hex("#2f3b45"), Hex("#12181d")), Centre);
        atlas.Add(SpriteNames.Button, UiArt.Button(Hex("#43a047")), Centre);
        atlas.Add(SpriteNames.ButtonGrey, UiArt.Button(Hex("#9e9e9e")), Centre);
        atlas.Add(SpriteNames.KnobOn, UiArt.Knob(filled: true), Centre);
        atlas.Add(SpriteNames.KnobOff, UiArt.Knob(filled: false), Centre);
        atlas.Add(SpriteNames.ArrowLeft, UiArt.Arrow(false), Centre);
        atlas.Add(SpriteNames.ArrowRight, UiArt.Arrow(true), Centre);
        atlas.Add(SpriteNames.Close, UiArt.Close(), Centre);
        atlas.Add(SpriteNames.Grab, UiArt.Grab(), Centre);
        atlas.Add(SpriteNames.Drop, UiArt.Drop(), Centre);
        atlas.Add(SpriteNames.Pause, UiArt.Pause(), Centre);
        atlas.Add(SpriteNames.MusicOn, UiArt.MusicNote(), Centre);
        atlas.Add(SpriteNames.SoundOn, UiArt.Speaker(), Centre);
        atlas.Add(SpriteNames.Sold, UiArt.Sold(), Centre);
        atlas.Add(SpriteNames.Marker, UiArt.Marker(), Bottom);
        atlas.Add(SpriteNames.GrowingMark, UiArt.Ring(), Centre);
        atlas.Add(SpriteNames.Logo, UiArt.Logo(RandomFor(seed, SpriteNames.Logo)), Centre);

        foreach (var character in SpriteNames.Characters)
        {
            foreach (var (name, canvas, pivot) in CharacterArt.Draw(character, RandomFor(seed, character)))
            {
                atlas.Add(name, canvas, pivot);
            }
        }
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
