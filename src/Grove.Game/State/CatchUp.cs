using System.Globalization;
using Grove.Platform;

namespace Grove.Game.State;

/// <summary>
/// Runs the game's own rules for the time the player was away, at the start of the game level: the
/// world and the helpers go on, the player stands still, and the level fast-forwards (nothing that only
/// draws runs, nothing sounds, hosts draw only now and then). It ends when the time is done or the player
/// skips the rest; either way what was done is kept and the record is stored.
/// </summary>
public sealed class CatchUp : Behaviour
{
    public static CatchUp? Instance;

    /// <summary>The cap on the time credited, in hours (0 is off); the level data reads it from the player's settings.</summary>
    public Func<int> capHours = () => TimeAway.DefaultCapHours;

    /// <summary>Whether the record owns a helper to do the work; the level data reads it from the catalogue.</summary>
    public Func<PlayerSave, bool> helpersOwned = _ => false;

    private PlayerSave? before;
    private double wallStart;
    private double doneSeconds;

    /// <summary>Whether the catch-up is under way.</summary>
    public bool Running { get; private set; }

    /// <summary>The game seconds to credit.</summary>
    public double ToDoSeconds { get; private set; }

    /// <summary>The game seconds run so far.</summary>
    public double DoneSeconds => doneSeconds;

    /// <summary>The wall seconds the catch-up has taken so far (or took), as far as the host's clock tells.</summary>
    public double WallSeconds => Running ? WallNow - wallStart : wallTaken;

    private double wallTaken;

    /// <summary>What the time away brought, once the catch-up has ended; none before, or when there was none.</summary>
    public AwaySummary? Summary { get; private set; }

    /// <summary>Set when the summary has been seen and put away.</summary>
    public bool SummaryClosed { get; set; }

    private double WallNow => Services.WallClock?.Seconds ?? 0;

    protected override void Awake()
    {
        Instance = this;
        // Decided before the first frame, so that the level never shows a frame of play before the catch-up.
        Begin();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Begin()
    {
        var save = SaveManager.Instance;
        if (save?.StoredTime is not { } time || time.Checked)
        {
            return;
        }

        // Once a run: the time away is the time before this start, not before a later visit to the game.
        time.Checked = true;
        var host = TimeAway.FromHost(Services);
        var away = host ?? TimeAway.SecondsSince(save.LoadedStoredAt, Services.WallClock);
        var credit = TimeAway.Credit(away, capHours(), helpersOwned(save.state));
        if (credit <= 0)
        {
            if (host != null || double.IsFinite(away))
            {
                Log.Info(Line(0, 0));
            }

            return;
        }

        ToDoSeconds = credit;
        before = save.state.Copy();
        time.Owed = credit;
        wallStart = WallNow;
        Running = true;
        Level.FastForward = true;
        Log.Info($"time away: {Seconds(away)} s, {Seconds(credit)} s to credit");
        StateEvents.AnnounceAwayBegan();
    }

    protected override void Update()
    {
        if (!Running)
        {
            LeaveUpdates();
            return;
        }

        doneSeconds += Time.DeltaTime;
        if (SaveManager.Instance?.StoredTime is { } time)
        {
            time.Owed = Math.Max(0, ToDoSeconds - doneSeconds);
        }

        if (doneSeconds >= ToDoSeconds - 1e-6)
        {
            End();
        }
    }

    /// <summary>Stops the catch-up where it is; what was done is kept.</summary>
    public void Skip()
    {
        if (Running)
        {
            Log.Info("time away: the rest is skipped");
            End();
        }
    }

    /// <summary>A game closed during the catch-up keeps what was done; the rest is credited at the next start.</summary>
    public void Close()
    {
        if (Running)
        {
            End(closing: true);
        }
    }

    protected override void OnApplicationQuit() => Close();

    private void End(bool closing = false)
    {
        Running = false;
        Level.FastForward = false;
        wallTaken = WallNow - wallStart;
        var save = SaveManager.Instance;
        if (save?.StoredTime is { } time)
        {
            // Skipped, the rest is given up; closed, it is still owed, and the time stored says so.
            time.Owed = closing ? Math.Max(0, ToDoSeconds - doneSeconds) : 0;
        }

        // Told first, so that whatever counts the time away goes out with the store that ends it.
        var credited = Math.Min(doneSeconds, ToDoSeconds);
        StateEvents.AnnounceAwayEnded(credited);
        save?.Save();
        Summary = save != null && before != null ? AwaySummary.Between(before, save.state, credited, credited < ToDoSeconds - 1e-6) : null;
        Log.Info(Line(credited, wallTaken));
    }

    private static string Line(double credited, double wall) =>
        $"away: {Seconds(credited)} s credited in {wall.ToString("0.0", CultureInfo.InvariantCulture)} s";

    private static string Seconds(double seconds) => Math.Round(seconds).ToString("0", CultureInfo.InvariantCulture);
}

/// <summary>What a time away brought: the time credited, the trees collected by kind, and the gold and bananas earned.</summary>
public sealed record AwaySummary(double CreditedSeconds, bool Skipped, IReadOnlyList<int> TreesByKind, long Gold, long Bananas, PlayerSave Before, PlayerSave After)
{
    public int Trees => TreesByKind.Sum();

    public static AwaySummary Between(PlayerSave before, PlayerSave after, double creditedSeconds, bool skipped)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        var kinds = new int[PlayerSave.TreeKinds.Count];
        for (var i = 0; i < kinds.Length; i++)
        {
            kinds[i] = Collected(after, i) - Collected(before, i);
        }

        return new AwaySummary(creditedSeconds, skipped, kinds, (long)after.gold - before.gold, (long)after.bananas - before.bananas, before, after.Copy());
    }

    /// <summary>The record's count of trees of the kind at this place in <see cref="PlayerSave.TreeKinds"/>.</summary>
    public static int Collected(PlayerSave record, int kind)
    {
        ArgumentNullException.ThrowIfNull(record);
        return kind switch
        {
            0 => record.trees,
            1 => record.bjorks,
            2 => record.willows,
            3 => record.pines,
            4 => record.maples,
            5 => record.sakura,
            6 => record.blue,
            7 => record.orange,
            8 => record.banana,
            9 => record.bananaFruits,
            10 => record.milks,
            11 => record.broccolis,
            12 => record.pizza,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }
}
