using System.Globalization;
using Grove.Game.Audio;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The stats panel, opened from the pause menu: time played, the best hour, the time credited while
/// away, gold and bananas earned by who earned them, and the trees collected by kind. The game goes on
/// underneath, so the figures follow it while the panel is open. Its behaviour sits on an object that
/// stays active; the panel is its <see cref="panel"/>.
/// </summary>
public class StatsPanel : Behaviour
{
    /// <summary>How often the open panel brings its clocks up to date, in seconds of game time.</summary>
    public const float ClockRefresh = 1f;

    /// <summary>The rows of the earnings table, in order: who earned, then the total.</summary>
    public static readonly IReadOnlyList<string> EarnerRows = ["By you", "By helpers", "From videos", "While away", "In all"];

    public static StatsPanel? Instance;

    // Level data: the shown part and the texts that show the figures.
    public GameObject? panel;
    public UiText? played;
    public UiText? session;
    public UiText? bestHour;
    public UiText? away;
    public UiText? treesTotal;
    public UiText? treesBy;

    /// <summary>One count a kind of tree, in the record's order of kinds.</summary>
    public UiText[] kindCounts = [];

    /// <summary>One cell a row of <see cref="EarnerRows"/>.</summary>
    public UiText[] goldCells = [];
    public UiText[] bananaCells = [];

    private long escapeFrame = -1;
    private int shownVersion = -1;
    private double shownAt = double.NegativeInfinity;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Open()
    {
        if (panel == null || IsOpen)
        {
            return;
        }

        AudioManager.Instance?.Play("Select");
        panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        AudioManager.Instance?.Play("Select");
        panel!.SetActive(false);
    }

    /// <summary>
    /// The pause key (Escape) this frame, seen by whoever looks first: while the panel is open it belongs
    /// to the panel, which closes. True when the panel took it; the pause menu then leaves it alone.
    /// </summary>
    public bool TakeEscape()
    {
        if (escapeFrame == Time.Frame)
        {
            return true;
        }

        if (!IsOpen)
        {
            return false;
        }

        escapeFrame = Time.Frame;
        Close();
        return true;
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            TakeEscape();
            return;
        }

        var keeper = StatsKeeper.Instance;
        if ((keeper != null && keeper.Version != shownVersion) || Time.Now - shownAt >= ClockRefresh)
        {
            Refresh();
        }
    }

    /// <summary>Shows the figures as they stand.</summary>
    public void Refresh()
    {
        shownAt = Time.Now;
        if (StatsKeeper.Instance is not { } keeper)
        {
            return;
        }

        shownVersion = keeper.Version;
        var s = keeper.Stats;
        Show(played, Duration(s.Played));
        Show(session, Duration(keeper.SessionPlayed));
        Show(bestHour, s.BestHourTrees == 0 ? "none yet" : $"{Count(s.BestHourTrees)} trees, hour {Count(PlayStats.Add(s.BestHour, 1))}");
        Show(away, Duration(s.CreditedAway));
        Show(treesTotal, Count(s.TotalTrees));
        Show(treesBy, $"by you {Count(s.TreesBy(Earner.Player))}, by helpers {Count(s.TreesBy(Earner.Helpers))}, while away {Count(s.TreesBy(Earner.Away))}");
        for (var k = 0; k < kindCounts.Length && k < PlayerSave.TreeKinds.Count; k++)
        {
            kindCounts[k].Text = Count(s.TreesOfKind(k));
        }

        ShowEarnings(goldCells, s, Currency.Gold);
        ShowEarnings(bananaCells, s, Currency.Bananas);
    }

    private static void ShowEarnings(UiText[] cells, PlayStats s, Currency currency)
    {
        for (var i = 0; i < cells.Length && i < EarnerRows.Count; i++)
        {
            cells[i].Text = Count(i < PlayStats.Earners ? s.Earned(currency, (Earner)i) : s.TotalEarned(currency));
        }
    }

    private static void Show(UiText? text, string value) => text?.Text = value;

    /// <summary>A count with digit grouping; past a trillion, in powers of ten so that it stays short.</summary>
    public static string Count(long n) =>
        n < 1_000_000_000_000 ? n.ToString("n0", CultureInfo.InvariantCulture) : n.ToString("0.00e0", CultureInfo.InvariantCulture);

    /// <summary>A stretch of game time as a player reads it: "45 s", "12 min 05 s", "3 h 07 min".</summary>
    public static string Duration(double seconds)
    {
        var whole = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(Math.Floor(seconds), long.MaxValue / 2) : 0;
        var inv = CultureInfo.InvariantCulture;
        if (whole < 60)
        {
            return whole.ToString(inv) + " s";
        }

        if (whole < 3600)
        {
            return (whole / 60).ToString(inv) + " min " + (whole % 60).ToString("00", inv) + " s";
        }

        return Count(whole / 3600) + " h " + (whole / 60 % 60).ToString("00", inv) + " min";
    }
}
