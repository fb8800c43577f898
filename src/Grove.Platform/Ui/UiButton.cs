namespace Grove.Platform;

/// <summary>A clickable widget bound to an operation, optionally with an int argument.</summary>
public sealed class UiButton : UiElement
{
    private Action<int>? onClick;
    private int argument;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard's and gamepad's focus stops on this button in its panel.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Hovered or pressed this frame, for the window's highlight.</summary>
    public bool Pressed { get; internal set; }

    public string BindingName { get; private set; } = "";

    public void Bind(Action action, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        onClick = _ => action();
        BindingName = name ?? action.Method.Name;
    }

    public void Bind(Action<int> action, int arg, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        onClick = action;
        argument = arg;
        BindingName = name ?? action.Method.Name;
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        Level.Render.ForgetPressed(this);
    }

    internal override void OnAdopted(Level from)
    {
        base.OnAdopted(from);
        from.Render.ForgetPressed(this);
        Level.Render.AdoptPressed(this);
    }

    /// <summary>What a click does (also what tests call directly).</summary>
    public void Click()
    {
        if (Interactable && Visible)
        {
            onClick?.Invoke(argument);
        }
    }
}
