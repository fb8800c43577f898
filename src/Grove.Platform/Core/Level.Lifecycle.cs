namespace Grove.Platform;

public sealed partial class Level
{
    private readonly BatchLists<Behaviour> awakeBatches = new();

    /// <summary>The hooks the level calls itself, named rather than passed as delegates: calling one allocates nothing.</summary>
    internal enum Hook
    {
        Awake,
        OnEnable,
        OnDisable,
        Start,
        OnDestroy,
        OnApplicationQuit,
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        AddBehaviour(b);
        b.sequence = nextSequence++;
        b.drawOnly = drawOnlyTypes.Contains(b.GetType());
        if (UpdateList.HasOwnUpdate(b))
        {
            JoinUpdates(b);
        }

        if (constructionDepth > 0)
        {
            pendingAwake.Add(b);
        }
        else if (b.GameObject.ActiveInHierarchy)
        {
            AwakeNow(b);
        }
    }

    private void FlushAwake()
    {
        // Awake may itself construct objects, adding to pendingAwake while a round walks it, and
        // flushing them before this round is done: each round walks a list of its own.
        while (pendingAwake.Count > 0)
        {
            var batch = awakeBatches.TakeAll(pendingAwake);
            try
            {
                foreach (var b in batch)
                {
                    if (!b.awoken && !b.DestroyRequested && b.GameObject.ActiveInHierarchy)
                    {
                        AwakeNow(b);
                    }
                }
            }
            finally
            {
                awakeBatches.GiveBack(batch);
            }
        }
    }

    private void AwakeNow(Behaviour b)
    {
        b.awoken = true;
        RunHook(b, Hook.Awake);
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.DestroyRequested)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        RunHook(b, Hook.OnEnable);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    internal void OnParentChanged(GameObject go, bool wasActive)
    {
        StructureVersion++;
        var isActive = go.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            OnHierarchyActiveChanged(go, isActive);
        }

        // Shapes in the moved tree may now belong to another body.
        Physics.OnParentChanged(go);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        // Only the objects whose own flag is on change state with a parent.
        foreach (var c in go.ComponentList)
        {
            c.OnActiveChanged(active);
        }

        foreach (var c in go.ComponentList)
        {
            if (c is not Behaviour b || b.DestroyRequested)
            {
                continue;
            }

            if (active)
            {
                if (!b.awoken)
                {
                    if (constructionDepth == 0)
                    {
                        AwakeNow(b);
                    }
                    else
                    {
                        // Switched on while something is being built: wakes with that build.
                        pendingAwake.Add(b);
                    }
                }
                else if (b.Enabled)
                {
                    EnableBehaviour(b);
                }
            }
            else if (b.awoken && b.Enabled)
            {
                RunHook(b, Hook.OnDisable);
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            if (child.GameObject.ActiveSelf)
            {
                OnHierarchyActiveChanged(child.GameObject, active);
            }
        }
    }

    /// <summary>First-frame calls: every behaviour switched on since the last frame that has not started.</summary>
    internal void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                if (b.started || b.DestroyRequested)
                {
                    continue;
                }

                // Switched off again before its first frame: it starts when next switched on.
                if (!b.IsActiveAndEnabled)
                {
                    continue;
                }

                b.started = true;
                RunHook(b, Hook.Start);
            }
        }

        startBatch.Clear();
    }

    internal void RunUpdates() => updates.Run(this);

    /// <summary>Every-frame calls in creation order; see <see cref="Behaviour.LeaveUpdates"/>.</summary>
    internal void JoinUpdates(Behaviour b)
    {
        if (!b.removed && b.GameObject.Level == this)
        {
            updates.Join(b);
        }
    }

    internal void LeaveUpdates(Behaviour b) => updates.Leave(b);

    /// <summary>Every frame's call, made without a delegate: a steady frame allocates nothing.</summary>
    internal void UpdateSafely(Behaviour b)
    {
        try
        {
            b.Update();
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(b.GetType().Name, ex);
        }
    }

    internal void RunQuitHooks()
    {
        // Closed up first: a hook that reads the level's lists finds no slot to close, and no behaviour moves under this walk.
        SweepBehaviours(all: true);
        var count = behaviours.Count;
        for (var i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b != null && b.awoken && !b.removed)
            {
                RunHook(b, Hook.OnApplicationQuit);
            }
        }
    }

    /// <summary>Runs one of the level's own hooks, as <see cref="Safely(Behaviour, Action)"/> does.</summary>
    internal void RunHook(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    b.Awake();
                    break;
                case Hook.OnEnable:
                    b.OnEnable();
                    break;
                case Hook.OnDisable:
                    b.OnDisable();
                    break;
                case Hook.Start:
                    b.Start();
                    break;
                case Hook.OnDestroy:
                    b.OnDestroy();
                    break;
                case Hook.OnApplicationQuit:
                    b.OnApplicationQuit();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(hook));
            }
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(b.GetType().Name, ex);
        }
    }

    /// <summary>Runs one hook; a behaviour that throws is logged with its type and the game goes on.</summary>
    internal void Safely(Behaviour b, Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(b.GetType().Name, ex);
        }
    }

    internal void Safely(Behaviour b, Action<Behaviour, Contact> hook, Contact contact)
    {
        try
        {
            hook(b, contact);
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(b.GetType().Name, ex);
        }
    }
}
