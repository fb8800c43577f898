using System.Numerics;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.State;

/// <summary>
/// Keeps the stats (<see cref="PlayStats"/>) under a preference key of their own, never in the record:
/// read once when the game level first loads, counted from what the record and the world announce,
/// and written with every store of the record. It lives for the whole run, as the save store does.
/// <para>
/// Time played is game time in the game level while the pause menu is closed: with the menu open the
/// player is not playing, although the grove goes on (as it does while the game is closed, which is
/// credited apart). Between <see cref="BeginAway"/> and <see cref="EndAway"/> the game makes up for the
/// time it was closed: what is collected and earned then counts as earned while away, not as the
/// helpers', and no time is played.
/// </para>
/// </summary>
public sealed class StatsKeeper : Behaviour
{
    /// <summary>The preference key of the stats.</summary>
    public const string Key = "stats";

    /// <summary>Where a stored value that could not be read whole is kept.</summary>
    public const string UnreadableKey = "stats.unreadable";

    public static StatsKeeper? Instance;

    /// <summary>Whether the game is paused for the player (level data: the pause menu is open).</summary>
    public Func<bool> isPaused = static () => false;

    /// <summary>The level whose time counts as played (level data).</summary>
    public string playedIn = "";

    private PlayStats stats = new();
    private bool restored;
    private bool away;
    private string? failure;

    /// <summary>The stats as they stand now; read them, do not keep them.</summary>
    public PlayStats Stats => stats;

    /// <summary>Game time played since the game was started, in seconds.</summary>
    public double SessionPlayed { get; private set; }

    /// <summary>The game is making up for the time it was closed.</summary>
    public bool IsAway => away;

    /// <summary>Counts the changes, so that a panel can tell cheaply that it shows old figures.</summary>
    public int Version { get; private set; }

    protected override void Awake()
    {
        // The keeper of the first game level survives every later load; the copy a reloaded level brings along goes.
        // One left by another game (a test's) is not this game's.
        if (Instance != null && Instance != this && Instance.Exists && Instance.Level.Runtime == Level.Runtime)
        {
            Destroy(GameObject);
            return;
        }

        Level.KeepAcrossLoads(GameObject);
        Instance = this;
        Restore();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (away || Level.Name != playedIn || isPaused())
        {
            return;
        }

        var dt = Time.DeltaTime;
        stats.AddPlayed(dt);
        SessionPlayed += dt;
    }

    /// <summary>The catch-up for the time the game was closed begins: from now on collections and earnings count as while away.</summary>
    public void BeginAway() => away = true;

    /// <summary>
    /// The catch-up ends, having credited <paramref name="creditedSeconds"/> of game time; collections and
    /// earnings count as the player's and the helpers' again. Call it before the record is stored at the
    /// catch-up's end, so that the same store carries the credited time.
    /// </summary>
    public void EndAway(double creditedSeconds)
    {
        away = false;
        stats.AddCreditedAway(creditedSeconds);
        Version++;
    }

    /// <summary>
    /// Asks for the stats as they are now to be stored; the text is made off the game's thread. Before the
    /// stored ones are read nothing is written, so a store at start cannot wipe them.
    /// </summary>
    public void Store()
    {
        TakeFinishedWrites();
        if (!restored)
        {
            return;
        }

        var snapshot = stats.Copy();
        Services.Prefs.SetString(Key, snapshot, static made => PlayStatsText.Write((PlayStats)made));
    }

    /// <summary>Hears the catch-up of the time away begin.</summary>
    public static void OnAwayBegan() => Instance?.BeginAway();

    /// <summary>Hears the catch-up of the time away end, with the time it credited.</summary>
    public static void OnAwayEnded(double creditedSeconds) => Instance?.EndAway(creditedSeconds);

    public static void OnTreeCollected(Tree tree, Vector2 at)
    {
        if (Instance is { } keeper && keeper.Exists)
        {
            var kind = PlayerSave.CodeOf(tree.GameObject.Name) - 1;
            if (kind >= 0)
            {
                keeper.stats.CountTree(kind, keeper.Credit(tree.CollectedBy));
                keeper.Counted(storeNow: true);
            }
        }
    }

    public static void OnPurseChanged(PurseChange change)
    {
        if (change.Paid < 0 && Instance is { } keeper && keeper.Exists)
        {
            keeper.stats.Earn(change.Currency, keeper.Credit(change.By), -(long)change.Paid);
            keeper.Counted(storeNow: true);
        }
    }

    public static void OnVideoRewarded(VideoReward reward)
    {
        if (Instance is { } keeper && keeper.Exists)
        {
            keeper.stats.Earn(reward.Currency, keeper.Credit(Earner.Videos), reward.Amount);
            keeper.Counted(storeNow: false);
        }
    }

    /// <summary>
    /// A collection and its rewards are announced after the record holding them was stored: the stats
    /// follow at once, so that a crash never leaves the record ahead of them. A video's reward waits in
    /// memory with the record's until the next store.
    /// </summary>
    private void Counted(bool storeNow)
    {
        Version++;
        // While the time away is caught up, the record waits to be stored once at the end: so do the stats,
        // or a crash halfway would leave them ahead of it and the catch-up, run again, would count twice.
        if (!storeNow || away)
        {
            return;
        }

        try
        {
            Store();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The next store of the record tries again.
            if (failure == null)
            {
                Log.Info("[ERROR] Could not store the stats: " + ex.Message);
            }

            failure = ex.Message;
        }
    }

    /// <summary>While the game makes up for the time it was closed, everything earned is earned while away.</summary>
    private Earner Credit(Earner by) => away ? Earner.Away : by;

    private void Restore()
    {
        restored = true;
        var stored = Services.Prefs.Read(Key);
        if (stored.Status == PreferenceStatus.Absent)
        {
            return;
        }

        if (stored.Status != PreferenceStatus.Present || stored.Text == null)
        {
            KeepAside($"[ERROR] The stats could not be read ({stored.Problem}); they start from zero");
            return;
        }

        if (PlayStatsText.Read(stored.Text, out var bad, out var why) is not { } read)
        {
            KeepAside($"[ERROR] The stats could not be read ({why}); they start from zero");
            return;
        }

        stats = read;
        if (bad > 0)
        {
            KeepAside($"[ERROR] {bad.ToString(System.Globalization.CultureInfo.InvariantCulture)} lines of the stats could not be read ({why}); what they held starts from zero");
        }
    }

    /// <summary>What was stored could not be taken whole: it is kept as it is, and the next store writes what was read.</summary>
    private void KeepAside(string message)
    {
        var kept = Services.Prefs.KeepAside(Key, UnreadableKey, out var problem)
            ? $"it is kept under \"{UnreadableKey}\""
            : $"it could not be kept aside ({problem})";
        Log.Info($"{message}; {kept}.");
    }

    private void TakeFinishedWrites()
    {
        while (Services.Prefs.TryTakeWrite(Key, out var write))
        {
            if (write.Error == null)
            {
                failure = null;
                continue;
            }

            if (failure == null)
            {
                Log.Info("[ERROR] Could not store the stats: " + write.Error);
            }

            failure = write.Error;
        }
    }
}
