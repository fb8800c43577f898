using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The first-run tutorial: a panel with one message per step. The places where a step happens report
/// it; four seconds after the last message the panel closes for good and the record remembers it.
/// </summary>
public class Tutorial : Behaviour
{
    public const float EndDelay = 4f;

    public static Tutorial? Instance;

    public bool tutorialActive;
    public int tutorialStep;
    public bool ready;
    public UiText? text;

    private static readonly string[] Messages =
    [
        "Let's start by buying a tree from the shopkeeper!",
        "Nice! Now grab the shovel, and dig a hole!\n(You can't dig too close to the shopkeeper)",
        "Great job! Let's put the tree in there.\nYou can either throw it in, or just place it by pressing GRAB.",
        "Your first tree is growing! You can speed it up by watering it!",
        "The tree is fully grown, go collect it by clicking GRAB next to it!",
        "Great job! You're now ready to grow some trees!",
    ];

    /// <summary>The message of a step, in the order of <see cref="TutorialStep"/>; a step outside it has none.</summary>
    public static string Message(TutorialStep step) =>
        (int)step >= 1 && (int)step <= Messages.Length ? Messages[(int)step - 1] : "";

    protected override void Start()
    {
        Instance = this;
        if (SaveManager.Instance?.state is { tutorial: true })
        {
            tutorialActive = true;
            tutorialStep = 0;
            NextStep(TutorialStep.Started);
        }
        else
        {
            GameObject.SetActive(false);
        }

        ready = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Shows a step's message; steps may come in any order and any number of times.</summary>
    public void NextStep(TutorialStep step)
    {
        text?.Text = Message(step);

        if (step == TutorialStep.TreeCollected)
        {
            Schedule(nameof(EndTutorial), EndTutorial, EndDelay);
        }
    }

    private void EndTutorial()
    {
        GameObject.SetActive(false);
        if (SaveManager.Instance is { } store)
        {
            store.state.tutorial = false;
            store.Save();
        }
    }

    /// <summary>Advances the tutorial if one exists and is active: the one guard every trigger uses.</summary>
    public static void Advance(TutorialStep step)
    {
        if (Instance is { tutorialActive: true } t && t.Exists)
        {
            t.NextStep(step);
        }
    }
}
