using System.Globalization;
using System.Numerics;
using System.Text;
using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The two panels of a time away: "While you were away", with the time done of the time to do, a bar,
/// the wall time left and a Skip button, while the helpers catch up; then the summary of what they
/// brought until the player puts it away.
/// </summary>
public sealed class AwayPanels : Behaviour
{
    /// <summary>Game frames between refreshes of the progress texts (their wording costs a little).</summary>
    public const int RefreshFrames = 30;

    public GameObject? progress;
    public UiText? done;
    public UiText? left;
    public UiImage? fill;
    public float fillWidth;

    public GameObject? summary;
    public UiText? credited;
    public UiText? trees;
    public UiText? earned;
    public UiText? affordable;

    private long lastRefresh = long.MinValue;
    private bool summaryShown;

    protected override void Start()
    {
        progress?.SetActive(CatchUp.Instance is { Running: true });
        summary?.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        var catchUp = CatchUp.Instance;
        if (catchUp is { Running: true })
        {
            if (Time.Frame - lastRefresh >= RefreshFrames)
            {
                Refresh();
            }

            return;
        }

        progress?.SetActive(false);
        if (!summaryShown && catchUp?.Summary is { } result)
        {
            summaryShown = true;
            ShowSummary(result);
        }

        if (summary is not { ActiveInHierarchy: true })
        {
            LeaveUpdates();
        }
    }

    /// <summary>The progress texts and bar, from the catch-up as it stands.</summary>
    public void Refresh()
    {
        lastRefresh = Time.Frame;
        if (CatchUp.Instance is not { } c || c.ToDoSeconds <= 0)
        {
            return;
        }

        var share = (float)Math.Clamp(c.DoneSeconds / c.ToDoSeconds, 0, 1);
        done?.Text = $"{Duration(c.DoneSeconds)} of {Duration(c.ToDoSeconds)}";
        fill?.Size = new Vector2(fillWidth * share, fill.Size.Y);
        left?.Text = WallLeft(c.WallSeconds, c.DoneSeconds, c.ToDoSeconds);
    }

    public void Skip() => CatchUp.Instance?.Skip();

    /// <summary>Puts the summary away: play goes on.</summary>
    public void CloseSummary()
    {
        summary?.SetActive(false);
        CatchUp.Instance?.SummaryClosed = true;
    }

    private void ShowSummary(AwaySummary result)
    {
        credited?.Text = result.Skipped
            ? $"The helpers worked for {Duration(result.CreditedSeconds)} (skipped the rest)."
            : $"The helpers worked for {Duration(result.CreditedSeconds)}.";
        trees?.Text = TreesText(result);
        earned?.Text = $"Gold earned: {Count(result.Gold)}     Bananas earned: {Count(result.Bananas)}";
        affordable?.Text = AffordableText(result);
        summary?.SetActive(true);
    }

    /// <summary>"2 h 05 min", "12 min 30 s" or "45 s", to the nearest second.</summary>
    public static string Duration(double seconds) => StatsPanel.Duration(Math.Round(seconds));

    /// <summary>The wall time the rest will take at the pace so far; nothing until there is a pace to go by.</summary>
    public static string WallLeft(double wallSeconds, double doneSeconds, double toDoSeconds)
    {
        if (wallSeconds <= 0 || doneSeconds <= 0)
        {
            return "Working out how long this takes...";
        }

        var rest = wallSeconds / doneSeconds * Math.Max(0, toDoSeconds - doneSeconds);
        return $"About {Duration(Math.Ceiling(rest))} left";
    }

    /// <summary>The kinds collected, most first: "Pine 120, Maple 80"; a line of its own when there were none.</summary>
    public static string TreesText(AwaySummary result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var kinds = Enumerable.Range(0, result.TreesByKind.Count)
            .Where(i => result.TreesByKind[i] > 0)
            .OrderByDescending(i => result.TreesByKind[i]).ThenBy(i => i)
            .Select(i => $"{Name(PlayerSave.TreeKinds[i])} {Count(result.TreesByKind[i])}")
            .ToList();
        if (kinds.Count == 0)
        {
            return "No trees were collected.";
        }

        var text = new StringBuilder().Append("Trees collected: ").Append(Count(result.Trees)).Append('\n');
        for (var i = 0; i < kinds.Count; i++)
        {
            text.Append(kinds[i]).Append(i == kinds.Count - 1 ? "" : (i % 5 == 4 ? ",\n" : ", "));
        }

        return text.ToString();
    }

    /// <summary>What the purse buys now that it did not before: the catalogue's entries not owned yet.</summary>
    public static IReadOnlyList<string> NowAffordable(AwaySummary result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return Catalogue.Items
            .Where(r => r.Sets?.Owned(result.After) != true && r.Price <= Purse(result.After, r.Currency) && r.Price > Purse(result.Before, r.Currency))
            .Select(r => Name(r.Entry))
            .Distinct(StringComparer.Ordinal)
            .ToList();
    }

    private static string AffordableText(AwaySummary result)
    {
        var names = NowAffordable(result);
        return names.Count == 0 ? "Nothing new to buy yet." : "Now you can afford: " + string.Join(", ", names);
    }

    private static long Purse(PlayerSave record, Currency currency) => currency == Currency.Bananas ? record.bananas : record.gold;

    private static string Name(string kind) => kind switch
    {
        "BananaFruit" => "Banana fruit",
        _ => kind,
    };

    private static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>The settings row of the cap on time away: "-", the cap ("8 h" or "Off"), "+".</summary>
public sealed class AwayCapRow : Behaviour
{
    public SettingsStore? settings;
    public UiText? value;
    private int shownVersion = -1;

    protected override void Update()
    {
        if (settings != null && settings.Version != shownVersion)
        {
            shownVersion = settings.Version;
            value?.Text = Caption(settings.Current.AwayCapHours);
        }
    }

    public static string Caption(int hours) => hours <= 0 ? "Off" : hours.ToString(CultureInfo.InvariantCulture) + " h";

    public void Down() => Step(-1);

    public void Up() => Step(1);

    private void Step(int by)
    {
        if (settings == null)
        {
            return;
        }

        var next = settings.Current;
        next.AwayCapHours += by;
        settings.Change(next);
    }
}
