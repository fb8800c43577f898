using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Levels.Art;
using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The player's collision box at scale 1: narrow, from the feet up.</summary>
    public static readonly Vector2 PlayerBodySize = new(0.5f, 1.3f);

    /// <summary>The player's reach for tools: a little wider than the body.</summary>
    public static readonly Vector2 PlayerReachSize = new(1.2f, 1.4f);

    /// <summary>
    /// Makes the player's character of <paramref name="player"/>: its body and reach trigger, the rig
    /// (legs, torso, head, two arms, the hand that holds tools), the watering effect, the animation
    /// parameters, the player's behaviour, and the on-screen grab and drop buttons.
    /// </summary>
    internal static GameObject BuildPlayer(SceneContext ctx, GameObject player)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(player);
        var level = ctx.Level;

        // The player walks through loose tools, saplings and the helpers; the reach trigger (on
        // "Default") still meets the tools' triggers on "Equipment".
        player.Layer = Layers.IndexOf("Player");
        level.Physics.SetCollision("Player", "Equipment", false);
        level.Physics.SetCollision("Player", "Sapling", false);
        level.Physics.SetCollision("Player", "Character", false);
        level.Physics.SetCollision("Player", "Player", false);
        // The reach only looks for tools: resting on the ground it would be tested against it at every step.
        level.Physics.SetCollision("Default", "Ground", false);

        var body = player.GetComponent<Body>() ?? player.AddComponent(new Body());
        body.Type = BodyType.Dynamic;
        body.FixedRotation = true;
        body.GravityScale = 1;
        body.Mass = 1;
        body.Interpolate = true;

        var shape = player.GetComponent<BoxShape>() ?? player.AddComponent(new BoxShape());
        shape.Size = PlayerBodySize;
        shape.Offset = new Vector2(0, PlayerBodySize.Y / 2);
        shape.IsTrigger = false;
        // No friction: idle braking alone slows the character.
        shape.Friction = 0;

        var reach = player.Find("Reach") ?? level.CreateObject("Reach", player.Transform);
        reach.Layer = Layers.Default;
        var reachShape = reach.GetComponent<BoxShape>() ?? reach.AddComponent(new BoxShape());
        reachShape.Size = PlayerReachSize;
        reachShape.Offset = new Vector2(0, PlayerReachSize.Y / 2);
        reachShape.IsTrigger = true;

        var animator = player.GetComponent<Animator>() ?? player.AddComponent(new Animator());
        // The player is drawn over the helpers and their machines, so a large helper never hides them.
        var rig = BuildRig(ctx, player, SpriteNames.Player, PlayerRigOrder);
        var water = BuildWaterEffect(ctx, player);

        var movement = player.GetComponent<PlayerMovement>() ?? player.AddComponent(new PlayerMovement());
        movement.player = true;
        movement.rb = body;
        movement.animator = animator;
        movement.arm = rig.Arm;
        movement.armb = rig.ArmBack;
        movement.hand = rig.Hand;
        movement.torso = rig.Torso;
        movement.head = rig.Head;
        movement.water = water;

        var pose = player.GetComponent<RigAnimation>() ?? player.AddComponent(new RigAnimation());
        pose.animator = animator;
        pose.legFront = rig.LegFront;
        pose.legBack = rig.LegBack;
        pose.arm = rig.Arm;
        pose.armb = rig.ArmBack;
        pose.hand = rig.Hand;
        pose.head = rig.Head;
        pose.digStroke = movement.PlayDigSound;
        AddFootsteps(player, rig, pose);
        if (ctx.Level.Find("MobileControls") == null)
        {
            BuildMobileControls(ctx);
        }

        ctx.Shared["player"] = player;
        return player;
    }

    /// <summary>The sorting order the player's rig starts at: above every helper's parts and tools.</summary>
    public const int PlayerRigOrder = 10;

    /// <summary>The transforms of a character's rig.</summary>
    internal sealed record RigParts(Transform Torso, Transform Head, Transform Arm, Transform ArmBack, Transform Hand, Transform LegFront, Transform LegBack);

    /// <summary>
    /// A character's rig from the atlas's parts "<paramref name="look"/>.Torso" and so on, joined at
    /// the points the art draws them for; back limbs are drawn darker and behind. <paramref name="orderFrom"/>
    /// is the sorting order of its backmost part.
    /// </summary>
    internal static RigParts BuildRig(SceneContext ctx, GameObject character, string look, int orderFrom = 0)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(character);
        var level = ctx.Level;
        var shade = new Color(0.78f, 0.78f, 0.82f);

        Transform Part(string name, Transform parent, Vector2 at, string sprite, int order, Color color)
        {
            var go = level.CreateObject(name, parent);
            go.Transform.LocalPosition = at;
            go.AddComponent(new SpriteRenderer { Sprite = RigSprite(ctx, sprite), Color = color, SortingOrder = orderFrom + order });
            return go.Transform;
        }

        var root = character.Transform;
        var armBack = Part("ArmBack", root, CharacterRig.Shoulder + new Vector2(-1f / 32f, 0), SpriteNames.Arm(look), 0, shade);
        var legBack = Part("LegBack", root, CharacterRig.Hip + new Vector2(-CharacterRig.LegSpread, 0), SpriteNames.Leg(look), 1, shade);
        var legFront = Part("LegFront", root, CharacterRig.Hip + new Vector2(CharacterRig.LegSpread, 0), SpriteNames.Leg(look), 2, Color.White);
        var torso = Part("Torso", root, CharacterRig.Hip, SpriteNames.Torso(look), 3, Color.White);
        var head = Part("Head", root, CharacterRig.Neck, SpriteNames.Head(look), 4, Color.White);
        var arm = Part("Arm", root, CharacterRig.Shoulder, SpriteNames.Arm(look), 5, Color.White);
        var hand = Part("Hand", arm, CharacterRig.HandFromShoulder, SpriteNames.Hand(look), 6, Color.White);
        return new RigParts(torso, head, arm, armBack, hand, legFront, legBack);
    }

    private static Sprite RigSprite(SceneContext ctx, string name) => ctx.Assets.SpriteOrWhite(name);

    /// <summary>The drops that fall in front of the character while it waters; off until then.</summary>
    private static GameObject BuildWaterEffect(SceneContext ctx, GameObject character)
    {
        var level = ctx.Level;
        if (character.Find("water") is { } made)
        {
            return made;
        }

        var water = level.CreateObject("water", character.Transform);
        water.Transform.LocalPosition = new Vector2(0.55f, 0.55f);
        var drops = water.AddComponent(new WaterDrops());
        var sprite = RigSprite(ctx, SpriteNames.Water);
        for (var i = 0; i < 5; i++)
        {
            var drop = level.CreateObject("Drop", water.Transform);
            drop.Transform.LocalScale = new Vector2(0.7f, 0.7f);
            drop.AddComponent(new SpriteRenderer { Sprite = sprite, Color = new Color(0.55f, 0.8f, 1f, 0.9f), SortingLayer = "Shovel", SortingOrder = 1 });
            drops.drops.Add(drop.Transform);
        }

        water.SetActive(false);
        return water;
    }

    /// <summary>The grab and drop buttons, in the right half of the screen where a touch does not walk.</summary>
    private static void BuildMobileControls(SceneContext ctx)
    {
        var level = ctx.Level;
        var root = level.CreateObject("MobileControls");
        root.AddComponent(new Canvas { SortOrder = 5 });
        var controls = root.AddComponent(new MobileControls());

        UiButton Button(string name, Vector2 offset, float size, string icon, Action action)
        {
            var go = level.CreateObject(name, root.Transform);
            go.AddComponent(new UiImage
            {
                Anchor = new Vector2(1, 1),
                Pivot = new Vector2(1, 1),
                Offset = offset,
                Size = new Vector2(size, size),
                Sprite = ctx.Assets.Atlas.Get(SpriteNames.PanelDark),
                Color = new Color(1, 1, 1, 0.75f),
                PreserveAspect = false,
            });
            var button = go.AddComponent(new UiButton
            {
                Anchor = new Vector2(1, 1),
                Pivot = new Vector2(1, 1),
                Offset = offset,
                Size = new Vector2(size, size),
            });
            button.Bind(action);
            var picture = level.CreateObject("Icon", go.Transform);
            picture.AddComponent(new UiImage
            {
                Size = new Vector2(size * 0.7f, size * 0.7f),
                Sprite = ctx.Assets.Atlas.Get(icon),
                Color = Color.White,
            });
            return button;
        }

        ctx.Shared["GrabButton"] = Button("GrabButton", new Vector2(-50, -50), 170, SpriteNames.Grab, controls.Grab);
        ctx.Shared["DropButton"] = Button("DropButton", new Vector2(-250, -60), 130, SpriteNames.Drop, controls.Drop);
    }
}
