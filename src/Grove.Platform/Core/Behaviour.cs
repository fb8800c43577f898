namespace Grove.Platform;

/// <summary>What a contact or trigger callback is told about the other side.</summary>
public readonly record struct Contact(GameObject Other, BoxShape? OtherShape, BoxShape? OwnShape, bool IsTrigger)
{
    public int OtherLayer => Other.Layer;
}

/// <summary>
/// The base of every game behaviour. The hooks run in the order the frame loop documents
/// (see <see cref="Runtime.Frame"/>): <see cref="Awake"/> at creation, <see cref="OnEnable"/> each time it is
/// switched on, <see cref="Start"/> on its first frame, <see cref="Update"/> every frame after that.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool destroyedCalled;

    // Creation order in the level, which is the order of every-frame calls.
    internal long sequence;
    internal bool inUpdates;

    // Its place in the level's list of behaviours (see Level.SweepGone).
    internal int listIndex = -1;

    // Of a type the level marked as one that only draws (Level.MarkDrawOnly).
    internal bool drawOnly;

    // Its object is active in the hierarchy, as the level tells it: the every-frame pass reads it here,
    // without a visit to the object.
    internal bool onActiveObject;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsAttached && awoken && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Level.EnableBehaviour(this);
                }
                else
                {
                    Level.RunHook(this, Level.Hook.OnDisable);
                }
            }
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => IsAttached && enabled && !removed && GameObject.ActiveInHierarchy;

    public bool HasStarted => started;

    // Conveniences for game code: everything belongs to the running level.
    public Clock Time => Level.Clock;
    public GameRandom Random => Level.Runtime.Random;
    public InputState Input => Level.Runtime.Input;
    public Log Log => Level.Runtime.Log;
    public Services Services => Level.Runtime.Services;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnCollisionEnter(Contact contact) { }
    protected internal virtual void OnCollisionExit(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Contact contact) { }
    protected internal virtual void OnTriggerExit(Contact contact) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Takes this behaviour out of the every-frame calls while its <see cref="Update"/> has nothing left to
    /// do; <see cref="ReturnToUpdates"/> brings it back, in its place in creation order.
    /// </summary>
    protected void LeaveUpdates() => Level.LeaveUpdates(this);

    /// <summary>Puts this behaviour back into the every-frame calls; returned during the pass, it is called later in the same pass if its place is still to come.</summary>
    protected void ReturnToUpdates() => Level.JoinUpdates(this);

    /// <summary>Whether this behaviour is among the every-frame calls (it has an <see cref="Update"/> and has not left).</summary>
    public bool InUpdates => inUpdates;

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, under <paramref name="name"/>.</summary>
    public void Schedule(string name, Action action, float seconds) => Level.Scheduler.Add(this, name, action, seconds);

    /// <summary>Cancels every pending call of this behaviour scheduled under <paramref name="name"/>.</summary>
    public void CancelSchedule(string name) => Level.Scheduler.Cancel(this, name);

    public void CancelAllSchedules() => Level.Scheduler.CancelAll(this);

    public bool IsScheduled(string name) => Level.Scheduler.IsPending(this, name);

    public GameObject Instantiate(Template template, System.Numerics.Vector2 position, float rotation = 0) =>
        Level.Instantiate(template, position, rotation);

    public void Destroy(GameObject target) => Level.Destroy(target);

    public void Destroy(Component target) => Level.Destroy(target);

    internal override void OnAttached() => Level.RegisterBehaviour(this);

    internal override void OnActiveChanged(bool active) => onActiveObject = active;
}
