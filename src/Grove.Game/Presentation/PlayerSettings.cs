using Grove.Game.Levels;

namespace Grove.Game.Presentation;

/// <summary>What the player can bind a key to; <see cref="Controls.Bindable"/> says what each one is.</summary>
public enum GameAction
{
    WalkLeft, WalkRight, Grab, Drop, Pause,
}

/// <summary>
/// The player's own settings: volumes, the window's switches and the keys. Plain data, kept apart
/// from the saved game; the desktop applies what concerns the window and the keyboard. Keys are
/// named as the keyboard names them ("A", "Space", "Escape").
/// </summary>
public sealed class PlayerSettings
{
    // Plain loops, not queries: these are made at start-up, before the first frame.
    private static readonly string[] DefaultKeyNames = DefaultKeys();

    private static readonly string[] FixedKeyNames = FixedKeys();

    private readonly string[] keys = (string[])DefaultKeyNames.Clone();
    private float musicVolume = 1;
    private float effectsVolume = 1;
    private float textSize = 1;

    public static int ActionCount => DefaultKeyNames.Length;

    private static string[] DefaultKeys()
    {
        var names = new string[Controls.Bindable.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Controls.Bindable[i].DefaultKey;
        }

        return names;
    }

    private static string[] FixedKeys()
    {
        var names = new string[Controls.Fixed.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Controls.Fixed[i].KeyName;
        }

        return names;
    }

    /// <summary>0 (silent) to 1 (as loud as the game makes it).</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Volume(value);
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Volume(value);
    }

    public bool FullScreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>The game's sound goes quiet while the window is in the background.</summary>
    public bool QuietInBackground { get; set; } = true;

    /// <summary>The sizes text may be shown at, as a share of its own size.</summary>
    public static IReadOnlyList<float> TextSizes { get; } = [1f, 1.25f, 1.5f];

    /// <summary>How large every text is drawn: one of <see cref="TextSizes"/>; anything else is taken as the nearest.</summary>
    public float TextSize
    {
        get => textSize;
        set => textSize = NearestTextSize(value);
    }

    /// <summary>No camera shake, nothing bobbing or sparkling, popups fade where they appear.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>The most time away the helpers are credited with, in hours: 0 (off) to 24.</summary>
    public int AwayCapHours
    {
        get => awayCapHours;
        set => awayCapHours = Math.Clamp(value, 0, Grove.Game.State.TimeAway.MaxCapHours);
    }

    private int awayCapHours = Grove.Game.State.TimeAway.DefaultCapHours;

    public string KeyFor(GameAction action) => keys[(int)action];

    /// <summary>The action a key is bound to, if any.</summary>
    public GameAction? ActionOf(string key)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal))
            {
                return (GameAction)i;
            }
        }

        return null;
    }

    /// <summary>A key with a fixed meaning (<see cref="Controls.Fixed"/>), never bound.</summary>
    public static bool IsFixedKey(string key) => Array.IndexOf(FixedKeyNames, key) >= 0;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; null when done, else why not (the
    /// key does something else already). Binding an action to its own key again changes nothing.
    /// </summary>
    public string? Bind(GameAction action, string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        if (IsFixedKey(key))
        {
            return key == "E" ? "E always grabs" : $"{key} is kept for walking and the menus";
        }

        if (ActionOf(key) is { } other && other != action)
        {
            return $"{key} is already bound to {ActionName(other)}";
        }

        keys[(int)action] = key;
        return null;
    }

    public static string ActionName(GameAction action) => Controls.Of(action).Label;

    /// <summary>Every action's key at once, in the order of <see cref="GameAction"/> (already checked by the caller).</summary>
    internal void SetKeys(string[] all) => all.CopyTo(keys, 0);

    public PlayerSettings Clone()
    {
        var copy = new PlayerSettings
        {
            MusicVolume = MusicVolume,
            EffectsVolume = EffectsVolume,
            FullScreen = FullScreen,
            VSync = VSync,
            QuietInBackground = QuietInBackground,
            TextSize = TextSize,
            ReduceMotion = ReduceMotion,
            AwayCapHours = AwayCapHours,
        };
        keys.CopyTo(copy.keys, 0);
        return copy;
    }

    public bool SameAs(PlayerSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return MusicVolume == other.MusicVolume && EffectsVolume == other.EffectsVolume && FullScreen == other.FullScreen
            && VSync == other.VSync && QuietInBackground == other.QuietInBackground
            && TextSize == other.TextSize && AwayCapHours == other.AwayCapHours && ReduceMotion == other.ReduceMotion && keys.AsSpan().SequenceEqual(other.keys);
    }

    private static float NearestTextSize(float value)
    {
        if (!float.IsFinite(value))
        {
            return 1;
        }

        var best = TextSizes[0];
        foreach (var size in TextSizes)
        {
            if (Math.Abs(size - value) < Math.Abs(best - value))
            {
                best = size;
            }
        }

        return best;
    }

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
}
