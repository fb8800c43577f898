namespace Grove.Platform;

/// <summary>
/// Delayed calls by name. They run between frames, in order of due time (ties in the order they were
/// asked for), also while their object is switched off, and end with their object.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Entry> entries = [];
    private readonly List<Entry> due = [];

    // Entries of calls that have run, for reuse: a call that schedules itself again allocates nothing.
    private readonly Stack<Entry> spare = [];
    private long sequence;

    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public double DueAt;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly Clock clock;

    internal Scheduler(Clock clock) => this.clock = clock;

    public int PendingCount => entries.Count;

    internal void Add(Behaviour owner, string name, Action action, float seconds)
    {
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.DueAt = clock.Now + Math.Max(0, seconds);
        e.Sequence = sequence++;
        e.Cancelled = false;
        entries.Add(e);
    }

    internal void Cancel(Behaviour owner, string name) => Cancel(owner, name, all: false);

    internal void CancelAll(Behaviour owner) => Cancel(owner, "", all: true);

    private void Cancel(Behaviour owner, string name, bool all)
    {
        var any = false;
        foreach (var e in entries)
        {
            if (e.Owner == owner && (all || e.Name == name))
            {
                e.Cancelled = true;
                any = true;
            }
        }

        // Calls already taken out to run in this batch are stopped too.
        foreach (var e in due)
        {
            if (e.Owner == owner && (all || e.Name == name))
            {
                e.Cancelled = true;
            }
        }

        if (any)
        {
            // Kept in order; the cancelled entries are reused by the next calls asked for.
            var kept = 0;
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Cancelled)
                {
                    Recycle(e);
                }
                else
                {
                    entries[kept++] = e;
                }
            }

            entries.RemoveRange(kept, entries.Count - kept);
        }
    }

    private void Recycle(Entry e)
    {
        e.Owner = null!;
        e.Action = null!;
        spare.Push(e);
    }

    /// <summary>Hands a behaviour's pending calls to another level's scheduler (it was kept across a load).</summary>
    internal void MoveTo(Scheduler other, Behaviour owner)
    {
        // Kept objects arrive before the new level builds anything, so they keep their order ahead of its calls.
        entries.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var e in entries)
        {
            if (e.Owner == owner)
            {
                e.Sequence = other.sequence++;
                other.entries.Add(e);
            }
        }

        entries.RemoveAll(e => e.Owner == owner);
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && e.Name == name && !e.Cancelled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call due by <paramref name="now"/>; calls scheduled meanwhile wait for the next frame.</summary>
    internal void RunDue(double now, Level level)
    {
        if (entries.Count == 0)
        {
            return;
        }

        due.Clear();
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.DueAt <= now + 1e-9)
            {
                due.Add(e);
                entries.RemoveAt(i);
            }
        }

        if (due.Count == 0)
        {
            return;
        }

        due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in due)
        {
            // A call cancelled by an earlier one in this batch, or whose object is gone, does not run.
            if (e.Cancelled || !e.Owner.Exists)
            {
                continue;
            }

            level.Safely(e.Owner, e.Action);
        }

        foreach (var e in due)
        {
            Recycle(e);
        }

        due.Clear();
    }

    /// <summary>Calls of destroyed behaviours end with them.</summary>
    internal void Forget(Behaviour owner) => CancelAll(owner);
}
