namespace Grove.Platform;

public sealed partial class Level
{
    // Destruction that callbacks ask for during a batch goes into the next batch.
    private readonly BatchLists<GameObject> objectBatches = new();
    private readonly BatchLists<Component> componentBatches = new();

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target == null || !target.Exists || target.DestroyRequested)
        {
            return;
        }

        MarkDestroy(target);
        Render.ScreenChanged();
        pendingDestroy.Add(target);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? target)
    {
        if (target == null || target.DestroyRequested || !target.Exists)
        {
            return;
        }

        target.DestroyRequested = true;
        Render.ScreenChanged();
        pendingComponentDestroy.Add(target);
    }

    private static void MarkDestroy(GameObject go)
    {
        go.DestroyRequested = true;
        foreach (var c in go.ComponentList)
        {
            c.DestroyRequested = true;
        }

        foreach (var child in go.Transform.ChildList)
        {
            MarkDestroy(child.GameObject);
        }
    }

    /// <summary>End of frame: what was destroyed during the frame stops existing.</summary>
    internal void ProcessDestruction()
    {
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            if (pendingComponentDestroy.Count > 0)
            {
                var comps = componentBatches.TakeAll(pendingComponentDestroy);
                try
                {
                    foreach (var c in comps)
                    {
                        if (c.IsAttached && c.GameObject.Exists && !c.removed)
                        {
                            RemoveComponent(c);
                            c.GameObject.RemoveComponentNow(c);
                        }
                    }
                }
                finally
                {
                    componentBatches.GiveBack(comps);
                }
            }

            if (pendingDestroy.Count > 0)
            {
                var gos = objectBatches.TakeAll(pendingDestroy);
                try
                {
                    foreach (var go in gos)
                    {
                        if (go.Exists)
                        {
                            go.Transform.DetachFromParentForDestroy();
                            RemoveTree(go);
                        }
                    }
                }
                finally
                {
                    objectBatches.GiveBack(gos);
                }
            }
        }

        SweepGone(all: false);
    }

    private void AddObject(GameObject go)
    {
        go.listIndex = objects.Count;
        objects.Add(go);
    }

    private void AddBehaviour(Behaviour b)
    {
        b.listIndex = behaviours.Count;
        behaviours.Add(b);
    }

    /// <summary>Empties the slot of a destroyed object or behaviour, if it still holds it.</summary>
    private static void EmptySlot<T>(List<T> list, int index, T item, ref int gone) where T : class
    {
        if ((uint)index < (uint)list.Count && ReferenceEquals(list[index], item))
        {
            list[index] = null!;
            gone++;
        }
    }

    /// <summary>
    /// Closes up the empty slots of the level's lists of objects and behaviours, keeping the order of the
    /// rest: always when <paramref name="all"/>, else only once a quarter of a list is empty, so that the walk
    /// costs little for each one destroyed. Until then the level's own walks of the lists pass over the empty
    /// slots. Only destruction empties slots, so a walk that runs no destruction sees its list keep its places.
    /// </summary>
    private void SweepGone(bool all)
    {
        SweepObjects(all);
        SweepBehaviours(all);
    }

    private void SweepObjects(bool all)
    {
        if (objectsGone > 0 && (all || objectsGone * 4 >= objects.Count))
        {
            objectsGone = 0;
            Close(objects, static (go, i) => go.listIndex = i);
        }
    }

    private void SweepBehaviours(bool all)
    {
        if (behavioursGone > 0 && (all || behavioursGone * 4 >= behaviours.Count))
        {
            behavioursGone = 0;
            Close(behaviours, static (b, i) => b.listIndex = i);
        }
    }

    private static void Close<T>(List<T> list, Action<T, int> placed) where T : class
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item)
            {
                placed(item, kept);
                list[kept++] = item;
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private void RemoveTree(GameObject go)
    {
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            RemoveTree(go.Transform.GetChild(i).GameObject);
        }

        foreach (var c in go.ComponentList)
        {
            RemoveComponent(c);
        }

        go.Exists = false;
        EmptySlot(objects, go.listIndex, go, ref objectsGone);
    }

    private void RemoveComponent(Component c)
    {
        if (c.removed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.awoken && !b.destroyedCalled)
            {
                b.destroyedCalled = true;
                if (b.Enabled && b.GameObject.ActiveInHierarchy)
                {
                    RunHook(b, Hook.OnDisable);
                }

                RunHook(b, Hook.OnDestroy);
            }

            Scheduler.Forget(b);
            LeaveUpdates(b);
            EmptySlot(behaviours, b.listIndex, b, ref behavioursGone);
        }

        c.removed = true;
        c.DestroyRequested = true;
        StructureVersion++;
        c.OnRemoved();
    }
}
