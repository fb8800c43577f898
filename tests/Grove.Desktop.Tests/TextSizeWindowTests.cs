using System.Globalization;
using Grove.Desktop.Tests.Support;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>
/// Every screen at every text size, in the real window: each text the player can see lies inside the
/// view and is drawn at its full size, never shrunk to squeeze into a box too small for it.
/// </summary>
public sealed class TextSizeWindowTests
{
    [WindowTheory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void Every_screen_keeps_its_texts_whole_and_inside_the_view(int percent)
    {
        using var game = LiveGame.Start(dir => WriteSettings(dir, percent));
        Assert.Equal(percent / 100f, Canvas.TextScale);
        game.Seconds(1);
        var faults = new List<string>();
        Check(game, $"{percent}-hud", faults);
        // Every message of the tutorial fits its banner, and clears a shop panel opened under it.
        var banner = game.Level.Find("HUD")!.Find("Tutorial")!;
        var bannerText = banner.Find("Text")!.GetComponent<UiText>()!;
        var shown = bannerText.Text;
        banner.SetActive(true);
        Shop.Instance!.OpenCloseShop();
        for (var step = 1; step <= 6; step++)
        {
            bannerText.Text = Tutorial.Message((TutorialStep)step);
            Check(game, $"{percent}-tutorial-{step}", faults, shot: step == 2);
        }

        bannerText.Text = shown;
        Shop.Instance.OpenCloseShop();
        GameUI.OnStoreFailed("No space left on device");
        Check(game, $"{percent}-notice", faults);
        // A notice lasts a few seconds; the shops are looked at without one (at the largest size a notice of
        // two lines and a shop's foot share the bottom of the view).
        game.Level.Find("HUD")!.Find("Notice")!.SetActive(false);

        foreach (var (name, shop) in new (string, Func<ShopPanel?>)[]
                 {
                     ("shop", () => Shop.Instance), ("upgrades", () => KestinShop.Instance),
                     ("second", () => Shop2.Instance), ("third", () => Shop3.Instance),
                 })
        {
            var panel = shop() ?? throw new InvalidOperationException("no " + name + " shop");
            panel.OpenCloseShop();
            game.Frames(2);
            var pages = panel.GameObject.GetComponentInChildren<ScrollShop>();
            for (var page = 0; page <= (pages?.max ?? 0); page++)
            {
                Check(game, $"{percent}-{name}-{page}", faults);
                pages?.Move(1);
                game.Frames(2);
            }

            panel.OpenCloseShop();
            game.Frames(2);
        }

        // The menu over the game, with the tutorial's longest message still showing above it.
        banner.SetActive(true);
        bannerText.Text = Tutorial.Message((TutorialStep)2);
        PauseManager.Instance!.OpenClose();
        game.Frames(2);
        Check(game, $"{percent}-pause", faults);
        SettingsPanel.Instance!.Open();
        game.Frames(2);
        Check(game, $"{percent}-settings", faults, apart: false);

        Assert.True(faults.Count == 0, string.Join('\n', faults));
        game.AssertNoExceptions();
    }

    private static void WriteSettings(string dataDir, int percent)
    {
        Directory.CreateDirectory(Path.Combine(dataDir, "prefs"));
        File.WriteAllText(Path.Combine(dataDir, "prefs", SettingsStore.Key), "text-size=" + percent.ToString(CultureInfo.InvariantCulture) + "\n");
    }

    /// <summary>
    /// Each visible text of the screens: inside the view, whole, and (unless a menu covers the game)
    /// clear of every other text.
    /// </summary>
    private static void Check(LiveGame game, string screen, List<string> faults, bool shot = true, bool apart = true)
    {
        var drawn = new List<(string Name, RectF Rect)>();
        game.Frames(1);
        if (shot)
        {
            game.Screenshot(screen);
        }

        var view = GameView.For(game.WindowWidth, game.WindowHeight);
        foreach (var text in game.Level.Render.Ui.OfType<UiText>())
        {
            if (!text.Visible || string.IsNullOrEmpty(text.Text) || text.Canvas is not { } canvas || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var box = text.LayoutRect(canvas.RectFor(game.WindowWidth, game.WindowHeight));
            var onScreen = RenderLists.ScreenRect(text, game.Input);
            var name = $"{screen}: \"{text.Text.ReplaceLineEndings(" ")}\" ({text.GameObject.Name})";
            if (onScreen.X < view.X - 0.5f || onScreen.Y < view.Y - 0.5f || onScreen.X + onScreen.Width > view.X + view.Width + 0.5f
                || onScreen.Y + onScreen.Height > view.Y + view.Height + 0.5f)
            {
                faults.Add($"{name} lies outside the view at {onScreen}");
            }

            var layout = game.Texts.Get(text, text.Text, text.EffectiveFontSize, text.Color, box.Width);
            if (layout.Width > box.Width + 0.5f || layout.Height > box.Height + 0.5f)
            {
                faults.Add($"{name} needs {layout.Width:0} x {layout.Height:0} in a box of {box.Width:0} x {box.Height:0}");
            }

            var left = text.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - layout.Width,
                _ => box.X + (box.Width - layout.Width) / 2,
            };
            var ink = new RectF(left, box.Y + (box.Height - layout.Height) / 2, layout.Width, layout.Height);
            foreach (var (other, rect) in drawn)
            {
                if (apart && ink.X < rect.X + rect.Width && rect.X < ink.X + ink.Width && ink.Y < rect.Y + rect.Height && rect.Y < ink.Y + ink.Height)
                {
                    faults.Add($"{name} at {ink} covers {other} at {rect}");
                }
            }

            drawn.Add((name, ink));
        }
    }
}
