using System.Numerics;

namespace Grove.Platform;

/// <summary>
/// One object of a level: a name, a kind label, a physics layer, an active flag, a transform,
/// ordered children and the components that give it its behaviour.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    // Its place in the level's list of objects (see Level.SweepGone).
    internal int listIndex = -1;
    private int layer;

    internal GameObject(Level level, string name)
    {
        Level = level;
        Name = name;
        Transform = new Transform(this);
    }

    public Level Level { get; internal set; }
    public string Name { get; set; }

    /// <summary>The kind label the level data gives the object (what sort of thing it is), compared by name.</summary>
    public string Label { get; set; } = "Untagged";

    /// <summary>Physics layer index; its name is in the runtime's <see cref="Runtime.Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                Level.Physics.OnLayerChanged(this);
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>False once the object was destroyed (from the end of the frame that asked for it).</summary>
    public bool Exists { get; internal set; } = true;

    /// <summary>Set when destruction was asked for; the object still exists until the end of the frame.</summary>
    public bool DestroyRequested { get; internal set; }

    public bool KeepAcrossLoads { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    // The engine walks the lists themselves: a foreach over the read-only view boxes an enumerator.
    internal List<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents; kept up to date as flags and parents change, not walked.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    private bool activeInHierarchy = true;

    /// <summary>Works the cached flag out again for this object and everything below it.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        // Children follow only this object's flag: when it stays, theirs stay too.
        if (active == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = active;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.RefreshActiveInHierarchy();
        }
    }

    public string LayerName => Level.Runtime.Layers.NameOf(Layer);

    /// <summary>"Root/Child/Grandchild", the path used by the world dump.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Level.Render.ScreenChanged();
            Level.OnHierarchyActiveChanged(this, isActive);
        }
    }

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.GameObject = this;
        components.Add(component);
        Level.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                into.Add(t);
            }
        }

        // By index: a foreach over the read-only list would box an enumerator at every level.
        var here = Transform;
        for (var i = 0; i < here.ChildCount; i++)
        {
            here.GetChild(i).GameObject.GetComponentsInChildren(into);
        }
    }

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    /// <summary>Finds a direct or deeper child by name ("Hand" or "Arm/Hand").</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.Transform.ChildList)
            {
                if (child.GameObject.Name == part)
                {
                    next = child.GameObject;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public Vector2 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Path;
}
