/*
 * Turns a PlayerSettings into text and back for SettingsStore, which keeps that text as a
 * preference. Write puts out one line per value without checking it; all checks sit on the reading
 * side. TryRead hands a fresh PlayerSettings to ReadInto, which splits the text and sends each
 * line by its name to a small parser that checks the value and stores it through a callback. Key
 * lines are only collected on the way, then checked together and set last. The one shared piece of
 * state is the table of key names.
 */
using System.Globalization;
using System.Text;
using Grove.Game.Levels;

namespace Grove.Game.Presentation;

/// <summary>
/// The stored form of the player's settings: one "name=value" line each. Names it does not know are
/// passed over (a later version may add some); a known name with a value it cannot use makes the
/// whole text unreadable, so that a damaged value never half applies.
/// </summary>
public static class SettingsText
{
    private const int MaxLength = 4096;

    // A plain loop, not a query: this is made at start-up, before the first frame.
    private static readonly string[] KeyNames = SettingNames();

    private static string[] SettingNames()
    {
        // An index in this table is cast to GameAction when writing and reading, so the order of
        // Controls.Bindable must match the values of that enum.
        var names = new string[Controls.Bindable.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Controls.Bindable[i].Setting;
        }

        return names;
    }

    public static string Write(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var text = new StringBuilder();
        // At most three decimals are kept, so a dragged volume of 0.33333 is stored as 0.333.
        Line(text, "music", settings.MusicVolume.ToString("0.###", CultureInfo.InvariantCulture));
        Line(text, "effects", settings.EffectsVolume.ToString("0.###", CultureInfo.InvariantCulture));
        Line(text, "fullscreen", OnOff(settings.FullScreen));
        Line(text, "vsync", OnOff(settings.VSync));
        Line(text, "quiet-in-background", OnOff(settings.QuietInBackground));
        Line(text, "text-size", Percent(settings.TextSize));
        Line(text, "reduce-motion", OnOff(settings.ReduceMotion));
        Line(text, "away-cap-hours", settings.AwayCapHours.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < KeyNames.Length; i++)
        {
            Line(text, KeyNames[i], settings.KeyFor((GameAction)i));
        }

        return text.ToString();
    }

    /// <summary>The settings the text holds; false with the reason (and the defaults) when it cannot be used.</summary>
    public static bool TryRead(string? text, out PlayerSettings settings, out string error)
    {
        var read = new PlayerSettings();
        var ok = ReadInto(text, read, out error);
        // A failed read may already have set some values on the object, so it is dropped for a new
        // one.
        settings = ok ? read : new PlayerSettings();
        return ok;
    }

    private static bool ReadInto(string? text, PlayerSettings read, out string error)
    {
        error = "";
        if (text == null)
        {
            error = "no text";
            return false;
        }

        if (text.Length > MaxLength)
        {
            error = $"longer than {MaxLength} characters";
            return false;
        }

        // An entry that stays null means the text has no line for that action.
        var keys = new string?[KeyNames.Length];
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Blank lines count too, so the number in an error matches the text.
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            // An empty name is refused here; an empty value goes on to the parser for its name.
            if (eq <= 0)
            {
                error = $"line {lineNumber} is not name=value";
                return false;
            }

            var name = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            // Names match exactly, including case, and must be the ones Write uses. When a name
            // comes twice, the later line wins.
            var ok = name switch
            {
                "music" => Volume(value, v => read.MusicVolume = v),
                "effects" => Volume(value, v => read.EffectsVolume = v),
                "fullscreen" => Switch(value, v => read.FullScreen = v),
                "vsync" => Switch(value, v => read.VSync = v),
                "quiet-in-background" => Switch(value, v => read.QuietInBackground = v),
                "text-size" => TextSize(value, v => read.TextSize = v),
                "reduce-motion" => Switch(value, v => read.ReduceMotion = v),
                "away-cap-hours" => Hours(value, v => read.AwayCapHours = v),
                _ => KeyLine(name, value, keys),
            };
            if (!ok)
            {
                error = $"line {lineNumber} has an unusable value for {name}";
                return false;
            }
        }

        // Keys are checked once all are read: each action's key from the text, else its default.
        var defaults = new PlayerSettings();
        var all = new string[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Filling the gaps first means a stored key can also clash with the default of an
            // action that has no line.
            all[i] = keys[i] ?? defaults.KeyFor((GameAction)i);
        }

        for (var i = 0; i < all.Length; i++)
        {
            // IndexOf finds the first match: with A, B, A the third entry gives 0 instead of 2, so
            // A is reported as bound twice.
            if (Array.IndexOf(all, all[i]) != i)
            {
                error = $"{all[i]} is bound twice";
                return false;
            }

            if (PlayerSettings.IsFixedKey(all[i]))
            {
                error = $"{all[i]} cannot be bound";
                return false;
            }
        }

        read.SetKeys(all);
        return true;
    }

    private static bool KeyLine(string name, string value, string?[] keys)
    {
        var i = Array.IndexOf(KeyNames, name);
        if (i < 0)
        {
            return true;
        }

        if (value.Length is 0 or > 32 || !value.All(char.IsAsciiLetterOrDigit))
        {
            return false;
        }

        keys[i] = value;
        return true;
    }

    private static bool Volume(string value, Action<float> set)
    {
        // NaN would pass both range comparisons, since each is false for it; the finite check
        // stops it.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0 || v > 1)
        {
            return false;
        }

        set(v);
        return true;
    }

    /// <summary>A text size as a whole percentage, and only one of the sizes offered.</summary>
    private static bool TextSize(string value, Action<float> set)
    {
        foreach (var size in PlayerSettings.TextSizes)
        {
            // Compared as text, so "125" matches a size of 1.25 but "125.0" does not. The offered
            // float itself is set, which lets the exact comparison in SettingsPanel.NextTextSize
            // find it again.
            if (value == Percent(size))
            {
                set(size);
                return true;
            }
        }

        return false;
    }

    public static string Percent(float size) => MathF.Round(size * 100).ToString(CultureInfo.InvariantCulture);

    private static bool Hours(string value, Action<int> set)
    {
        // NumberStyles.None takes digits only, so "-1" fails to parse and just the upper limit
        // needs a check.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v > Grove.Game.State.TimeAway.MaxCapHours)
        {
            return false;
        }

        set(v);
        return true;
    }

    private static bool Switch(string value, Action<bool> set)
    {
        switch (value)
        {
            case "on":
                set(true);
                return true;
            case "off":
                set(false);
                return true;
            default:
                return false;
        }
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// The break after the last line leaves an empty piece when the text is split, which ReadInto
    /// skips.
    /// </summary>
    private static void Line(StringBuilder text, string name, string value) => text.Append(name).Append('=').Append(value).Append('\n');
}
