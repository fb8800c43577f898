namespace Grove.Game.Levels.Art;

/// <summary>
/// The name of every sprite in the atlas. Pivots are given in brackets (x, y from the bottom left,
/// 0..1); where none is given it is the bottom centre (0.5, 0), the point that stands on the ground.
/// </summary>
public static class SpriteNames
{
    // Trees, full grown, trunk at the bottom centre (0.5, 0). A sapling is the same sprite drawn small.
    public const string Tree = "Tree";
    public const string Bjork = "Bjork";
    public const string Willow = "Willow";
    public const string Pine = "Pine";
    public const string Maple = "Maple";
    public const string Sakura = "Sakura";
    public const string Blue = "Blue";
    public const string Orange = "Orange";
    public const string Banana = "Banana";
    public const string BananaFruit = "BananaFruit";
    public const string Milk = "Milk";
    public const string Broccoli = "Broccoli";
    public const string Pizza = "Pizza";

    /// <summary>The thirteen tree kinds in layout-code order (code 1 first); each sprite is named after its kind.</summary>
    public static readonly IReadOnlyList<string> Trees =
        [Tree, Bjork, Willow, Pine, Maple, Sakura, Blue, Orange, Banana, BananaFruit, Milk, Broccoli, Pizza];

    // Background forest: already drawn in pale greys and a little smaller, so they need no tint
    // (a white tint shows them as they are; a darker grey tint sets them further back). (0.5, 0)
    public const string BgTree = "Bg.Tree";
    public const string BgBjork = "Bg.Bjork";
    public const string BgWillow = "Bg.Willow";
    public const string BgPine = "Bg.Pine";
    public const string BgMaple = "Bg.Maple";

    // Ground and scenery.
    /// <summary>One unit wide, tiles sideways without a seam: grass on top, soil below. 32x96 px, pivot at the grass top (0.5, 1).</summary>
    public const string Ground = "Ground";
    /// <summary>Soil only, for below <see cref="Ground"/>; tiles both ways. 32x32 px, centre pivot (0.5, 0.5).</summary>
    public const string Soil = "Soil";
    /// <summary>A dug hole: a dark pit with a rim of soil, 40x24 px; pivot on the ground's top line (0.5, 16/24): the pit below it, the thrown-up soil above.</summary>
    public const string Hole = "Hole";
    /// <summary>The stone wall at each end of the ground; 1 unit wide, 4 units tall, stands on the ground (0.5, 0).</summary>
    public const string Wall = "Wall";
    /// <summary>The wooden fence that closes the second area. (0.5, 0)</summary>
    public const string Blocker = "Blocker";
    /// <summary>The iron-barred gate that closes the third area. (0.5, 0)</summary>
    public const string Blocker2 = "Blocker2";
    /// <summary>Sky pieces (clouds), centre pivot (0.5, 0.5).</summary>
    public const string Cloud1 = "Cloud1";
    public const string Cloud2 = "Cloud2";
    public const string Cloud3 = "Cloud3";
    public static readonly IReadOnlyList<string> Clouds = [Cloud1, Cloud2, Cloud3];
    /// <summary>A vertical sky gradient, 4x128 px, meant to be stretched wide behind everything; centre pivot (0.5, 0.5).</summary>
    public const string Sky = "Sky";
    /// <summary>Distant hills, 256x64 px, tiles sideways. (0.5, 0)</summary>
    public const string Hills = "Hills";
    /// <summary>Rocks buried in the soil, centre pivot (0.5, 0.5) since they are turned.</summary>
    public const string Rock1 = "Rock1";
    public const string Rock2 = "Rock2";
    public const string Rock3 = "Rock3";
    public static readonly IReadOnlyList<string> Rocks = [Rock1, Rock2, Rock3];
    /// <summary>A small wooden shop stall that stands behind a keeper. (0.5, 0)</summary>
    public const string Stall = "Stall";

    // Tools, held in the hand: the pivot is where the hand grips them.
    /// <summary>Shovels by tier: wood, iron, gold. Blade down, 12x40 px, pivot at the grip (0.5, 0.7).</summary>
    public const string Shovel0 = "Shovel0";
    public const string Shovel1 = "Shovel1";
    public const string Shovel2 = "Shovel2";
    public static readonly IReadOnlyList<string> Shovels = [Shovel0, Shovel1, Shovel2];
    /// <summary>Watering cans by tier: wood, iron, gold. Spout to the right, 28x22 px, pivot at the handle (0.35, 0.85).</summary>
    public const string WateringCan0 = "WateringCan0";
    public const string WateringCan1 = "WateringCan1";
    public const string WateringCan2 = "WateringCan2";
    public static readonly IReadOnlyList<string> WateringCans = [WateringCan0, WateringCan1, WateringCan2];

    // Effects, centre pivot (0.5, 0.5).
    /// <summary>One falling water drop.</summary>
    public const string Water = "Water";
    /// <summary>A fan of spray as it leaves a spout, pointing down to the right.</summary>
    public const string Spray = "Spray";
    /// <summary>A puff of dust for digging and planting.</summary>
    public const string Dust = "Dust";
    /// <summary>A single leaf, for planting and collecting.</summary>
    public const string Leaf = "Leaf";
    /// <summary>A four-pointed sparkle, for collecting.</summary>
    public const string Sparkle = "Sparkle";
    /// <summary>A spinning gold coin seen face on (the collect effect); the same picture as <see cref="IconCoin"/> but larger.</summary>
    public const string Coin = "Coin";

    // Icons and interface pictures, centre pivot (0.5, 0.5).
    public const string IconCoin = "Icon.Coin";
    public const string IconBanana = "Icon.Banana";
    public const string IconTree = "Icon.Tree";
    /// <summary>A little gate with an arrow: buying a new area.</summary>
    public const string IconArea = "Icon.Area";
    /// <summary>A play triangle on a screen: the rewarded video button.</summary>
    public const string IconAd = "Icon.Ad";
    /// <summary>Rounded panels with a border, 64x64 px; stretch them to any size.</summary>
    public const string PanelWood = "Ui.PanelWood";
    public const string PanelCream = "Ui.PanelCream";
    public const string PanelDark = "Ui.PanelDark";
    /// <summary>A rounded green button, 48x16 px.</summary>
    public const string Button = "Ui.Button";
    /// <summary>A rounded greyed-out button, 48x16 px, for sold or unaffordable entries.</summary>
    public const string ButtonGrey = "Ui.ButtonGrey";
    /// <summary>A switch's knob: filled when the switch is on, a hollow ring when it is off.</summary>
    public const string KnobOn = "Ui.KnobOn";
    public const string KnobOff = "Ui.KnobOff";
    public const string ArrowLeft = "Ui.ArrowLeft";
    public const string ArrowRight = "Ui.ArrowRight";
    public const string Close = "Ui.Close";
    /// <summary>An open hand: the grab button.</summary>
    public const string Grab = "Ui.Grab";
    /// <summary>A down arrow: the drop button.</summary>
    public const string Drop = "Ui.Drop";
    public const string Pause = "Ui.Pause";
    public const string MusicOn = "Ui.MusicOn";
    public const string SoundOn = "Ui.SoundOn";
    /// <summary>A yellow arrow pointing down at what grab would act on, 14x12 px; pivot at its tip (0.5, 0).</summary>
    public const string Marker = "Fx.Marker";
    /// <summary>
    /// An open ring beside a growing tree's bar, 11x11 px: a tree still growing is told from a ready one
    /// (a filled <see cref="Sparkle"/> over its crown) by shape as well as colour.
    /// </summary>
    public const string GrowingMark = "Fx.Growing";
    /// <summary>A red "SOLD" stamp, 56x20 px.</summary>
    public const string Sold = "Ui.Sold";
    /// <summary>The title-screen word "Grove" with leaves, 160x56 px.</summary>
    public const string Logo = "Logo";

    // Characters. Every character has the same five rig parts, named "<character>.<part>"
    // (see CharacterRig for where they join). The drone's parts are a body, a rotor on top, a claw
    // arm, a claw and a landing skid, with the same names and pivots.
    public const string Player = "Player";
    public const string Shopkeeper = "Shopkeeper";
    public const string ShopKeeper2 = "ShopKeeper2";
    public const string ShopKeeper3 = "ShopKeeper3";
    public const string Kestin = "Kestin";
    public const string Vosker = "Vosker";
    public const string Fennor = "Fennor";
    public const string Sabel = "Sabel";
    public const string Wendrik = "Wendrik";
    public const string Rusko = "Rusko";
    public const string Corvane = "Corvane";
    public const string Merrow = "Merrow";
    public const string Ostrel = "Ostrel";
    public const string BananaMan = "BananaMan";
    public const string Quillan = "Quillan";
    public const string Pellam = "Pellam";
    public const string TreeMan = "TreeMan";
    public const string Tarrow = "Tarrow";
    public const string Golwin = "Golwin";
    public const string Drone = "Drone";

    public static readonly IReadOnlyList<string> Characters =
    [
        Player, Shopkeeper, ShopKeeper2, ShopKeeper3, Kestin, Vosker, Fennor, Sabel, Wendrik, Rusko, Corvane,
        Merrow, Ostrel, BananaMan, Quillan, Pellam, TreeMan, Tarrow, Golwin, Drone,
    ];

    /// <summary>The torso, hips at the bottom: pivot (0.5, 0). 12x16 px.</summary>
    public const string TorsoPart = "Torso";
    /// <summary>The head with its hat and face looking right, neck at the bottom: pivot (0.5, 0). 16x18 px (hats reach up).</summary>
    public const string HeadPart = "Head";
    /// <summary>Upper and lower arm as one, hanging down from the shoulder: pivot (0.5, 1). 4x12 px.</summary>
    public const string ArmPart = "Arm";
    /// <summary>A hand, centre pivot (0.5, 0.5), where tools are held. 4x4 px.</summary>
    public const string HandPart = "Hand";
    /// <summary>One leg with its foot (toes to the right), hanging from the hip: pivot (0.5, 1). Used twice. 6x12 px.</summary>
    public const string LegPart = "Leg";

    public static readonly IReadOnlyList<string> RigParts = [TorsoPart, HeadPart, ArmPart, HandPart, LegPart];

    /// <summary>The sprite of one rig part of one character: <c>Part(Vosker, HeadPart)</c> is "Vosker.Head".</summary>
    public static string Part(string character, string part) => character + "." + part;

    public static string Torso(string character) => Part(character, TorsoPart);
    public static string Head(string character) => Part(character, HeadPart);
    public static string Arm(string character) => Part(character, ArmPart);
    public static string Hand(string character) => Part(character, HandPart);
    public static string Leg(string character) => Part(character, LegPart);

    /// <summary>Every sprite name, rig parts included.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var field in typeof(SpriteNames).GetFields())
        {
            if (field.IsLiteral && field.FieldType == typeof(string) && !field.Name.EndsWith("Part", StringComparison.Ordinal) && !Characters.Contains((string)field.GetRawConstantValue()!))
            {
                yield return (string)field.GetRawConstantValue()!;
            }
        }

        foreach (var character in Characters)
        {
            foreach (var part in RigParts)
            {
                yield return Part(character, part);
            }
        }
    }
}

/// <summary>
/// Where a character's parts join, in world units at scale 1, measured from the point between the
/// feet (the character's own position). Each part's sprite pivot sits on its joint.
/// </summary>
public static class CharacterRig
{
    /// <summary>Hips: both legs hang from here and the torso stands on it.</summary>
    public static readonly System.Numerics.Vector2 Hip = new(0f, 12f / 32f);
    /// <summary>The neck: the head stands on it (top of the torso).</summary>
    public static readonly System.Numerics.Vector2 Neck = new(0f, 27f / 32f);
    /// <summary>The shoulder: the arm hangs from it.</summary>
    public static readonly System.Numerics.Vector2 Shoulder = new(0f, 25f / 32f);
    /// <summary>The hand's centre, relative to the shoulder, with the arm hanging straight down.</summary>
    public static readonly System.Numerics.Vector2 HandFromShoulder = new(0f, -12f / 32f);
    /// <summary>Sideways distance of each leg from the centre line (front leg +, back leg -).</summary>
    public const float LegSpread = 2f / 32f;
}
