using System.Numerics;
using Grove.Game.Levels.Art;
using Grove.Game.Presentation;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The ground's top surface; restored saplings appear at height 1 and fall onto it.</summary>
    public const float GroundTop = 0f;

    /// <summary>
    /// The left end of the strip. The first keeper stands with his back to it: its face is just a
    /// sapling's half width behind him, so a sapling he tosses to the left stops at his feet rather
    /// than falling into a gap between him and the wall.
    /// </summary>
    public const float LeftWallX = ShopTuning.ShopkeeperX - SaplingHalfWidth - 0.01f - WallHalfWidth;

    /// <summary>Half the width of a loose sapling's solid box.</summary>
    public const float SaplingHalfWidth = 0.2f * Tuning.SaplingScale;

    /// <summary>Half the width of an area's end wall.</summary>
    public const float WallHalfWidth = 0.5f;

    /// <summary>The right end of the strip, just past the last slot.</summary>
    public const float RightWallX = 150f;

    /// <summary>How tall the end walls are above the ground's top.</summary>
    public const float WallHeight = 40f;

    private const float GroundDepth = 3f;
    private const int FirstTile = -7;
    private const int LastTile = 156;
    private const int SoilRows = 3;

    /// <summary>Everything on the ground's strip: the ground with its grid, the end walls, holes and trees.</summary>
    static partial void BuildWorld(SceneContext ctx)
    {
        SetWorldCollisions(ctx.Level.Physics);
        var popup = PopupTemplate(ctx);
        var collectFx = CollectEffectTemplate(ctx);
        var plantedFx = PlantedEffectTemplate(ctx);
        var trees = new Template[Tuning.Trees.Count];
        for (var i = 0; i < trees.Length; i++)
        {
            trees[i] = TreeTemplate(ctx, Tuning.Trees[i], popup, collectFx, plantedFx);
            ctx.Shared["tree." + trees[i].Name] = trees[i];
        }

        var hole = HoleTemplate(ctx);
        ctx.Shared["allTrees"] = trees;
        ctx.Shared["hole"] = hole;
        BuildGround(ctx, trees, hole);
        BuildWall(ctx, "WallLeft", LeftWallX);
        BuildWall(ctx, "WallRight", RightWallX);
    }

    private static void SetWorldCollisions(PhysicsWorld physics)
    {
        // Pick-up areas only ever meet characters; loose saplings lie about without blocking anyone.
        physics.SetCollision("Equipment", "Equipment", false);
        physics.SetCollision("Sapling", "Player", false);
        physics.SetCollision("Sapling", "Character", false);
        physics.SetCollision("Sapling", "Equipment", false);
        // Loose saplings lie side by side on the grass rather than stacking into towers.
        physics.SetCollision("Sapling", "Sapling", false);
    }

    private static void BuildGround(SceneContext ctx, Template[] trees, Template hole)
    {
        var level = ctx.Level;
        var ground = level.CreateObject("Ground");
        ground.Layer = Layers.IndexOf("Ground");
        var centre = (FirstTile + LastTile) / 2f;
        ground.Transform.Position = new Vector2(centre, GroundTop - GroundDepth / 2);
        // Three units deep, too deep for anything in the game to cross in one step: the characters walking
        // on it need no time-of-impact test against it at every step.
        ground.AddComponent(new Body { Type = BodyType.Static, ContinuousCollision = false });
        ground.AddComponent(new BoxShape { Size = new Vector2(LastTile - FirstTile + 1, GroundDepth), Friction = 0.8f });
        ground.AddComponent(new GroundGrid { allTrees = trees, hole = hole });

        var grass = ctx.Assets.Sprite(SpriteNames.Ground);
        var soil = ctx.Assets.Sprite(SpriteNames.Soil);
        for (var x = FirstTile; x <= LastTile; x++)
        {
            var tile = level.CreateObject("GroundTile", ground.Transform);
            tile.Transform.Position = new Vector2(x, GroundTop);
            tile.AddComponent(new SpriteRenderer { Sprite = grass, SortingLayer = "Background1", SortingOrder = -20 });
            for (var row = 0; row < SoilRows; row++)
            {
                var under = level.CreateObject("SoilTile", ground.Transform);
                under.Transform.Position = new Vector2(x, GroundTop - GroundDepth - 0.5f - row);
                under.AddComponent(new SpriteRenderer { Sprite = soil, SortingLayer = "Background1", SortingOrder = -20 });
            }
        }
    }

    private static void BuildWall(SceneContext ctx, string name, float x)
    {
        var wall = ctx.Level.CreateObject(name);
        wall.Transform.Position = new Vector2(x, GroundTop);
        wall.AddComponent(new Body { Type = BodyType.Static });
        wall.AddComponent(new BoxShape { Size = new Vector2(WallHalfWidth * 2, WallHeight), Offset = new Vector2(0, WallHeight / 2) });
        // Behind the keepers and all that moves: the first keeper leans on it, and nothing hides behind it.
        AddPicture(ctx, wall, SpriteNames.Wall, "Background1", 10);
    }

    private static Template HoleTemplate(SceneContext ctx) => new("Hole", go =>
    {
        go.Label = "Hole";
        AddPicture(ctx, go, SpriteNames.Hole, "Background1", -10);
    });

    /// <summary>
    /// A loose sapling of one kind: small, with a body and a box that fall onto the ground, and as its
    /// first child the area within which a character can pick it up.
    /// </summary>
    private static Template TreeTemplate(SceneContext ctx, TreeTuning tuning, Template popup, Template collectFx, Template plantedFx)
    {
        var bgTree = BackgroundTreeTemplate(ctx, tuning.Kind);
        return new Template(tuning.Kind, go =>
        {
            go.Label = "Tree";
            go.Layer = Layers.IndexOf("Sapling");
            go.Transform.LocalScale = new Vector2(Tuning.SaplingScale, Tuning.SaplingScale);

            var pickup = go.Level.CreateObject("Pickup", go.Transform);
            pickup.Layer = Layers.IndexOf("Equipment");
            pickup.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(1.1f, 1.2f), Offset = new Vector2(0, 0.6f) });

            // The tree is drawn a quarter of its full-grown picture at scale 1, the scale at which every
            // planted sapling starts, so it visibly grows from a sapling into the full picture.
            var picture = go.Level.CreateObject("Picture", go.Transform);
            picture.Transform.LocalScale = new Vector2(Tuning.TreePictureScale, Tuning.TreePictureScale);
            AddPicture(ctx, picture, tuning.Kind, "Default", 0);
            go.AddComponent(new Body { Type = BodyType.Dynamic, Mass = 0.5f, FixedRotation = true, Interpolate = true });
            go.AddComponent(new BoxShape { Size = new Vector2(SaplingHalfWidth * 2, 0.7f), Offset = new Vector2(0, 0.35f), Friction = 0.8f });
            var ready = go.Level.CreateObject("ReadyMark", go.Transform);
            AddPicture(ctx, ready, SpriteNames.Sparkle, "Foreground", 5);
            go.AddComponent(new Tree
            {
                speed = tuning.Speed,
                maxSize = tuning.MaxSize,
                colorVariety = tuning.ColorVariety,
                goldReward = tuning.GoldReward,
                bananaReward = tuning.BananaReward,
                bgTree = bgTree,
                collectFx = collectFx,
                textFx = popup,
                plantedFx = plantedFx,
            });
            go.AddComponent(new ReadyMark { mark = ready });
        });
    }

    /// <summary>Coins and sparkles bursting from a collected tree.</summary>
    private static Template CollectEffectTemplate(SceneContext ctx) => new("CollectFx", go =>
    {
        AddEffectPiece(ctx, go, SpriteNames.Coin, new Vector2(0, 0), 1f);
        AddEffectPiece(ctx, go, SpriteNames.Sparkle, new Vector2(-0.5f, 0.3f), 0.8f);
        AddEffectPiece(ctx, go, SpriteNames.Sparkle, new Vector2(0.5f, -0.2f), 0.6f);
        go.AddComponent(new ShortEffect { drift = new Vector2(0, 1.5f), growth = 0.5f });
    });

    /// <summary>A puff of dust and a leaf where a sapling takes root.</summary>
    private static Template PlantedEffectTemplate(SceneContext ctx) => new("PlantedFx", go =>
    {
        AddEffectPiece(ctx, go, SpriteNames.Dust, new Vector2(0, 0.2f), 1f);
        AddEffectPiece(ctx, go, SpriteNames.Leaf, new Vector2(0.3f, 0.6f), 0.7f);
        go.AddComponent(new ShortEffect { drift = new Vector2(0, 0.4f), growth = 1f });
    });

    private static void AddEffectPiece(SceneContext ctx, GameObject parent, string sprite, Vector2 at, float scale)
    {
        var piece = parent.Level.CreateObject(sprite, parent.Transform);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalScale = new Vector2(scale, scale);
        AddPicture(ctx, piece, sprite, "Foreground", 0);
    }

    private static SpriteRenderer AddPicture(SceneContext ctx, GameObject go, string sprite, string sortingLayer, int order) =>
        go.AddComponent(new SpriteRenderer { Sprite = ctx.Assets.Sprite(sprite), SortingLayer = sortingLayer, SortingOrder = order });
}
