using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Levels.Art;
using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>Where the player starts: on the ground of the first area.</summary>
    public static readonly Vector2 PlayerStart = new(10, 0);

    static partial void BuildCharacters(SceneContext ctx)
    {
        BuildPlayer(ctx);
    }

    private static void BuildPlayer(SceneContext ctx)
    {
        var go = ctx.Level.CreateObject("Player");
        go.Layer = Layers.IndexOf("Player");
        go.Transform.Position = PlayerStart;
        AddSimpleRig(ctx, go, SpriteNames.Player);
        var body = go.AddComponent(new Body { Type = BodyType.Dynamic, FixedRotation = true, Mass = 1, Interpolate = true });
        go.AddComponent(new BoxShape { Size = new Vector2(0.6f, 1.4f), Offset = new Vector2(0, 0.7f), Friction = 0 });
        go.AddComponent(new PlayerMovement { player = true, rb = body });
        ctx.Shared["player"] = go;
    }

    /// <summary>
    /// A still picture of the character, its parts standing at their joints, all under one child
    /// "SimpleRig" so that the animated rig of the character can take its place in one step.
    /// </summary>
    private static void AddSimpleRig(SceneContext ctx, GameObject go, string character)
    {
        var rig = ctx.Level.CreateObject("SimpleRig", go.Transform);
        void Part(string name, string sprite, Vector2 at, int order)
        {
            var part = ctx.Level.CreateObject(name, rig.Transform);
            part.Transform.LocalPosition = at;
            part.AddComponent(new SpriteRenderer { Sprite = ctx.Assets.Sprite(sprite), SortingLayer = "Default", SortingOrder = order });
        }

        Part("LegBack", SpriteNames.Leg(character), CharacterRig.Hip - new Vector2(CharacterRig.LegSpread, 0), 8);
        Part("LegFront", SpriteNames.Leg(character), CharacterRig.Hip + new Vector2(CharacterRig.LegSpread, 0), 9);
        Part("Torso", SpriteNames.Torso(character), CharacterRig.Hip, 10);
        Part("Head", SpriteNames.Head(character), CharacterRig.Neck, 11);
        Part("Arm", SpriteNames.Arm(character), CharacterRig.Shoulder, 12);
        Part("Hand", SpriteNames.Hand(character), CharacterRig.Shoulder + CharacterRig.HandFromShoulder, 13);
    }
}
