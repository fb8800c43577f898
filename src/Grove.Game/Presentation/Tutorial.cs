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

    /// <summary>A small mark beside the banner that names the key bound for grab, shown while a message says GRAB (level data).</summary>
    public UiText? keyMark;

    /// <summary>The player's settings, whose grab key the mark names (level data).</summary>
    public SettingsStore? settings;

    /// <summary>The word the messages use for the grab button.</summary>
    public const string GrabWord = "GRAB";

    private int markedVersion = -1;
    private bool marking;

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
        var message = Message(step);
        text?.Text = message;
        marking = message.Contains(GrabWord, StringComparison.Ordinal);
        markedVersion = -1;
        UpdateKeyMark();

        if (step == TutorialStep.TreeCollected)
        {
            Schedule(nameof(EndTutorial), EndTutorial, EndDelay);
        }
    }

    protected override void Update() => UpdateKeyMark();

    /// <summary>The mark shows the grab key while the message names GRAB, and follows a rebinding at once.</summary>
    private void UpdateKeyMark()
    {
        if (keyMark == null)
        {
            return;
        }

        var panel = keyMark.Transform.Parent?.GameObject ?? keyMark.GameObject;
        if (panel.ActiveSelf != marking)
        {
            panel.SetActive(marking);
        }

        var version = settings?.Version ?? 0;
        if (marking && version != markedVersion)
        {
            markedVersion = version;
            keyMark.Text = MarkFor(settings?.Current.KeyFor(GameAction.Grab) ?? Levels.Controls.Of(GameAction.Grab).DefaultKey);
        }
    }

    /// <summary>The mark's text for a key: "GRAB =" over the key's name.</summary>
    public static string MarkFor(string key) => GrabWord + " =\n" + key;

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
