/*
 * Prepends diagnostic messages to one text label, reached through the most recently awakened
 * instance.
 */
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>An on-screen list of diagnostic lines, newest on top.</summary>
public class DebugText : Behaviour
{
    public static DebugText? Instance;

    public UiText? t_debug;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A later instance may have taken over; its reference must survive.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Append(string s)
    {
        // Without a label, the message is dropped.
        t_debug?.Text = s + "\n" + t_debug.Text;
    }
}
