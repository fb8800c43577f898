using System.Numerics;

namespace Grove.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>: a behaviour, a body, a sprite, a widget.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set => gameObject = value;
    }

    public bool IsAttached => gameObject != null;
    public Transform Transform => GameObject.Transform;
    public Level Level => GameObject.Level;
    public bool DestroyRequested { get; internal set; }

    /// <summary>False once this component or its object was destroyed.</summary>
    public bool Exists => gameObject != null && gameObject.Exists && !removed;

    internal bool removed;

    public Vector2 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Called when the component joins a level object (construction included).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called once when the component (or its object) is destroyed at the end of a frame.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called when the object was carried over into a newly loaded level.</summary>
    internal virtual void OnAdopted(Level from) { }
}
