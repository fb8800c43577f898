namespace Grove.Platform;

public sealed partial class Level
{
    public void KeepAcrossLoads(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = target;
        while (root.Transform.Parent != null)
        {
            root = root.Transform.Parent.GameObject;
        }

        root.KeepAcrossLoads = true;
    }

    /// <summary>Destroys everything not kept across loads, now (a level is being replaced).</summary>
    internal List<GameObject> Unload(bool keepPersistent)
    {
        var kept = new List<GameObject>();
        SweepGone(all: true);
        foreach (var go in objects.ToArray())
        {
            if (go.Transform.Parent != null || !go.Exists)
            {
                continue;
            }

            if (keepPersistent && go.KeepAcrossLoads)
            {
                kept.Add(go);
                continue;
            }

            RemoveTree(go);
        }

        SweepGone(all: true);
        return kept;
    }

    /// <summary>Moves a kept object tree into this level.</summary>
    internal void Adopt(GameObject root, Level from)
    {
        var all = new List<GameObject>();
        Collect(root, all);
        foreach (var go in all)
        {
            from.objects.Remove(go);
            go.Level = this;
            AddObject(go);
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour b)
                {
                    from.behaviours.Remove(b);
                    AddBehaviour(b);
                    b.drawOnly = drawOnlyTypes.Contains(b.GetType());
                    var updating = b.inUpdates;
                    from.LeaveUpdates(b);
                    b.sequence = nextSequence++;
                    if (updating)
                    {
                        JoinUpdates(b);
                    }

                    // Its delayed calls and a first frame still to come go with it.
                    from.Scheduler.MoveTo(Scheduler, b);
                    if (b.startQueued)
                    {
                        pendingStart.Add(b);
                    }
                }
            }
        }

        // The whole tree has moved before any component hears of it, so a body finds its child shapes here.
        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                c.OnAdopted(from);
            }
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.ChildList)
        {
            Collect(child.GameObject, into);
        }
    }
}
