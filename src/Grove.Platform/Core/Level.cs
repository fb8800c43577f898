using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// A running level: its objects, its physics world and its delayed calls. Objects kept across loads
/// move on to the next level.
/// </summary>
public sealed class Level
{
    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly UpdateList updates = new();
    private bool behavioursRemoved;
    private long nextSequence;
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> pendingAwake = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<Component> pendingComponentDestroy = [];

    // A first-frame call may switch on more behaviours, which join pendingStart: the batch being started needs its own list.
    private readonly List<Behaviour> startBatch = [];
    private int constructionDepth;

    internal Level(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Scheduler = new Scheduler(runtime.Clock);
        Physics = new PhysicsWorld(this);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public Clock Clock => Runtime.Clock;
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>What the window draws and the world dump lists, kept per component kind.</summary>
    public RenderLists Render { get; } = new();

    /// <summary>Raised whenever a component comes or goes or an object changes parent: lookups up the hierarchy cached against it stay valid until then.</summary>
    public int StructureVersion { get; private set; }

    /// <summary>The level's camera, if it has one.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Every existing object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        objects.Add(go);
        if (parent != null)
        {
            go.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        return go;
    }

    /// <summary>
    /// Builds objects whose creation hooks must wait until the whole tree exists (level data, templates).
    /// </summary>
    public void Construct(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        constructionDepth++;
        try
        {
            build();
        }
        finally
        {
            constructionDepth--;
        }

        if (constructionDepth == 0)
        {
            FlushAwake();
        }
    }

    /// <summary>Copies a template at a position, no rotation unless given. Creation hooks have run on return.</summary>
    public GameObject Instantiate(Template template, Vector2 position, float rotation = 0, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject? root = null;
        Construct(() =>
        {
            root = CreateObject(template.Name);
            template.Build(root);
            root.Name = template.Name;
            if (parent != null)
            {
                root.Transform.SetParent(parent, keepWorldPlacement: false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });
        return root!;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in objects)
        {
            if (go.Name == name && go.Exists)
            {
                return go;
            }
        }

        return null;
    }

    public T? FindBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.removed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target == null || !target.Exists || target.DestroyRequested)
        {
            return;
        }

        MarkDestroy(target);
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
        pendingComponentDestroy.Add(target);
    }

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

    private static void MarkDestroy(GameObject go)
    {
        go.DestroyRequested = true;
        foreach (var c in go.Components)
        {
            c.DestroyRequested = true;
        }

        foreach (var child in go.Transform.Children)
        {
            MarkDestroy(child.GameObject);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        c.OnAttached();
        if (c.GameObject.ActiveInHierarchy)
        {
            c.OnActiveChanged(true);
        }
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        behaviours.Add(b);
        b.sequence = nextSequence++;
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
        // Awake may itself construct objects, adding to pendingAwake while a round walks it: each
        // round takes a copy of its own.
        while (pendingAwake.Count > 0)
        {
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var b in batch)
            {
                if (!b.awoken && !b.DestroyRequested && b.GameObject.ActiveInHierarchy)
                {
                    AwakeNow(b);
                }
            }
        }
    }

    private void AwakeNow(Behaviour b)
    {
        b.awoken = true;
        Safely(b, b.Awake);
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.DestroyRequested)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        Safely(b, b.OnEnable);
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
        foreach (var c in go.Components)
        {
            c.OnActiveChanged(active);
        }

        foreach (var c in go.Components)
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
                Safely(b, b.OnDisable);
            }
        }

        foreach (var child in go.Transform.Children)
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
                Safely(b, b.Start);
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
        var count = behaviours.Count;
        for (var i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.awoken && !b.removed)
            {
                Safely(b, b.OnApplicationQuit);
            }
        }
    }

    /// <summary>End of frame: what was destroyed during the frame stops existing.</summary>
    internal void ProcessDestruction()
    {
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            if (pendingComponentDestroy.Count > 0)
            {
                var comps = pendingComponentDestroy.ToArray();
                pendingComponentDestroy.Clear();
                foreach (var c in comps)
                {
                    if (c.IsAttached && c.GameObject.Exists && !c.removed)
                    {
                        RemoveComponent(c);
                        c.GameObject.RemoveComponentNow(c);
                    }
                }
            }

            if (pendingDestroy.Count > 0)
            {
                var gos = pendingDestroy.ToArray();
                pendingDestroy.Clear();
                foreach (var go in gos)
                {
                    if (go.Exists)
                    {
                        go.Transform.DetachFromParentForDestroy();
                        RemoveTree(go);
                    }
                }

                objects.RemoveAll(static o => !o.Exists);
            }
        }

        // Most frames remove nothing: the list of every behaviour is not walked for them.
        if (behavioursRemoved)
        {
            behavioursRemoved = false;
            behaviours.RemoveAll(static b => b.removed);
        }
    }

    private void RemoveTree(GameObject go)
    {
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            RemoveTree(go.Transform.GetChild(i).GameObject);
        }

        foreach (var c in go.Components)
        {
            RemoveComponent(c);
        }

        go.Exists = false;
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
                    Safely(b, b.OnDisable);
                }

                Safely(b, b.OnDestroy);
            }

            Scheduler.Forget(b);
            LeaveUpdates(b);
            behavioursRemoved = true;
        }

        c.removed = true;
        c.DestroyRequested = true;
        StructureVersion++;
        c.OnRemoved();
    }

    /// <summary>Destroys everything not kept across loads, now (a level is being replaced).</summary>
    internal List<GameObject> Unload(bool keepPersistent)
    {
        var kept = new List<GameObject>();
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

        objects.RemoveAll(static o => !o.Exists);
        behaviours.RemoveAll(static b => b.removed);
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
            objects.Add(go);
            foreach (var c in go.Components)
            {
                if (c is Behaviour b)
                {
                    from.behaviours.Remove(b);
                    behaviours.Add(b);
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
            foreach (var c in go.Components)
            {
                c.OnAdopted(from);
            }
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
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

    internal void Safely(Behaviour b, Action<Contact> hook, Contact contact)
    {
        try
        {
            hook(contact);
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(b.GetType().Name, ex);
        }
    }
}
