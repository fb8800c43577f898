using System.Reflection;

namespace Grove.Platform;

/// <summary>
/// The behaviours of a level whose every-frame call runs, in creation order. A behaviour without an
/// <c>Update</c> of its own never joins; one with nothing left to do leaves and comes back to its place.
/// Joining and leaving during the pass keep the pass on the behaviour being called: one that comes back
/// after it is called in the same pass, one that comes back before it from the next frame.
/// </summary>
internal sealed class UpdateList
{
    // Asked of a type once: the answer does not change. Levels run on one thread, the lock only keeps a
    // second runtime (tests, the bench) from corrupting the cache.
    private static readonly Dictionary<Type, bool> OwnUpdate = [];
    private readonly List<Behaviour> list = [];
    private int cursor = -1;

    public static bool HasOwnUpdate(Behaviour b)
    {
        var type = b.GetType();
        lock (OwnUpdate)
        {
            if (!OwnUpdate.TryGetValue(type, out var own))
            {
                own = type.GetMethod(nameof(Behaviour.Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
                OwnUpdate.Add(type, own);
            }

            return own;
        }
    }

    public void Run(Level level)
    {
        Behaviour? current = null;
        cursor = 0;
        while (true)
        {
            // One guard around the whole pass rather than one per call: a behaviour that throws is logged
            // and the pass goes on with the next, as if its update had returned.
            try
            {
                // Behaviours created during the pass have not started: their first update comes next frame.
                for (; cursor < list.Count; cursor++)
                {
                    var b = list[cursor];
                    if (b.started && b.Enabled && !b.DestroyRequested && b.onActiveObject && !(b.drawOnly && level.FastForward))
                    {
                        current = b;
                        b.Update();
                    }
                }

                break;
            }
            catch (Exception ex)
            {
                level.Runtime.Log.Exception(current?.GetType().Name ?? nameof(UpdateList), ex);
                cursor++;
            }
        }

        cursor = -1;
    }

    public void Join(Behaviour b)
    {
        if (b.inUpdates)
        {
            return;
        }

        var i = IndexOf(b.sequence);
        list.Insert(i, b);
        b.inUpdates = true;
        if (cursor >= 0 && i <= cursor)
        {
            cursor++;
        }
    }

    public void Leave(Behaviour b)
    {
        if (!b.inUpdates)
        {
            return;
        }

        var i = IndexOf(b.sequence);
        if (i < list.Count && list[i] == b)
        {
            list.RemoveAt(i);
            if (cursor >= 0 && i <= cursor)
            {
                cursor--;
            }
        }

        b.inUpdates = false;
    }

    /// <summary>Where a behaviour of this creation sequence stands, or would stand.</summary>
    private int IndexOf(long sequence)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].sequence < sequence)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
