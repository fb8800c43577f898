using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The player's settings for one run: read from the preference key "settings" at start, written
/// there whenever they change, never in the saved game. An unreadable value gives the defaults and a
/// log line, and stays stored as it is until the player changes a setting.
/// </summary>
public sealed class SettingsStore
{
    public const string Key = "settings";

    private readonly IPreferenceStore prefs;
    private readonly Log log;
    private PlayerSettings current;

    public SettingsStore(IPreferenceStore prefs, Log log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        this.prefs = prefs;
        this.log = log;
        current = Read();
        PutInForce();
    }

    /// <summary>A copy of the settings in force; change it and hand it to <see cref="Change"/>.</summary>
    public PlayerSettings Current => current.Clone();

    /// <summary>Counts the changes, so that a holder of a copy can tell cheaply that it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>After every change, with the new settings (the desktop applies the window's and the keys').</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>Puts <paramref name="next"/> in force and stores it; nothing happens if nothing changed.</summary>
    public void Change(PlayerSettings next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (next.SameAs(current))
        {
            return;
        }

        current = next.Clone();
        Version++;
        PutInForce();
        CheckWrites();
        try
        {
            prefs.SetString(Key, SettingsText.Write(current));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The settings still apply for this run; the store has said what went wrong.
            log.Info($"settings: could not be stored ({ex.Message})");
        }

        Changed?.Invoke(current.Clone());
    }

    /// <summary>Writes that have finished since: one that failed is said in the log (the settings still apply).</summary>
    public void CheckWrites()
    {
        while (prefs.TryTakeWrite(Key, out var write))
        {
            if (write.Error != null)
            {
                log.Info($"settings: could not be stored ({write.Error})");
            }
        }
    }

    /// <summary>What every part of the game reads at the moment of use: the text size and the still view.</summary>
    private void PutInForce()
    {
        Canvas.TextScale = current.TextSize;
        Motion.Reduced = current.ReduceMotion;
    }

    private PlayerSettings Read()
    {
        var stored = prefs.Read(Key);
        if (stored.Status == PreferenceStatus.Absent)
        {
            return new PlayerSettings();
        }

        if (stored.Status == PreferenceStatus.Unreadable)
        {
            log.Info($"settings: the stored settings could not be read ({stored.Problem}); using the defaults");
            return new PlayerSettings();
        }

        if (SettingsText.TryRead(stored.Text, out var settings, out var error))
        {
            return settings;
        }

        log.Info($"settings: the stored settings could not be read ({error}); using the defaults");
        return new PlayerSettings();
    }
}
