using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The grab hint keeps clear of the screen's texts as they move, change their words, come and go.</summary>
public class HintSpacingTests
{
    /// <summary>The player under a grown tree, its collect hint showing, the camera at rest; the money counter and its box.</summary>
    private static PlayerFixture HintOverGrownTree(out Level level, out GrabHighlight grab, out WorldText hint, out UiText money, out UiElement box)
    {
        var f = new PlayerFixture(playerX: 10f);
        f.Frames(2);
        WorldFixture.PlantGrown(f.Harness, 10);
        // The camera comes to rest on the player.
        f.Frames(180);
        level = f.Level;
        grab = GrabHighlight.Instance!;
        hint = grab.hint!;
        money = GameUI.Instance!.money!;
        box = money.Transform.Parent!.GameObject.GetComponent<UiImage>()!;
        Assert.True(grab.Showing);
        return f;
    }

    [Fact]
    public void The_hint_keeps_clear_of_a_screen_text_whatever_changes_about_it()
    {
        using var f = HintOverGrownTree(out var level, out var grab, out var hint, out var money, out var box);
        Assert.True(ShownTexts.TryRect(level, hint, out _));

        // Where the hint stands over the arrow (which bobs with it) before the counter is moved.
        float OverArrow() => hint.Transform.Position.Y - grab.marker!.Transform.Position.Y;
        box.GameObject.SetActive(false);
        f.Frame();
        var before = OverArrow();
        bool AtOwnPlace() => MathF.Abs(OverArrow() - before) < 1e-4f;
        box.GameObject.SetActive(true);
        RectF Rect(UiText t) => ShownTexts.TryRect(level, t, out var r) ? r : default;
        RectF HintRect() => ShownTexts.TryRect(level, hint, out var r) ? r : default;
        void Clear(string when)
        {
            Assert.True(ShownTexts.TryRect(level, money, out var m), when);
            Assert.False(ShownTexts.Overlaps(HintRect(), m), when);
        }

        var start = box.Offset;

        // The counter's box is moved over the hint: the hint moves clear of it.
        var h = HintRect();
        var m0 = Rect(money);
        box.Offset += new System.Numerics.Vector2(h.X + h.Width / 2 - (m0.X + m0.Width / 2), h.Y + h.Height / 2 - (m0.Y + m0.Height / 2));
        f.Frame();
        Assert.False(AtOwnPlace(), "a box moved over it");
        Clear("a box moved over it");

        // Longer words, then a larger size: still clear.
        money.Text = "9,999,999,999";
        f.Frame();
        Clear("longer words");
        money.FontSize *= 1.5f;
        f.Frame();
        Clear("a larger size");

        // The counter switched off, then back on; then its box moved out of the way.
        box.GameObject.SetActive(false);
        f.Frame();
        Assert.True(AtOwnPlace(), "the box switched off");
        box.GameObject.SetActive(true);
        f.Frame();
        Assert.False(AtOwnPlace(), "the box switched on again");
        Clear("the box switched on again");
        box.Offset = start + new System.Numerics.Vector2(0, 500);
        f.Frame();
        Assert.True(AtOwnPlace(), "the box moved out of the way");
    }

    [Fact]
    public void The_hint_makes_room_for_a_picture_that_comes_under_it_and_forgets_one_that_goes()
    {
        using var f = HintOverGrownTree(out var level, out var grab, out var hint, out var money, out var box);
        float OverArrow() => hint.Transform.Position.Y - grab.marker!.Transform.Position.Y;

        // A picture under the hint, well to its right, and the money counter moved under that picture.
        var camera = level.MainCamera!;
        var extra = level.CreateObject("Extra", hint.Transform);
        extra.Transform.Position = hint.Transform.Position + new System.Numerics.Vector2(5, 0);
        extra.AddComponent(new SpriteRenderer { Sprite = grab.backing!.Sprite });
        Assert.True(ShownTexts.TryRect(level, money, out var m));
        var target = ShownTexts.WorldToView(camera, extra.Transform.Position);
        box.Offset += new System.Numerics.Vector2(target.X - (m.X + m.Width / 2), target.Y - (m.Y + m.Height / 2));
        f.Frame();
        Assert.True(ShownTexts.TryRect(level, money, out m));
        Assert.False(ShownTexts.Overlaps(m, ShownTexts.TryRect(level, hint, out var h) ? h : default), "the counter beside the hint, not on it");
        Assert.True(MathF.Abs(OverArrow() - 0.8f) > 0.05f, "a picture came under it, over the counter");

        // The picture goes: nothing stands in the hint's way any more.
        level.Destroy(extra);
        f.Frames(2);
        Assert.Equal(0.8f, OverArrow(), 3);
    }
}
