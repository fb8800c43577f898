/*
 * Checks that the rectangle measured for a text keeps up with the text, both for a label on a
 * canvas and for a popup placed in the level. The one test builds a tiny world, runs a frame,
 * records both widths, then changes words and size step by step. Every later width is compared
 * with those first two, so a stale measurement shows up as a wrong width.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

public sealed class ShownTextTests
{
    [Fact]
    public void A_texts_measured_box_follows_every_change_of_its_words_and_size()
    {
        UiText label = null!;
        WorldText popup = null!;
        var world = new TestWorld((_, level) =>
        {
            level.MainCamera = level.CreateObject("Camera").AddComponent(new Camera());
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            label = level.CreateObject("Label", canvas.Transform).AddComponent(new UiText { Text = "ab", Size = new Vector2(1000, 200) });
            popup = level.CreateObject("Popup").AddComponent(new WorldText { Text = "ab" });
        });
        world.Frame();

        // A width of -1 means no rectangle was found, which the check for positive widths below
        // would catch.
        float LabelWidth() => ShownTexts.TryRect(world.Level, label, out var r) ? r.Width : -1;
        float PopupWidth() => ShownTexts.TryRectAt(world.Level, popup, Vector2.Zero, out var r) ? r.Width : -1;

        var (shortLabel, shortPopup) = (LabelWidth(), PopupWidth());
        Assert.True(shortLabel > 0 && shortPopup > 0);

        // The same words in a new string, longer words, a larger size, then the first words again.
        label.Text = string.Concat("a", "b");
        popup.Text = string.Concat("a", "b");
        Assert.Equal((shortLabel, shortPopup), (LabelWidth(), PopupWidth()));
        label.Text = popup.Text = "abcd";
        Assert.True(LabelWidth() > shortLabel && PopupWidth() > shortPopup);
        label.Text = popup.Text = "ab";
        // The words are back to "ab", so the size alone accounts for the doubled width.
        label.FontSize *= 2;
        popup.Size *= 2;
        Assert.Equal((2 * shortLabel, 2 * shortPopup), (LabelWidth(), PopupWidth()));
        label.FontSize /= 2;
        popup.Size /= 2;
        Assert.Equal((shortLabel, shortPopup), (LabelWidth(), PopupWidth()));
    }
}
