using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// A running level: its objects, its physics world and its delayed calls. Objects kept across loads
/// move on to the next level.
/// </summary>
public sealed partial class Level
{
    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly UpdateList updates = new();

    // A destroyed object or behaviour leaves an empty slot in its list, at once and without a walk of the
    // list; the empty slots are closed up in bulk (see SweepGone). Counted here until then.
    private int objectsGone;
    private int behavioursGone;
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

    /// <summary>A widget changed what kind of thing it is on screen (a panel that now takes the pointer): lists gathered by kind are gathered again.</summary>
    internal void KindChanged() => StructureVersion++;

    /// <summary>The level's camera, if it has one.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Every existing object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            SweepObjects(all: true);
            return objects;
        }
    }

    /// <summary>Every behaviour not yet destroyed, in creation order.</summary>
    public IReadOnlyList<Behaviour> Behaviours
    {
        get
        {
            SweepBehaviours(all: true);
            return behaviours;
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        AddObject(go);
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
        // As Construct does, without a closure to allocate.
        GameObject root;
        constructionDepth++;
        try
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
        }
        finally
        {
            constructionDepth--;
        }

        if (constructionDepth == 0)
        {
            FlushAwake();
        }

        return root;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in objects)
        {
            if (go != null && go.Name == name && go.Exists)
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

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        c.OnAttached();
        if (c.GameObject.ActiveInHierarchy)
        {
            c.OnActiveChanged(true);
        }
    }
}
