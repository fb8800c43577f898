/*
 * Checks text fades by stepping a TestWorld a set number of frames and reading each text's
 * FadeAlpha. The expected values rest on 60 frames making one second of game time.
 */
namespace Grove.Platform.Tests;

public sealed class TextFadeTests
{
    [Fact]
    public void Fades_run_on_game_time_in_closed_panels_too_and_stop_at_their_target()
    {
        UiText? shown = null, hidden = null, still = null;
        GameObject? panel = null;
        var world = new TestWorld((_, level) =>
        {
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            shown = level.CreateObject("shown", canvas.Transform).AddComponent(new UiText());
            panel = level.CreateObject("panel", canvas.Transform);
            hidden = level.CreateObject("hidden", panel.Transform).AddComponent(new UiText());
            still = level.CreateObject("still", canvas.Transform).AddComponent(new UiText());
        });
        panel!.SetActive(false);
        shown!.CrossFadeAlpha(0, 1);
        hidden!.CrossFadeAlpha(0.5f, 0.5f);
        still!.CrossFadeAlpha(0.25f, 0);

        // Fifteen frames are 0.25 s: shown is a quarter of the way from 1 to 0 and hidden halfway
        // from 1 to 0.5, so both read 0.75.
        world.Frames(15);
        Assert.Equal(0.75f, shown.FadeAlpha, 0.001f);
        Assert.Equal(0.75f, hidden.FadeAlpha, 0.001f);
        Assert.Equal(0.25f, still.FadeAlpha);

        // A new fade starts from where the old one got to.
        shown.CrossFadeAlpha(1, 0.25f);
        world.Frames(60);
        Assert.Equal((1f, 0.5f, 0.25f), (shown.FadeAlpha, hidden.FadeAlpha, still.FadeAlpha));

        shown.CrossFadeAlpha(0, 1);
        // Destroying the text in mid-fade must leave nothing that throws when later frames advance
        // the fades.
        world.Level.Destroy(shown.GameObject);
        world.Frames(2);
        Assert.Equal(0, world.Log.ExceptionCount);
    }
}
