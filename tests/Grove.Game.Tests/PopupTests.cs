/*
 * Follows a popup from creation to removal: its text and colour, its tilt, rise and shrink per
 * frame, its fade and its end. NewPopup instantiates the level's popup template and sets the text
 * as a caller would. Movement is checked by counting frames, fading by elapsed seconds.
 */
using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class PopupTests
{
    private static readonly Color Green = new(0.1f, 0.6f, 0.1f, 1);

    private static (GameObject Go, WorldText Text) NewPopup(GameHarness h, Vector2 at)
    {
        var go = h.Level.Instantiate(SampleScene.PopupTemplate(Context(h)), at);
        go.GetComponent<Popup>()!.SetText("+1 Tree Collected!", Green);
        return (go, go.GetComponent<WorldText>()!);
    }

    [Fact]
    public void A_popup_shows_its_callers_text_tilts_and_rises_every_frame()
    {
        using var h = new GameHarness();
        h.Frame();
        var (go, text) = NewPopup(h, new Vector2(10, 3));
        Assert.Equal("+1 Tree Collected!", text.Text);
        Assert.Equal(Green, text.Color);

        h.Frames(10);
        var tilt = go.Transform.LocalRotation;
        Assert.InRange(tilt, -5, 4);
        // Equal to its own rounding, the tilt is a whole number, so -5 to 4 leaves ten possible
        // values.
        Assert.Equal(MathF.Round(tilt), tilt);
        Assert.Equal(3 + 10 * Popup.RisePerFrame, go.Position.Y, 4);
        Assert.Equal(10, go.Position.X, 5);
        Assert.Equal(1 - 10 * Popup.ShrinkPerFrame, go.Transform.LocalScale.X, 6);
    }

    [Fact]
    public void A_popup_fades_after_one_and_a_half_seconds_and_is_gone_after_six()
    {
        using var h = new GameHarness();
        h.Frame();
        var (go, text) = NewPopup(h, new Vector2(10, 3));

        h.Seconds(1.45f);
        Assert.Equal(1, text.Color.A);
        h.Seconds(0.1f);
        h.Frame();
        Assert.True(text.Color.A < 1);

        // Brings the total to 3.75 s, halfway through a fade from 1.5 s to 6 s: 1 - 2.25 / 4.5 =
        // 0.5.
        h.Seconds(1.5f + 2.25f - 1.55f);
        Assert.InRange(text.Color.A, 0.45f, 0.55f);

        // Stops at 5.9 s, just before the end; the next 0.15 s reaches 6.05 s.
        h.Seconds(5.9f - 3.75f);
        Assert.True(go.Exists);
        h.Seconds(0.15f);
        Assert.False(go.Exists);
    }

    [Fact]
    public void Destroy_self_removes_the_popup_at_once()
    {
        using var h = new GameHarness();
        h.Frame();
        var (go, _) = NewPopup(h, Vector2.Zero);
        h.Frame();
        go.GetComponent<Popup>()!.DestroySelf();
        h.Frame();
        Assert.False(go.Exists);
    }
}
