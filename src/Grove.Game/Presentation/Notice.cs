using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// A short message at the bottom of the screen ("Could not save: ..."): shown at once, over whatever
/// it showed before, for <see cref="ShowSeconds"/>, then faded out and hidden.
/// </summary>
public class Notice : Behaviour
{
    public const float ShowSeconds = 3f;
    public const float FadeSeconds = 1f;

    /// <summary>The notice's text; its parent (the panel behind it) is what is shown and hidden.</summary>
    public UiText? text;

    public bool Showing => text != null && Panel.ActiveSelf;

    public string Text => text?.Text ?? "";

    private GameObject Panel => text!.Transform.Parent?.GameObject ?? text.GameObject;

    public void Show(string message)
    {
        if (text == null)
        {
            return;
        }

        text.Text = message;
        text.CrossFadeAlpha(1, 0);
        Panel.SetActive(true);
        CancelSchedule(nameof(StartFade));
        CancelSchedule(nameof(Hide));
        Schedule(nameof(StartFade), StartFade, ShowSeconds);
    }

    private void StartFade()
    {
        text?.CrossFadeAlpha(0, FadeSeconds);
        Schedule(nameof(Hide), Hide, FadeSeconds);
    }

    private void Hide()
    {
        if (text != null)
        {
            Panel.SetActive(false);
        }
    }
}
