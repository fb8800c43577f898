namespace Grove.Game.State;

/// <summary>
/// What the player has achieved, beside the record: time played, trees collected by kind and by who
/// collected them, gold and bananas earned by who earned them, the best hour of play and the time
/// credited while the game was closed. Every count stops at its largest value instead of wrapping.
/// </summary>
public sealed class PlayStats
{
    /// <summary>One hour of time played, in seconds.</summary>
    public const double Hour = 3600;

    /// <summary>The number of earners, the columns of every count by who earned it.</summary>
    public const int Earners = 4;

    private readonly long[,] trees = new long[PlayerSave.TreeKinds.Count, Earners];
    private readonly long[] gold = new long[Earners];
    private readonly long[] bananas = new long[Earners];

    /// <summary>Game time played, in seconds, over every session.</summary>
    public double Played { get; private set; }

    /// <summary>Game time credited for the time the game was closed, in seconds.</summary>
    public double CreditedAway { get; private set; }

    /// <summary>The hour of play now counting trees (0 is the first hour), and the trees collected in it so far.</summary>
    public long CurrentHour { get; private set; }
    public long CurrentHourTrees { get; private set; }

    /// <summary>The hour of play with the most trees collected, and how many; the earliest such hour wins a tie.</summary>
    public long BestHour { get; private set; }
    public long BestHourTrees { get; private set; }

    public long Trees(int kind, Earner by) => trees[kind, (int)by];

    public long TreesOfKind(int kind)
    {
        var n = 0L;
        for (var e = 0; e < Earners; e++)
        {
            n = Add(n, trees[kind, e]);
        }

        return n;
    }

    public long TreesBy(Earner by)
    {
        var n = 0L;
        for (var k = 0; k < PlayerSave.TreeKinds.Count; k++)
        {
            n = Add(n, trees[k, (int)by]);
        }

        return n;
    }

    public long TotalTrees
    {
        get
        {
            var n = 0L;
            for (var e = 0; e < Earners; e++)
            {
                n = Add(n, TreesBy((Earner)e));
            }

            return n;
        }
    }

    public long Earned(Currency currency, Earner by) => Column(currency)[(int)by];

    public long TotalEarned(Currency currency)
    {
        var n = 0L;
        foreach (var v in Column(currency))
        {
            n = Add(n, v);
        }

        return n;
    }

    /// <summary>
    /// One tree of the kind (its index in <see cref="PlayerSave.TreeKinds"/>) collected by <paramref name="by"/>.
    /// A tree collected while playing counts towards the hour of play it fell in; one credited while away does not.
    /// </summary>
    public void CountTree(int kind, Earner by)
    {
        trees[kind, (int)by] = Add(trees[kind, (int)by], 1);
        if (by == Earner.Away)
        {
            return;
        }

        var hour = (long)Math.Min(Math.Floor(Played / Hour), long.MaxValue);
        if (hour != CurrentHour)
        {
            CurrentHour = hour;
            CurrentHourTrees = 0;
        }

        CurrentHourTrees = Add(CurrentHourTrees, 1);
        if (CurrentHourTrees > BestHourTrees)
        {
            BestHour = CurrentHour;
            BestHourTrees = CurrentHourTrees;
        }
    }

    /// <summary>Gold or bananas earned by <paramref name="by"/>; nothing for an amount that is not a gain.</summary>
    public void Earn(Currency currency, Earner by, long amount)
    {
        if (amount > 0)
        {
            var column = Column(currency);
            column[(int)by] = Add(column[(int)by], amount);
        }
    }

    public void AddPlayed(double seconds) => Played = AddTime(Played, seconds);

    public void AddCreditedAway(double seconds) => CreditedAway = AddTime(CreditedAway, seconds);

    // The stored form sets these as it reads them back.
    internal void SetPlayed(double seconds) => Played = seconds;

    internal void SetCreditedAway(double seconds) => CreditedAway = seconds;

    internal void SetTrees(int kind, Earner by, long count) => trees[kind, (int)by] = count;

    internal void SetEarned(Currency currency, Earner by, long amount) => Column(currency)[(int)by] = amount;

    internal void SetCurrentHour(long hour, long count) => (CurrentHour, CurrentHourTrees) = (hour, count);

    internal void SetBestHour(long hour, long count) => (BestHour, BestHourTrees) = (hour, count);

    public PlayStats Copy()
    {
        var copy = new PlayStats
        {
            Played = Played,
            CreditedAway = CreditedAway,
            CurrentHour = CurrentHour,
            CurrentHourTrees = CurrentHourTrees,
            BestHour = BestHour,
            BestHourTrees = BestHourTrees,
        };
        Array.Copy(trees, copy.trees, trees.Length);
        Array.Copy(gold, copy.gold, gold.Length);
        Array.Copy(bananas, copy.bananas, bananas.Length);
        return copy;
    }

    private long[] Column(Currency currency) => currency == Currency.Gold ? gold : bananas;

    /// <summary>A sum of counts that stops at the largest count.</summary>
    public static long Add(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    /// <summary>Only a real, positive stretch of time counts.</summary>
    private static double AddTime(double total, double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? Math.Min(total + seconds, double.MaxValue) : total;
}
