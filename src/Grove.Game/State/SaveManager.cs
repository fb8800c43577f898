using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.State;

/// <summary>
/// The save store: holds the one record in use, loads it when the game starts, and writes it as XML
/// text under the preference key "save" whenever another part asks. It lives for the whole run.
/// </summary>
public class SaveManager : Behaviour
{
    /// <summary>The preference key of the record.</summary>
    public const string Key = "save";

    /// <summary>Where a stored text that could not be read is kept, so that nothing is lost.</summary>
    public const string UnreadableKey = "save.unreadable";

    public static SaveManager? Instance;

    public PlayerSave state = new();

    protected override void Awake()
    {
        // The store of the first level survives every later load; the copy a reloaded level brings along goes.
        if (Instance != null && Instance != this && Instance.Exists)
        {
            Destroy(GameObject);
            return;
        }

        Level.KeepAcrossLoads(GameObject);
        Instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Closing the game keeps the trees standing in the ground: the layout is refreshed and stored.</summary>
    protected override void OnApplicationQuit()
    {
        if (Instance != this)
        {
            return;
        }

        if (GroundGrid.Instance is { } ground && ground.Exists && ground.HasStarted)
        {
            state.SaveTree(ground.LayoutForSaving());
        }

        Save();
    }

    public void Save()
    {
        Services.Prefs.SetString(Key, Serialize(state));
        Log.Info("saved");
    }

    public void Load()
    {
        var prefs = Services.Prefs;
        if (!prefs.HasKey(Key))
        {
            NewSave();
            return;
        }

        var text = prefs.GetString(Key);
        if (TryRead(text, out var loaded, out var error))
        {
            state = loaded;
            return;
        }

        // An unreadable record: keep its text aside, then fall back on the one stored before it.
        prefs.SetString(UnreadableKey, text ?? "");
        Log.Info($"[ERROR] The saved game could not be read ({error}); its text is kept under \"{UnreadableKey}\".");
        if (TryRead(prefs.GetPrevious(Key), out var previous, out _))
        {
            state = previous;
            return;
        }

        NewSave();
    }

    public void NewSave()
    {
        state = new PlayerSave();
        Save();
        Log.Info("Creating new save file");
    }

    public static string Serialize<T>(T value) => XmlText.Serialize(value);

    /// <summary>The value the text holds, or none when it holds no object; throws <see cref="XmlTextException"/> when the text is not of that form.</summary>
    public static T? Deserialize<T>(string text) => XmlText.Deserialize<T>(text);

    private static bool TryRead(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PlayerSave? record, out string error)
    {
        if (XmlText.TryDeserialize(text, out record, out error) && record == null)
        {
            error = "the text holds no record";
        }

        return record != null;
    }
}
