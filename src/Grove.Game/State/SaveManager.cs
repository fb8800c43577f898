using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.State;

/// <summary>
/// The save store: holds the one record in use, loads it when the game starts, and writes it as XML
/// text under the preference key "save" whenever another part asks. It lives for the whole run.
/// <para>
/// A store never interrupts the game: the text is made here, the preference store writes it in the
/// background, and a write that fails is logged once, shown to the player for a moment and tried again
/// with the next store. Every store carries the layout of the ground as it stands, so a crash never
/// takes back the trees planted since the last quit.
/// </para>
/// </summary>
public class SaveManager : Behaviour
{
    /// <summary>The preference key of the record.</summary>
    public const string Key = "save";

    /// <summary>Where a stored text that could not be read is kept, so that nothing is lost.</summary>
    public const string UnreadableKey = "save.unreadable";

    /// <summary>
    /// The keys the game writes beside the record, which belong with it: backed up and restored together
    /// with it. The settings are the player's, not the record's, and are not among them.
    /// </summary>
    public static readonly IReadOnlyList<string> CompanionKeys = ["saplings", StatsKeeper.Key, TimeAway.StoredAtKey];

    /// <summary>How long quitting waits for the last store to reach the disk.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(30);

    public static SaveManager? Instance;

    public PlayerSave state = new();

    /// <summary>The time of each store, kept beside the record for the time away.</summary>
    public StoredTime? StoredTime { get; private set; }

    /// <summary>When the record read at start was stored; none for a new record or an unreadable time.</summary>
    public DateTimeOffset? LoadedStoredAt { get; private set; }

    /// <summary>The reason the last write failed, while writes keep failing; none once one succeeds.</summary>
    public string? LastFailure { get; private set; }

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
        StoredTime = new StoredTime(Log);
        Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Writes finish in the background; their outcome is told here, on the game's thread.</summary>
    protected override void Update()
    {
        TakeFinishedWrites();
        StoredTime?.TakeFinishedWrites(Services.Prefs);
    }

    /// <summary>
    /// Closing the game keeps the trees standing in the ground: the layout is refreshed and stored, and
    /// the store waits for the disk. A last store that fails is tried once more; if that fails too, the
    /// session since the last good store would be lost without a word, so it is said where it will be
    /// seen (the log, or standard error when the log cannot take it) and <see cref="LastStoreFailure"/>
    /// makes the game's exit a failure.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (Instance != this)
        {
            return;
        }

        // A catch-up under way ends first: what it did is kept, and what it had still to do stays owed.
        CatchUp.Instance?.Close();
        if (GroundGrid.Instance is { } ground && ground.Exists && ground.HasStarted)
        {
            state.SaveTree(ground.LayoutForSaving());
        }

        // A disk that did not finish in time is still busy with that store: another try would only wait behind it.
        var failure = StoreAndWait(out var timedOut);
        if (failure != null && !timedOut)
        {
            failure = StoreAndWait(out _);
        }

        LastStoreFailure = failure;
        if (failure != null)
        {
            Log.Important("the last store failed: " + failure);
        }
    }

    /// <summary>Why the store made at quit did not reach the disk, after one more try; none when it did.</summary>
    public string? LastStoreFailure { get; private set; }

    /// <summary>Stores the record and waits for the disk; why it failed, or none.</summary>
    private string? StoreAndWait(out bool timedOut)
    {
        Save();
        timedOut = !Services.Prefs.Flush(QuitWait);
        if (timedOut)
        {
            Failed("the disk did not finish the last save in time");
            return LastFailure;
        }

        TakeFinishedWrites();
        return LastFailure;
    }

    public void Save()
    {
        // While the helpers catch up on the time away the stores wait for its end: the record on disk stays
        // the one the catch-up began from, with its time, so a game that dies halfway runs the same catch-up again.
        if (CatchUp.Instance is { Running: true })
        {
            return;
        }

        CarryLayout();
        try
        {
            // The loose saplings are asked for first, so they never reach the disk after the record.
            LooseSaplings.Instance?.Store();
            StatsKeeper.Instance?.Store();

            // The time goes before the record too: a crash between them credits a moment less, never a moment twice.
            StoredTime?.Store(Services.Prefs, Services.WallClock);

            // The record as it is now; its text is made off the game's thread.
            var snapshot = state.Copy();
            Services.Prefs.SetString(Key, snapshot, static made => Serialize((PlayerSave)made));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Failed(ex.Message);
            return;
        }

        // A store in memory has finished already.
        TakeFinishedWrites();
    }

    public void Load()
    {
        var prefs = Services.Prefs;
        LoadedStoredAt = StoredTime?.Read(prefs);
        var stored = prefs.Read(Key);
        if (stored.Status == PreferenceStatus.Absent)
        {
            if (!TryPrevious())
            {
                NewSave();
            }

            return;
        }

        var error = stored.Problem;
        if (stored.Status == PreferenceStatus.Present && TryRead(stored.Text, out var loaded, out error))
        {
            state = loaded;
            if (stored.Origin == PreferenceOrigin.Outside)
            {
                Log.Info("The saved game was changed outside the game; it is loaded as it is, and the copy the game stored before it is kept.");
            }
            else if (stored.Origin == PreferenceOrigin.Unverified)
            {
                Log.Info("The saved game was stored before the game kept digests of its stores; it is loaded as it is and kept aside at the first store.");
            }

            BackUpAtStart(stored.Text!, stored.Origin);
            return;
        }

        // An unreadable record: keep it aside as it is, then fall back on the one stored before it.
        var kept = prefs.KeepAside(Key, UnreadableKey, out var problem)
            ? $"it is kept under \"{UnreadableKey}\""
            : $"it could not be kept aside ({problem})";
        Log.Info($"[ERROR] The saved game could not be read ({error}); {kept}.");
        if (!TryPrevious())
        {
            NewSave();
        }
    }

    public void NewSave()
    {
        state = new PlayerSave();
        LoadedStoredAt = null;
        Save();
        Log.Info("Creating new save file");
    }

    public static string Serialize<T>(T value) => XmlText.Serialize(value);

    /// <summary>The value the text holds, or none when it holds no object; throws <see cref="XmlTextException"/> when the text is not of that form.</summary>
    public static T? Deserialize<T>(string text) => XmlText.Deserialize<T>(text);

    /// <summary>The layout goes with every store; before the ground has set itself up, the record's own layout stands.</summary>
    private void CarryLayout()
    {
        if (GroundGrid.Instance is { } ground && ground.Exists && ground.HasStarted)
        {
            state.RefreshLayout(ground.LayoutForSaving(), logEachTree: false);
        }
    }

    private bool TryPrevious()
    {
        var previous = Services.Prefs.ReadPrevious(Key);
        if (previous.Status != PreferenceStatus.Present || !TryRead(previous.Text, out var record, out _))
        {
            return false;
        }

        state = record;
        Log.Info("the copy of the saved game stored before the last one is loaded");
        BackUpAtStart(previous.Text!, previous.Origin);
        return true;
    }

    /// <summary>
    /// The record read at start, with its companion keys, goes into the backups. When it is not one the
    /// game stored, the last one the game did store (the previous copy) is backed up beside it, so that
    /// playing on from an edited or damaged record never costs the good one.
    /// </summary>
    private void BackUpAtStart(string text, PreferenceOrigin origin)
    {
        var prefs = Services.Prefs;
        prefs.Backup(WithCompanions(text, prefs.Read));
        if (origin == PreferenceOrigin.Store)
        {
            return;
        }

        var previous = prefs.ReadPrevious(Key);
        if (previous is { Status: PreferenceStatus.Present, Origin: PreferenceOrigin.Store } && TryRead(previous.Text, out _, out _))
        {
            prefs.Backup(WithCompanions(previous.Text!, prefs.ReadPrevious), "previous");
        }
    }

    private static Dictionary<string, string> WithCompanions(string record, Func<string, PreferenceValue> read)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal) { [Key] = record };
        foreach (var key in CompanionKeys)
        {
            if (read(key) is { Status: PreferenceStatus.Present, Text: { } text })
            {
                values[key] = text;
            }
        }

        return values;
    }

    private void TakeFinishedWrites()
    {
        while (Services.Prefs.TryTakeWrite(Key, out var write))
        {
            if (write.Error == null)
            {
                LastFailure = null;
                Log.Info("saved");
            }
            else
            {
                Failed(write.Error);
            }
        }
    }

    /// <summary>A failed write: logged when it starts a run of failures, announced every time.</summary>
    private void Failed(string reason)
    {
        if (LastFailure == null)
        {
            Log.Info("[ERROR] Could not save: " + reason);
        }

        LastFailure = reason;
        StateEvents.AnnounceStoreFailed(reason);
    }

    private static bool TryRead(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PlayerSave? record, out string error)
    {
        if (XmlText.TryDeserialize(text, out record, out error) && record == null)
        {
            error = "the text holds no record";
        }

        return record != null;
    }
}
