namespace Grove.Game.State;

/// <summary>
/// The copies of the stats handed to the preference store, reused from store to store. The store makes a
/// copy's text later, on its writer's thread, and may still make the one queued last when it is read back,
/// so a copy is filled again only once it can no longer be written: when the writer has made the text of
/// a copy queued after it. Each write holds the stats as they were when it was queued.
/// </summary>
internal sealed class StatsSnapshots
{
    // Enough for the stores of a collection or two while the writer is still on the disk; past that a
    // copy is made for the one store and not kept.
    private const int Kept = 8;

    private readonly List<Snapshot> kept = [];
    private readonly int gameThread = Environment.CurrentManagedThreadId;
    private long queued;

    // The newest queue number whose text the writer has made; copies queued before it are free.
    private long writerMade;

    /// <summary>A copy of <paramref name="stats"/> as they are now, to be queued at once with <see cref="Text"/>.</summary>
    public object Take(PlayStats stats)
    {
        var made = Interlocked.Read(ref writerMade);
        Snapshot? free = null;
        foreach (var s in kept)
        {
            if (s.Queue == 0 || s.Queue < made || s.MadeAtOnce)
            {
                free = s;
                break;
            }
        }

        if (free == null)
        {
            // Far behind, the writer gets a copy that is written once and dropped: it needs no lock.
            free = new Snapshot(this, kept.Count < Kept);
            if (free.Gate != null)
            {
                kept.Add(free);
            }
        }

        free.Enter();
        try
        {
            stats.CopyTo(free.Stats);
            free.Queue = ++queued;
            free.MadeAtOnce = false;
            free.Queuing = true;
        }
        finally
        {
            free.Exit();
        }

        return free;
    }

    /// <summary>Tells the copy it has been handed over: a store that made its text meanwhile is done with it.</summary>
    public static void Queued(object snapshot)
    {
        var s = (Snapshot)snapshot;
        s.Enter();
        s.Queuing = false;
        s.Exit();
    }

    /// <summary>The text of a copy taken with <see cref="Take"/>, made on whichever thread the store makes it.</summary>
    public static string Text(object snapshot)
    {
        var s = (Snapshot)snapshot;
        s.Enter();
        try
        {
            var text = PlayStatsText.Write(s.Stats);
            var owner = s.Owner;
            if (Environment.CurrentManagedThreadId != owner.gameThread)
            {
                // The writer takes one value at a time, in the order asked: every copy queued before this
                // one has been written or was replaced before it was taken.
                long seen;
                do
                {
                    seen = Interlocked.Read(ref owner.writerMade);
                }
                while (seen < s.Queue && Interlocked.CompareExchange(ref owner.writerMade, s.Queue, seen) != seen);
            }
            else if (s.Queuing)
            {
                // Made while it was being queued: the store keeps the text, not the copy.
                s.MadeAtOnce = true;
            }

            return text;
        }
        finally
        {
            s.Exit();
        }
    }

    private sealed class Snapshot(StatsSnapshots owner, bool kept)
    {
        public readonly Lock? Gate = kept ? new() : null;
        public readonly PlayStats Stats = new();
        public readonly StatsSnapshots Owner = owner;
        public long Queue;
        public bool Queuing;
        public bool MadeAtOnce;

        public void Enter() => Gate?.Enter();

        public void Exit() => Gate?.Exit();
    }
}
