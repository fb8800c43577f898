/*
 * Checks what the HUD's counters, banana panel and debug text show for a given record. Each test
 * starts its own harness, then runs a frame or calls a refresh or append method directly, and
 * reads the labels afterwards. The counter tests take the running record through Record and set
 * its fields themselves, so a label follows only when a refresh reads the record again. Widgets
 * are found by their path in the level, so renaming an object on such a path breaks the lookup.
 */
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class HudTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Counters_are_grouped_with_commas_from_the_first_frame(int value, string shown)
    {
        using var h = new GameHarness();
        var state = Record(h);
        state.gold = value;
        state.treesGrown = value;
        h.Frame();

        Assert.Equal(shown, Component<UiText>(h, "HUD/Gold/Text").Text);
        Assert.Equal(shown, Component<UiText>(h, "HUD/TreeCounter/Text").Text);
    }

    [Fact]
    public void Refreshes_read_the_record_afresh()
    {
        using var h = new GameHarness();
        var state = Record(h);
        h.Frame();

        state.gold = 2500;
        state.treesGrown = 12;
        GameUI.Instance!.UpdateCoins();
        Assert.Equal("2,500", Component<UiText>(h, "HUD/Gold/Text").Text);
        // The record already holds 12 trees, but UpdateCoins leaves this label alone; only
        // CollectTree below brings it up to date.
        Assert.Equal("0", Component<UiText>(h, "HUD/TreeCounter/Text").Text);

        GameUI.Instance.CollectTree();
        Assert.Equal("12", Component<UiText>(h, "HUD/TreeCounter/Text").Text);
    }

    [Fact]
    public void Banana_panel_waits_for_the_first_banana_and_then_stays_on()
    {
        using var h = new GameHarness();
        var state = Record(h);
        state.bananas = 500;
        h.Frame();

        var panel = Object(h, "HUD/BananaPanel");
        var text = Component<UiText>(h, "HUD/BananaPanel/Text");
        // The firstBanana flag decides, not the count: with 500 bananas and the flag off the panel
        // stays hidden, and the refresh below leaves its text at 0.
        Assert.False(panel.ActiveSelf);
        GameUI.Instance!.UpdateCoins();
        Assert.Equal("0", text.Text);
        Assert.Contains("checkiung False", h.Log.Messages);

        state.firstBanana = true;
        state.bananas = 1200;
        GameUI.Instance.CheckBananas();
        GameUI.Instance.UpdateCoins();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("1,200", text.Text);
        Assert.Contains("setting bananas online bois: BananaPanel", h.Log.Messages);

        // Clearing the flag and checking again must not hide the panel, so the check only ever
        // switches it on here.
        state.firstBanana = false;
        GameUI.Instance.CheckBananas();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void A_record_with_bananas_shows_the_panel_from_the_start()
    {
        using var h = new GameHarness();
        var state = Record(h);
        state.firstBanana = true;
        state.bananas = 42;
        h.Frame();

        Assert.True(Object(h, "HUD/BananaPanel").ActiveInHierarchy);
        Assert.Equal("42", Component<UiText>(h, "HUD/BananaPanel/Text").Text);
    }

    [Fact]
    public void Debug_text_puts_the_newest_line_on_top()
    {
        using var h = new GameHarness();
        h.Frame();
        DebugText.Instance!.Append("first");
        DebugText.Instance.Append("second");
        // An appended line goes in front together with its own line break, which is why the text
        // also ends in one.
        Assert.Equal("second\nfirst\n", Component<UiText>(h, "HUD/DebugText").Text);
    }
}
