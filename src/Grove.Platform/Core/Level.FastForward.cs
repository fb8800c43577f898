namespace Grove.Platform;

public sealed partial class Level
{
    private readonly HashSet<Type> drawOnlyTypes = [];
    private bool fastForward;

    /// <summary>
    /// While on, the level runs its rules with nobody watching: behaviours of the types marked draw-only
    /// get no every-frame call, no sound reaches the device, the input reaches on-screen buttons but no
    /// behaviour, and hosts run many game frames between pictures (<see cref="Runtime.FrameBatch"/>).
    /// Switched off, looping sounds that are still playing are heard again.
    /// </summary>
    public bool FastForward
    {
        get => fastForward;
        set
        {
            if (fastForward == value)
            {
                return;
            }

            fastForward = value;
            var device = Runtime.Services.Audio;
            foreach (var source in Render.AudioSources)
            {
                if (!source.IsPlaying)
                {
                    continue;
                }

                if (value)
                {
                    device.Stop(source);
                }
                else if (source.Loop)
                {
                    device.Play(source);
                }
            }
        }
    }

    /// <summary>
    /// Marks a behaviour type as one that only draws (a popup's drift, a mark's pulse): it changes nothing a
    /// rule of the game reads, so it sits out the every-frame calls while the level fast-forwards.
    /// </summary>
    public void MarkDrawOnly(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        drawOnlyTypes.Add(type);
        foreach (var b in behaviours)
        {
            if (b != null && b.GetType() == type)
            {
                b.drawOnly = true;
            }
        }
    }

    public bool IsDrawOnly(Type type) => drawOnlyTypes.Contains(type);

    internal bool SkipsUpdate(Behaviour b) => fastForward && b.drawOnly;
}
