using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// A floating text in the world: it tilts a little, drifts up and shrinks every frame, starts fading
/// after 1.5 seconds and is gone 6 seconds after its first frame.
/// </summary>
public class Popup : Behaviour
{
    /// <summary>The two colours popups are shown in: rewards and prices in yellow, a collected tree in green.</summary>
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Green = new(0.1f, 0.6f, 0.1f, 1f);

    public const float FadeDelay = 1.5f;
    public const float FadeSeconds = 4.5f;

    // Per frame, not per second: the drift follows the frame rate.
    public const float RisePerFrame = 0.003f;
    public const float ShrinkPerFrame = 0.00002f;

    public WorldText? text;

    private Color color = Color.White;
    private float fadeElapsed;
    private bool fading;

    /// <summary>Callers set the text right after copying the template, before its first frame.</summary>
    public void SetText(string t, Color c)
    {
        color = c;
        if (text != null)
        {
            text.Text = t;
            text.Color = c;
        }

        // A popup may come after the marks were placed for the frame: they make room for it at once.
        TextSpacing.Instance?.Place();
    }

    // One call made with the popup serves both of its delayed steps, so that the frames after it that
    // schedule them allocate nothing: the fade's start while that is still to come, then the removal.
    private Action? nextStep;
    private bool fadeToStart;

    protected override void Awake() => nextStep = NextStep;

    protected override void Start()
    {
        Transform.LocalRotation += Random.Range(-5, 5);
        fadeToStart = true;
        Schedule(nameof(StartFade), nextStep ??= NextStep, FadeDelay);
    }

    private void NextStep()
    {
        if (fadeToStart)
        {
            fadeToStart = false;
            StartFade();
        }
        else
        {
            DestroySelf();
        }
    }

    protected override void Update()
    {
        // With less motion asked for, a popup fades where it appeared.
        if (!Motion.Reduced)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector2(p.X, p.Y + RisePerFrame);
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector2(s.X - ShrinkPerFrame, s.Y - ShrinkPerFrame);
        }

        if (fading && text != null)
        {
            fadeElapsed += Time.DeltaTime;
            var remaining = 1 - Math.Clamp(fadeElapsed / FadeSeconds, 0, 1);
            text.Color = color.WithAlpha(color.A * remaining);
        }
    }

    /// <summary>Fades the text out over 4.5 seconds of game time, then removes the popup.</summary>
    public void StartFade()
    {
        fading = true;
        fadeElapsed = 0;
        Schedule(nameof(DestroySelf), nextStep ??= NextStep, FadeSeconds);
    }

    public void DestroySelf() => Destroy(GameObject);
}
