using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The first-run tutorial. Contract stub.</summary>
public class Tutorial : Behaviour
{
    public static Tutorial? Instance;
    public bool tutorialActive;

    public void NextStep(int step) { _ = step; }

    /// <summary>Advances the tutorial if one exists and is active: the one guard every trigger uses.</summary>
    public static void Advance(int step)
    {
        if (Instance is { tutorialActive: true } t && t.Exists)
        {
            t.NextStep(step);
        }
    }
}
