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
        ShowDuration(played, s.Played);
        ShowDuration(session, keeper.SessionPlayed);
        if (Changed(bestHour, (s.BestHourTrees, s.BestHour, 0)))
        {
            bestHour!.Text = s.BestHourTrees == 0 ? "none yet" : $"{Count(s.BestHourTrees)} trees, hour {Count(PlayStats.Add(s.BestHour, 1))}";
        }

        ShowDuration(away, s.CreditedAway);
        ShowCount(treesTotal, s.TotalTrees);
        var (byYou, byHelpers, whileAway) = (s.TreesBy(Earner.Player), s.TreesBy(Earner.Helpers), s.TreesBy(Earner.Away));
        if (Changed(treesBy, (byYou, byHelpers, whileAway)))
        {
            treesBy!.Text = $"by you {Count(byYou)}, by helpers {Count(byHelpers)}, while away {Count(whileAway)}";
        }

        for (var k = 0; k < kindCounts.Length && k < PlayerSave.TreeKinds.Count; k++)
        {
            ShowCount(kindCounts[k], s.TreesOfKind(k));
        }

        ShowEarnings(goldCells, s, Currency.Gold);
        ShowEarnings(bananaCells, s, Currency.Bananas);
    }

    private void ShowEarnings(UiText[] cells, PlayStats s, Currency currency)
    {
        for (var i = 0; i < cells.Length && i < EarnerRows.Count; i++)
        {
            ShowCount(cells[i], i < PlayStats.Earners ? s.Earned(currency, (Earner)i) : s.TotalEarned(currency));
        }
    }

    // What each figure shows now: its text is made again only when what it is made from changed
    // (a clock once a second, not at every refresh).
    private readonly Dictionary<UiText, (long, long, long)> shown = [];

    private bool Changed(UiText? text, (long, long, long) value)
    {
        if (text == null || (shown.TryGetValue(text, out var was) && was == value))
        {
            return false;
        }

        shown[text] = value;
        return true;
    }

    private void ShowCount(UiText? text, long n)
    {
        if (Changed(text, (n, 0, 0)))
        {
            text!.Text = Count(n);
        }
    }

    private void ShowDuration(UiText? text, double seconds)
    {
        // From an hour on, a clock shows whole minutes.
        var whole = WholeSeconds(seconds);
        if (Changed(text, (whole < 3600 ? whole : whole - whole % 60, 0, 0)))
        {
            text!.Text = Duration(seconds);
        }
    }

    /// <summary>A count with digit grouping; past a trillion, in powers of ten so that it stays short.</summary>
    public static string Count(long n) =>
        n < 1_000_000_000_000 ? n.ToString("n0", CultureInfo.InvariantCulture) : n.ToString("0.00e0", CultureInfo.InvariantCulture);

    private static long WholeSeconds(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(Math.Floor(seconds), long.MaxValue / 2) : 0;

    /// <summary>A stretch of game time as a player reads it: "45 s", "12 min 05 s", "3 h 07 min".</summary>
    public static string Duration(double seconds)
    {
        var whole = WholeSeconds(seconds);
        var inv = CultureInfo.InvariantCulture;
        // Laid out on the stack: the only thing made is the text itself.
        if (whole < 60)
        {
            return string.Create(inv, stackalloc char[32], $"{whole} s");
        }

        if (whole < 3600)
        {
            return string.Create(inv, stackalloc char[32], $"{whole / 60} min {whole % 60:00} s");
        }

        return Count(whole / 3600) + " h " + (whole / 60 % 60).ToString("00", inv) + " min";
    }
}
