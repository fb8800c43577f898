/*
 * Checks the tutorial panel from the player's record to the screen. Each test builds a harness,
 * sets the record's tutorial flag and only then runs the first frame, after which the panel is
 * shown or hidden to match. Later steps are fed through the static Tutorial.Advance, and the
 * result is read from the HUD/Tutorial objects and the record.
 */
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class TutorialTests
{
    [Fact]
    public void A_fresh_record_shows_the_first_step_on_the_first_frame()
    {
        using var h = new GameHarness();
        Record(h).tutorial = true;
        h.Frame();

        Assert.NotNull(Tutorial.Instance);
        Assert.True(Tutorial.Instance!.tutorialActive);
        Assert.True(Tutorial.Instance.ready);
        Assert.True(Object(h, "HUD/Tutorial").ActiveInHierarchy);
        Assert.Equal("Let's start by buying a tree from the shopkeeper!", Component<UiText>(h, "HUD/Tutorial/Text").Text);
    }

    [Fact]
    public void A_finished_tutorial_never_shows_and_ignores_triggers()
    {
        using var h = new GameHarness();
        Record(h).tutorial = false;
        h.Frame();

        Assert.False(Object(h, "HUD/Tutorial").ActiveSelf);
        // With the flag off a step must change nothing: the text stays empty, although ready is
        // true just as it is while the tutorial runs.
        Tutorial.Advance(TutorialStep.HoleDug);
        Assert.Equal("", Component<UiText>(h, "HUD/Tutorial/Text").Text);
        Assert.True(Tutorial.Instance!.ready);
    }

    [Fact]
    public void Steps_show_their_messages_in_any_order()
    {
        using var h = new GameHarness();
        Record(h).tutorial = true;
        h.Frame();
        var text = Component<UiText>(h, "HUD/Tutorial/Text");

        (TutorialStep Step, string Message)[] steps =
        [
            (TutorialStep.HoleDug, "Great job! Let's put the tree in there.\nYou can either throw it in, or just place it by pressing GRAB."),
            (TutorialStep.SaplingBought, "Nice! Now grab the shovel, and dig a hole!\n(You can't dig too close to the shopkeeper)"),
            (TutorialStep.SaplingPlanted, "Your first tree is growing! You can speed it up by watering it!"),
            (TutorialStep.TreeGrown, "The tree is fully grown, go collect it by clicking GRAB next to it!"),
            ((TutorialStep)7, ""),
            (TutorialStep.SaplingBought, "Nice! Now grab the shovel, and dig a hole!\n(You can't dig too close to the shopkeeper)"),
        ];
        // HoleDug comes before SaplingBought, and SaplingBought comes twice, so the message
        // depends on the step alone and not on those before it. Value 7 must blank the text
        // without blocking the step after it.
        foreach (var (step, message) in steps)
        {
            Tutorial.Advance(step);
            Assert.Equal(message, text.Text);
        }
    }

    [Fact]
    public void The_last_step_closes_the_panel_after_four_seconds_and_clears_the_record_flag()
    {
        using var h = new GameHarness();
        var state = Record(h);
        state.tutorial = true;
        h.Frame();
        var panel = Object(h, "HUD/Tutorial");

        Tutorial.Advance(TutorialStep.TreeCollected);
        Assert.Equal("Great job! You're now ready to grow some trees!", Component<UiText>(h, "HUD/Tutorial/Text").Text);
        // 3.9 s stops just short of the four-second close, and 0.2 s more passes it, at 4.1 s. The
        // flag is cleared with the closing panel, not when the last step arrives.
        h.Seconds(3.9f);
        Assert.True(panel.ActiveSelf);
        Assert.True(state.tutorial);

        h.Seconds(0.2f);
        Assert.False(panel.ActiveSelf);
        Assert.False(state.tutorial);
        // The stored save is checked only when one has been written; with no save string the test
        // rests on the flag in memory.
        if (h.Prefs.GetString("save") is { } stored)
        {
            Assert.Contains("<tutorial>false</tutorial>", stored, StringComparison.Ordinal);
        }
    }
}
