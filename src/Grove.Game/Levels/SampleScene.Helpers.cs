/*
 * Builds the helper characters' templates, the drone's template and the object that spawns owned
 * helpers. BuildHelpers switches off the collisions helpers should not have, resolves tree names
 * against the shared "allTrees" list, makes each template, and publishes them in ctx.Shared under
 * "helper." keys before handing the helpers to SpawnState. Lookups such as tuning, tool and
 * picture happen once, when a template is made; the function given to the template then fills in a
 * game object with body, rig and behaviour. "allTrees" must therefore be shared before this runs,
 * and the shop panels that look up the "helper." keys must be built after it.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Characters.Helpers;
using Grove.Game.Levels.Art;
using Grove.Game.Shops;
using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>
    /// The helper characters' templates (each a rig like the player's in its own look, on the layer
    /// "Character", which meets neither the other characters nor the tools), the drone that Sabel
    /// brings, and the object that places the owned helpers when the level starts.
    /// </summary>
    private static void BuildHelpers(SceneContext ctx)
    {
        // The drone is on "Character" too, so these rules also cover it. The ground is not listed
        // here, so this method leaves that pairing as it was.
        var physics = ctx.Level.Physics;
        physics.SetCollision("Character", "Character", false);
        physics.SetCollision("Character", "Equipment", false);
        physics.SetCollision("Character", "Sapling", false);
        physics.SetCollision("Character", "Player", false);

        var trees = ctx.Get<Template[]>("allTrees");
        // Turns tree names into templates and keeps their order: the result has one slot per name,
        // and slot i belongs to kinds[i]. A name with no match, compared case-sensitively, leaves
        // null in its slot, so users of the array must expect gaps.
        Template?[] Kinds(IReadOnlyList<string> kinds)
        {
            var picked = new Template?[kinds.Count];
            for (var i = 0; i < picked.Length; i++)
            {
                picked[i] = Array.Find(trees, t => t.Name == kinds[i]);
            }

            return picked;
        }

        // Made before the dictionary because Sabel's template captures it. Its tree array is
        // resolved here once and shared by every drone built from the template, whereas Ostrel and
        // TreeMan call Kinds inside their functions and get a new array each time.
        var drone = DroneTemplate(ctx, Kinds(HelperTable.DroneTrees));
        // The keys are used again below, both for the shared names and for SpawnState, where a
        // missing key would throw. For all but Sabel the name is also the row looked up in
        // HelperTable and the look of the rig.
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal)
        {
            ["Vosker"] = Helper(ctx, "Vosker", () => new Vosker()),
            ["Rusko"] = Helper(ctx, "Rusko", () => new Rusko()),
            ["BananaMan"] = Helper(ctx, "BananaMan", () => new BananaMan()),
            ["Wendrik"] = Helper(ctx, "Wendrik", () => new Wendrik()),
            ["Merrow"] = Helper(ctx, "Merrow", () => new Merrow()),
            ["Quillan"] = Helper(ctx, "Quillan", () => new Quillan()),
            ["Fennor"] = Helper(ctx, "Fennor", () => new Fennor()),
            ["Corvane"] = Helper(ctx, "Corvane", () => new Corvane()),
            ["Pellam"] = Helper(ctx, "Pellam", () => new Pellam()),
            ["Ostrel"] = Helper(ctx, "Ostrel", () => new Ostrel { trees = Kinds(HelperTable.OstrelTrees) }),
            ["TreeMan"] = Helper(ctx, "TreeMan", () => new TreeMan { trees = Kinds(HelperTable.TreeManTrees) }),
            ["Sabel"] = SabelTemplate(ctx, drone),
        };
        foreach (var (name, template) in templates)
        {
            // The shops ask for the same strings, for example "helper.Rusko", so a renamed key has
            // to change there as well.
            ctx.Shared["helper." + name] = template;
        }

        // The drone stays out of the dictionary and SpawnState does not receive it; Sabel holds
        // its template and releases it.
        ctx.Shared["helper.Drone"] = drone;
        var spawner = ctx.Level.CreateObject("SpawnState");
        spawner.AddComponent(new SpawnState
        {
            fennor = templates["Fennor"],
            vosker = templates["Vosker"],
            sabel = templates["Sabel"],
            wendrik = templates["Wendrik"],
            rusko = templates["Rusko"],
            corvane = templates["Corvane"],
            merrow = templates["Merrow"],
            ostrel = templates["Ostrel"],
            banana = templates["BananaMan"],
            pellam = templates["Pellam"],
            quillan = templates["Quillan"],
            treeman = templates["TreeMan"],
        });
    }

    /// <summary>A helper's template: its body, rig, animation, tool in hand and behaviour, from its row of the table.</summary>
    private static Template Helper(SceneContext ctx, string name, Func<Actor> behaviour)
    {
        // Read once and captured, so every copy of this helper shares the same row and the same
        // tool template. The tool is null for a row with HelperTool.None.
        var tuning = HelperTable.Of(name);
        var tool = HelperToolTemplate(ctx, tuning.Tool);
        return new Template(name, go =>
        {
            var body = CharacterBody(go, friction: 0);
            body.Mass = HelperTable.HelperMass;
            var animator = go.AddComponent(new Animator());
            // With no starting order given, the parts take orders 0 to 6, below the player's,
            // which start at 10.
            var rig = BuildRig(ctx, go, name);
            // A new actor for each object built; a single captured instance would be shared
            // between copies.
            var actor = behaviour();
            actor.rb = body;
            actor.animator = animator;
            actor.maxSpeed = tuning.MaxSpeed;
            actor.digTime = tuning.DigTime;
            actor.wateringMultiplier = tuning.WateringMultiplier;
            actor.startTool = tool;
            actor.arm = rig.Arm;
            actor.armb = rig.ArmBack;
            actor.hand = rig.Hand;
            actor.torso = rig.Torso;
            actor.head = rig.Head;
            // Only actors that derive from Waterer get the drops; the effect is created switched
            // off.
            if (actor is Waterer)
            {
                actor.water = BuildWaterEffect(ctx, go);
            }

            // Attached after its fields are filled, so anything that runs on attaching already
            // finds the body, rig and tool.
            go.AddComponent(actor);
            Pose(go, animator, rig);
            // Scaling the root enlarges its children with it, so the rig and the water effect keep
            // their places relative to each other.
            go.Transform.LocalScale = new Vector2(tuning.Scale, tuning.Scale);
        });
    }

    /// <summary>Sabel stands where she arrived and releases the drone once; heavy and rough-soled, the push only nudges her.</summary>
    private static Template SabelTemplate(SceneContext ctx, Template drone) => new("Sabel", go =>
    {
        // Unlike the table's helpers, which have friction 0, she grips the ground, and her mass is
        // set directly to 20 instead of HelperMass.
        var body = CharacterBody(go, friction: 1);
        body.Mass = 20;
        var animator = go.AddComponent(new Animator());
        var rig = BuildRig(ctx, go, SpriteNames.Sabel);
        Pose(go, animator, rig);
        // She receives the template, not a built drone, so none exists until she makes one.
        go.AddComponent(new Sabel { drone = drone });
    });

    /// <summary>
    /// The upright body shared by Sabel and the table's helpers. The box is 1.3 high and raised by
    /// half of that, 0.65, so it runs from the object's origin at the feet up to 1.3. The mass of 1
    /// is only a starting value; both callers replace it.
    /// </summary>
    private static Body CharacterBody(GameObject go, float friction)
    {
        go.Layer = Layers.IndexOf("Character");
        var body = go.AddComponent(new Body { Type = BodyType.Dynamic, FixedRotation = true, Mass = 1, Interpolate = true });
        go.AddComponent(new BoxShape { Size = PlayerBodySize, Offset = new Vector2(0, PlayerBodySize.Y / 2), Friction = friction });
        return body;
    }

    /// <summary>
    /// Connects the rig's moving parts to the animator. The torso is not passed, and helpers get
    /// neither the dig stroke callback nor the footsteps that the player's rig has.
    /// </summary>
    private static void Pose(GameObject go, Animator animator, RigParts rig) => go.AddComponent(new RigAnimation
    {
        animator = animator,
        legFront = rig.LegFront,
        legBack = rig.LegBack,
        arm = rig.Arm,
        armb = rig.ArmBack,
        hand = rig.Hand,
        head = rig.Head,
    });

    /// <summary>
    /// A tool that only ever rides in a helper's hand: a picture with the kind label, no body and no
    /// pick-up area, so nobody can take it and nothing looks for it among the world's tools.
    /// </summary>
    private static Template? HelperToolTemplate(SceneContext ctx, HelperTool tool)
    {
        // The three shovels share one label and name and differ only in picture, as do the three
        // cans. None falls to the blank last arm, whose values go unused because the method
        // returns just below.
        var (label, name, sprite, scale) = tool switch
        {
            HelperTool.Shovel => ("Shovel", "3", SpriteNames.Shovels[0], 1f),
            HelperTool.IronShovel => ("Shovel", "3", SpriteNames.Shovels[1], 1f),
            HelperTool.GoldenShovel => ("Shovel", "3", SpriteNames.Shovels[2], 1f),
            HelperTool.Can => ("WateringCan", "4", SpriteNames.WateringCans[0], 1f),
            HelperTool.IronCan => ("WateringCan", "4", SpriteNames.WateringCans[1], 1f),
            HelperTool.GoldenCan => ("WateringCan", "4", SpriteNames.WateringCans[2], 1f),
            HelperTool.Coins => ("Coins", "Coins", SpriteNames.Coin, 1.2f),
            HelperTool.Sapling => ("Sapling", "Sapling", SpriteNames.Tree, Tuning.TreePictureScale),
            _ => ("", "", "", 0f),
        };
        if (tool == HelperTool.None)
        {
            return null;
        }

        var picture = ctx.Assets.Sprite(sprite);
        // The object built is renamed from "HelperTool" to the name chosen above.
        return new Template("HelperTool", go =>
        {
            go.Name = name;
            go.Label = label;
            // The picture is a child so that its scale, 1.2 for coins, leaves the tool object
            // itself at its own size.
            var art = go.Level.CreateObject("Picture", go.Transform);
            art.Transform.LocalScale = new Vector2(scale, scale);
            art.AddComponent(new SpriteRenderer { Sprite = picture, SortingLayer = "Default", SortingOrder = 5 });
        });
    }

    /// <summary>
    /// The drone: a flying machine drawn from its own parts (body, rotor, claw arm, skid), with a
    /// body that ignores gravity and is moved only by the velocity it sets itself.
    /// </summary>
    private static Template DroneTemplate(SceneContext ctx, Template?[] trees) => new("Drone", go =>
    {
        go.Layer = Layers.IndexOf("Character");
        go.AddComponent(new Body { Type = BodyType.Kinematic, FixedRotation = true, Interpolate = true });
        // The box is raised by half its height, so it spans 0 to 0.4 above the origin; as a
        // trigger it detects overlaps without pushing anything.
        go.AddComponent(new BoxShape { Size = new Vector2(0.5f, 0.4f), Offset = new Vector2(0, 0.2f), IsTrigger = true });
        // Adds one picture as a child, so it moves with the drone; a higher order is drawn in
        // front.
        void Part(string name, Vector2 at, string sprite, int order)
        {
            var part = go.Level.CreateObject(name, go.Transform);
            part.Transform.LocalPosition = at;
            part.AddComponent(new SpriteRenderer { Sprite = ctx.Assets.Sprite(sprite), SortingOrder = order });
        }

        // The drone reuses the character part names: its leg picture is the skid, its head the
        // rotor. From back to front come the skid (1), arm and claw (2), body (3) and rotor (4).
        Part("Skid", new Vector2(0, 0.05f), SpriteNames.Leg(SpriteNames.Drone), 1);
        Part("Body", Vector2.Zero, SpriteNames.Torso(SpriteNames.Drone), 3);
        Part("Rotor", new Vector2(0, 11f / 32f), SpriteNames.Head(SpriteNames.Drone), 4);
        Part("Arm", new Vector2(0, 0.05f), SpriteNames.Arm(SpriteNames.Drone), 2);
        Part("Claw", new Vector2(0, -0.28f), SpriteNames.Hand(SpriteNames.Drone), 2);
        go.AddComponent(new Drone { speed = HelperTable.DroneSpeed, trees = trees });
    });
}
