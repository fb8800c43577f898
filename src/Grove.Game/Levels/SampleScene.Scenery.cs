using System.Numerics;
using Grove.Game.Presentation;
using Grove.Platform;
using Sprites = Grove.Game.Levels.Art.SpriteNames;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The ground's top line, where the background forest stands (its foot hidden behind the grass).</summary>
    public const float ForestFloorY = 0.9f;

    /// <summary>How wide the background forest is: the whole ground strip, from x = 0.</summary>
    public const float ForestWidth = 150f;

    static partial void BuildScenery(SceneContext ctx)
    {
        var level = ctx.Level;

        // The forest floor is a solid box only the background rays look for: nothing collides with it.
        foreach (var other in Layers.Names)
        {
            level.Physics.SetCollision("Scenery", other, false);
        }

        Backdrop(level, ctx.Assets, centre: new Vector2(ForestWidth / 2, 3), width: 260, driftingClouds: false);
        BackgroundForest(ctx);
        Rocks(ctx);
        GarbageCatcher(ctx);
    }

    /// <summary>The sky with its clouds and two rows of distant hills, each a layer that follows most of the camera's travel.</summary>
    internal static void Backdrop(Level level, GameAssets assets, Vector2 centre, float width, bool driftingClouds)
    {
        var sky = level.CreateObject("Sky");
        sky.AddComponent(new Parallex { parallex = 1 });
        var skyPiece = level.CreateObject("SkyGradient", sky.Transform);
        skyPiece.Transform.LocalPosition = centre + new Vector2(0, 1);
        var skySprite = assets.Sprite(Sprites.Sky);
        skyPiece.Transform.LocalScale = new Vector2(width / skySprite.WorldSize.X, 14 / skySprite.WorldSize.Y);
        skyPiece.AddComponent(new SpriteRenderer { Sprite = skySprite, SortingLayer = "Sky", SortingOrder = 0 });
        SkyLayer(level, assets, sky.Transform, driftingClouds);

        HillRow(level, assets, "FarHills", centre.X, width, parallex: 0.9f, scale: 1.6f, baseY: -0.4f, new Color(0.72f, 0.84f, 0.92f), order: 1);
        HillRow(level, assets, "NearHills", centre.X, width, parallex: 0.75f, scale: 1.1f, baseY: -0.3f, new Color(0.8f, 0.93f, 0.8f), order: 2);
    }

    private static void HillRow(Level level, GameAssets assets, string name, float centreX, float width, float parallex, float scale, float baseY, Color tint, int order)
    {
        var row = level.CreateObject(name);
        row.AddComponent(new Parallex { parallex = parallex });
        var sprite = assets.Sprite(Sprites.Hills);
        var step = sprite.WorldSize.X * scale;
        for (var x = centreX - width / 2; x <= centreX + width / 2; x += step)
        {
            var hill = level.CreateObject("Hill", row.Transform);
            hill.Transform.LocalPosition = new Vector2(x, baseY);
            hill.Transform.LocalScale = new Vector2(scale, scale);
            hill.AddComponent(new SpriteRenderer { Sprite = sprite, Color = tint, SortingLayer = "Sky", SortingOrder = order });
        }
    }

    private static void BackgroundForest(SceneContext ctx)
    {
        var forest = ctx.Level.CreateObject("BackgroundForest");
        forest.Layer = Layers.IndexOf("Scenery");
        forest.Transform.Position = new Vector2(ForestWidth / 2, ForestFloorY - 0.5f);

        // Trees are planted from x = 0 across the box's width, so the box starts at x = 0.
        forest.AddComponent(new BoxShape { Size = new Vector2(ForestWidth, 1) });
        forest.AddComponent(new AddTreesToBG
        {
            tree = BackgroundTreeTemplate(ctx, "Tree"),
            bjork = BackgroundTreeTemplate(ctx, "Bjork"),
            willow = BackgroundTreeTemplate(ctx, "Willow"),
            pine = BackgroundTreeTemplate(ctx, "Pine"),
            maple = BackgroundTreeTemplate(ctx, "Maple"),
            whatIsBG = Layers.Mask("Scenery"),
        });
    }
}
