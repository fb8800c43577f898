using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Platform;
using Sprites = Grove.Game.Levels.Art.SpriteNames;

namespace Grove.Game.Levels;

/// <summary>The clouds, the rocks in the soil, the garbage catcher under the ground and the player's footsteps.</summary>
public static partial class SampleScene
{
    /// <summary>Where a sole sits under its hip: the leg picture is 12 px long.</summary>
    private static readonly Vector2 Sole = new(1f / 32f, -12f / 32f);

    /// <summary>
    /// The cloud layer, hung under the sky that follows the camera: in the game it slides against the
    /// camera so the clouds pass slower than the ground; on the title screen it drifts on its own.
    /// </summary>
    internal static GameObject SkyLayer(Level level, GameAssets assets, Transform sky, bool constantSpeed)
    {
        var layer = level.CreateObject("Skies", sky);
        var clouds = new Template[Sprites.Clouds.Count];
        for (var i = 0; i < clouds.Length; i++)
        {
            var sprite = assets.Sprite(Sprites.Clouds[i]);
            clouds[i] = new Template(Sprites.Clouds[i], go => go.AddComponent(new SpriteRenderer
            {
                Sprite = sprite,
                Color = new Color(1, 1, 1, 0.92f),
                SortingLayer = "Sky",
                SortingOrder = 0,
            }));
        }

        layer.AddComponent(new SpawnSkies { skies = clouds, constantSpeed = constantSpeed });
        return layer;
    }

    /// <summary>A rock's size before its random one: the pictures are small pebbles drawn at 32 px a unit.</summary>
    private const float RockScale = 1.25f;

    /// <summary>Rocks through the soil under the whole ground strip, in front of the soil and behind the holes.</summary>
    private static void Rocks(SceneContext ctx)
    {
        var rocks = new Template[Sprites.Rocks.Count];
        for (var i = 0; i < rocks.Length; i++)
        {
            var sprite = ctx.Assets.Sprite(Sprites.Rocks[i]);
            rocks[i] = new Template(Sprites.Rocks[i], go =>
            {
                go.Transform.LocalScale = new Vector2(RockScale, RockScale);
                go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "Background1", SortingOrder = -19 });
            });
        }

        var spawner = ctx.Level.CreateObject("Rocks");
        spawner.AddComponent(new SpawnRocks { minX = FirstTile, maxX = LastTile + 1, rocks = rocks });
    }

    /// <summary>A wide catch area deep under the ground: anything that falls through the ground drops out of the world.</summary>
    private static void GarbageCatcher(SceneContext ctx)
    {
        var catcher = ctx.Level.CreateObject("GC");
        catcher.Transform.Position = new Vector2((FirstTile + LastTile) / 2f, -12f);
        catcher.AddComponent(new BoxShape { IsTrigger = true, Size = new Vector2(LastTile - FirstTile + 41, 4) });
        catcher.AddComponent(new Presentation.GC());
    }

    /// <summary>A footstep under each sole of a character, heard as the walk sets that foot down on the ground.</summary>
    internal static void AddFootsteps(GameObject character, RigParts rig, RigAnimation pose)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(pose);
        pose.frontFootDown = Foot(character, rig.LegFront).SetDown;
        pose.backFootDown = Foot(character, rig.LegBack).SetDown;
    }

    private static Walk Foot(GameObject character, Transform leg)
    {
        var foot = character.Level.CreateObject("Foot", character.Transform);
        foot.Transform.LocalPosition = leg.LocalPosition + Sole;
        return foot.AddComponent(new Walk());
    }
}
