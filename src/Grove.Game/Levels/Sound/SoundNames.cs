namespace Grove.Game.Levels.Sound;

/// <summary>The name of every synthesized sound: the effects the game asks for by name, and the songs.</summary>
public static class SoundNames
{
    /// <summary>A purchase went through: a bright rising chime.</summary>
    public const string Buy = "Buy";
    /// <summary>Not enough gold or bananas: a low double buzz.</summary>
    public const string CantAfford = "CantAfford";
    /// <summary>A sapling takes root: a soft earthy thump.</summary>
    public const string PlantTree = "PlantTree";
    /// <summary>A grown tree is collected: coins ringing into the purse.</summary>
    public const string Cash = "Cash";
    /// <summary>Played right after <see cref="Cash"/>: a leafy rustle.</summary>
    public const string TreeGrab = "TreeGrab";
    /// <summary>A rewarded video paid out: a fanfare of coins.</summary>
    public const string Gold = "Gold";
    /// <summary>A tool goes into a hand: a short upward blip.</summary>
    public const string Pickup = "Pickup";
    /// <summary>A drop request: a short whoosh.</summary>
    public const string Throw = "Throw";
    /// <summary>A shovel bites into the soil.</summary>
    public const string Dig = "Dig";
    /// <summary>Interface click: pause menu buttons, shop page turns.</summary>
    public const string Select = "Select";
    /// <summary>One footstep on grass; played with a varied pitch.</summary>
    public const string Walk = "Walk";
    /// <summary>The looping-friendly theme kept in the effects table under this name (never silenced by the effects mute).</summary>
    public const string Song = "Song";

    /// <summary>Every effects-table name the game asks for.</summary>
    public static readonly IReadOnlyList<string> Effects =
        [Buy, CantAfford, PlantTree, Cash, TreeGrab, Gold, Pickup, Throw, Dig, Select, Walk, Song];

    // The music table: background songs picked at random one after another.
    public const string Song1 = "Song1";
    public const string Song2 = "Song2";
    public const string Song3 = "Song3";

    public static readonly IReadOnlyList<string> Songs = [Song1, Song2, Song3];

    /// <summary>Every clip that is synthesized.</summary>
    public static IEnumerable<string> All() => Effects.Concat(Songs);
}
