namespace Grove.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text with inline mark-up: <c>&lt;size=N&gt;</c>, <c>&lt;color="name"&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c>
/// (closing tags optional). Its colour's transparency can fade over game time.
/// </summary>
public sealed class UiText : UiElement
{
    private float fadeFrom = 1, fadeTo = 1, fadeDuration, fadeElapsed;

    public string Text
    {
        get => text;
        set => Change(ref text, value);
    }

    private string text = "";
    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, value);
    }

    private float fontSize = 36;

    /// <summary>The size the text is drawn and measured at: its own, times the player's text size.</summary>
    public float EffectiveFontSize => FontSize * Canvas.TextScale;
    public Color Color
    {
        get => color;
        set => Change(ref color, value);
    }

    private Color color = Color.White;
    public TextAlign Align
    {
        get => align;
        set
        {
            if (align != value)
            {
                align = value;
                ScreenChanged();
            }
        }
    }

    private TextAlign align = TextAlign.Center;
    public bool Shadow { get; set; } = true;

    /// <summary>What the text is on screen (a panel's, unless the level data says otherwise).</summary>
    public TextKind Kind { get; set; } = TextKind.Panel;

    /// <summary>The multiplier of the colour's alpha that the fade has reached.</summary>
    public float FadeAlpha
    {
        get => fadeAlpha;
        private set => Change(ref fadeAlpha, value);
    }

    private float fadeAlpha = 1;

    internal LastLayout layout;

    /// <summary>Fades the transparency to <paramref name="alpha"/> over <paramref name="seconds"/> of game time.</summary>
    public void CrossFadeAlpha(float alpha, float seconds)
    {
        fadeFrom = FadeAlpha;
        fadeTo = alpha;
        fadeDuration = seconds;
        fadeElapsed = 0;
        if (seconds <= 0)
        {
            FadeAlpha = alpha;
        }

        if (IsAttached && !removed)
        {
            if (Fading)
            {
                Level.Render.StartFading(this);
            }
            else
            {
                Level.Render.StopFading(this);
            }
        }
    }

    internal bool inFadingList;

    /// <summary>A fade is under way: game time still changes <see cref="FadeAlpha"/>.</summary>
    internal bool Fading => !(fadeDuration <= 0 || fadeElapsed >= fadeDuration);

    internal override void OnAttached()
    {
        base.OnAttached();
        if (Fading)
        {
            Level.Render.StartFading(this);
        }
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        Level.Render.StopFading(this);
        layout.Release(Level.Render.TextBlocks);
    }

    internal override void OnAdopted(Level from)
    {
        base.OnAdopted(from);
        if (inFadingList)
        {
            from.Render.StopFading(this);
            Level.Render.StartFading(this);
        }
    }

    internal void Advance(float dt)
    {
        if (!Fading)
        {
            return;
        }

        fadeElapsed += dt;
        FadeAlpha = fadeFrom + (fadeTo - fadeFrom) * Math.Clamp(fadeElapsed / fadeDuration, 0, 1);
    }
}
