using System.Globalization;
using System.Numerics;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The HUD: trees collected, gold and bananas, each refreshed from the record on request.</summary>
public class GameUI : Behaviour
{
    public static GameUI? Instance;

    public UiText? treeCounter;
    public UiText? money;

    /// <summary>Sits in a panel (its parent) that stays hidden until the first banana.</summary>
    public UiText? bananas;

    /// <summary>Short messages to the player, such as a save that failed.</summary>
    public Notice? notice;

    protected override void Awake() => Instance = this;

    /// <summary>The counters' text size when their boxes are roomy; a narrower box makes all three smaller alike.</summary>
    public const float CounterFontSize = 40;

    /// <summary>
    /// No counter is ever wider than this: every digit but 1 is as wide as 0, and a whole number has
    /// at most ten digits and a sign.
    /// </summary>
    public const string WidestCounter = "-0,000,000,000";

    /// <summary>The one text size of the three counters, set at start; it never changes with the numbers.</summary>
    public float CounterSize { get; private set; }

    protected override void Start()
    {
        SizeCounters();
        UpdateCoins();
        CollectTree();
        CheckBananas();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// One size for the three counters, the largest at which the widest number fits the narrowest of
    /// their boxes: as the numbers grow none of them is drawn smaller than the others.
    /// </summary>
    private void SizeCounters()
    {
        var size = CounterFontSize;
        foreach (var counter in (ReadOnlySpan<UiText?>)[treeCounter, money, bananas])
        {
            if (counter != null)
            {
                var room = counter.Size.X / TextMeasure.Width(WidestCounter, 1);
                size = MathF.Min(size, MathF.Min(room, counter.Size.Y));
            }
        }

        CounterSize = MathF.Floor(size);
        treeCounter?.FontSize = CounterSize;
        money?.FontSize = CounterSize;
        bananas?.FontSize = CounterSize;
    }

    public void UpdateCoins()
    {
        if (Record is not { } state)
        {
            return;
        }

        Show(money, state.gold, ref shownGold);

        // Until the first banana the banana text keeps whatever the level gave it.
        if (state.firstBanana)
        {
            Show(bananas, state.bananas, ref shownBananas);
        }
    }

    public void CollectTree()
    {
        if (Record is { } state)
        {
            Show(treeCounter, state.treesGrown, ref shownTrees);
        }
    }

    /// <summary>Shows the banana panel once the first banana is earned; it never hides it again.</summary>
    public void CheckBananas()
    {
        if (Record is not { } state)
        {
            return;
        }

        Log.Info("checkiung " + (state.firstBanana ? "True" : "False"));
        if (state.firstBanana && bananas?.Transform.Parent is { } panel)
        {
            Log.Info("checkiung");
            Log.Info("setting bananas online bois: " + panel.GameObject.Name);
            panel.GameObject.SetActive(true);
        }
    }

    /// <summary>The purse changed: the banana panel comes on with the first bananas, then the counters follow.</summary>
    public static void OnPurseChanged(PurseChange change)
    {
        if (change.FirstBanana)
        {
            Instance?.CheckBananas();
        }

        Instance?.UpdateCoins();
    }

    /// <summary>A tree was collected: the tree counter follows the record.</summary>
    public static void OnTreeCollected(Tree tree, Vector2 at)
    {
        _ = tree;
        _ = at;
        Instance?.CollectTree();
    }

    /// <summary>A store that failed is shown to the player every time, for a moment.</summary>
    public static void OnStoreFailed(string reason) => Instance?.ShowNotice("Could not save: " + reason);

    /// <summary>Shows a short message to the player for a few seconds.</summary>
    public void ShowNotice(string message) => notice?.Show(message);

    /// <summary>A whole number with its thousands grouped by commas: 1234567 shows as "1,234,567".</summary>
    public static string Counter(int value) => value.ToString("n0", CultureInfo.InvariantCulture);

    // The values the counters show: a counter's text is made again only when its value changed.
    private int? shownGold;
    private int? shownBananas;
    private int? shownTrees;

    private static void Show(UiText? counter, int value, ref int? shown)
    {
        if (counter != null && shown != value)
        {
            counter.Text = Counter(value);
            shown = value;
        }
    }

    private static PlayerSave? Record => SaveManager.Instance?.state;
}
