using System.Globalization;
using System.Numerics;
using Grove.Game.Levels.Art;
using Grove.Game.Shops;
using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>The paged shop panels' strip and advertisement button, and the second and third areas' panels built from them.</summary>
internal static partial class ShopLevelData
{
    /// <summary>The second shop: its saplings and helpers for gold, then the third area for bananas.</summary>
    private static void BuildSecondShopPanel(SceneContext ctx)
    {
        var panel = PanelObject(ctx, "Shop2Canvas", "Shop2", "SECOND SHOP");
        var shop = panel.AddComponent(new Shop2 { textFx = SampleScene.PopupTemplate(ctx) });
        var looks = panel.AddComponent(new ShopEntries());
        shop.scroll = FillPages(ctx, panel, shop, looks);
        Button(ctx, panel, "Close", SpriteNames.Close, new Vector2(390, CloseY), new Vector2(70, 70), null, shop.OpenCloseShop);
        shop.adText = AdButton(ctx, panel, GoldVideo, Purchase.AdLabel(5, Purchase.GoldWord));
        ctx.Shared["Shop2"] = shop;
    }

    /// <summary>The third shop: saplings, helpers and Golwin, all for bananas.</summary>
    private static void BuildThirdShopPanel(SceneContext ctx)
    {
        var panel = PanelObject(ctx, "Shop3Canvas", "Shop3", "BANANA SHOP");
        var shop = panel.AddComponent(new Shop3 { textFx = SampleScene.PopupTemplate(ctx) });
        var looks = panel.AddComponent(new ShopEntries { inBananas = true });
        shop.scroll = FillPages(ctx, panel, shop, looks);
        Button(ctx, panel, "Close", SpriteNames.Close, new Vector2(390, CloseY), new Vector2(70, 70), null, shop.OpenCloseShop);
        shop.adText = AdButton(ctx, panel, BananaVideo, Shop3.AdLabel(5));
        ctx.Shared["Shop3"] = shop;
    }

    // The shop panels' common measures (reference pixels, from the panel's middle), with room for every
    // text at the largest text size: two rows of cells, the title above them, the advertisement below.
    private const float ShopPanelHeight = 760;

    /// <summary>
    /// The panels sit a little low in the view, their tops under the tutorial's banner, and lower still as
    /// larger text makes the banner taller (their foot above the notices at the text's own size).
    /// </summary>
    private static readonly Vector2 ShopPanelDrop = new(0, 30);
    private static readonly Vector2 ShopPanelMoves = new(0, 160);
    private const float PageHeight = 520;
    private const float CellY = 130;
    private const float CloseY = -340;
    private const float AdY = 322;
    private static readonly Vector2 TitleAt = new(0, -320);
    private static readonly Vector2 TitleSize = new(640, 76);
    private static readonly Vector2 AdSize = new(360, 104);
    private static readonly Vector2 AdLabelSize = new(340, 100);

    /// <summary>Which rewarded video an advertisement button asks for: gold or bananas.</summary>
    private const int GoldVideo = 0;
    private const int BananaVideo = 1;

    /// <summary>
    /// A panel's strip of pages, the shop's entries four to a page, behind a viewport one page wide,
    /// with the page buttons and the "more" hint; returns the strip's page turner.
    /// </summary>
    private static ScrollShop FillPages(SceneContext ctx, GameObject panel, ShopPanel shop, ShopEntries looks)
    {
        var level = ctx.Level;
        var rows = shop.Rows;
        var viewport = level.CreateObject("Viewport", panel.Transform);
        viewport.AddComponent(new UiImage { Size = new Vector2(ScrollShop.PageWidth, PageHeight), Color = Color.Clear, Offset = new Vector2(0, -5) });
        var strip = level.CreateObject("Strip", viewport.Transform);
        strip.AddComponent(new UiImage { Size = new Vector2(ScrollShop.PageWidth, PageHeight), Color = Color.Clear });

        var pages = (rows.Count + EntriesPerPage - 1) / EntriesPerPage;
        for (var p = 0; p < pages; p++)
        {
            var page = level.CreateObject("Page" + p.ToString(CultureInfo.InvariantCulture), strip.Transform);
            page.AddComponent(new UiImage { Size = new Vector2(ScrollShop.PageWidth, PageHeight), Color = Color.Clear, Offset = new Vector2(ScrollShop.PageWidth * p, 0) });
            for (var k = 0; k < EntriesPerPage && p * EntriesPerPage + k < rows.Count; k++)
            {
                var row = rows[p * EntriesPerPage + k];
                var cell = new Vector2(k % 2 == 0 ? -150 : 150, k < 2 ? -CellY : CellY);
                Stock(ctx, shop, row, Entry(ctx, page, row, cell, shop, looks));
            }
        }

        var more = Text(level, panel, "more", "more >>", new Vector2(300, 268), new Vector2(220, 48), 28, PriceColor);
        var scroll = strip.AddComponent(new ScrollShop { more = more.GameObject, min = 0, max = pages - 1 });
        Button(ctx, panel, "Previous", SpriteNames.ArrowLeft, new Vector2(-385, -5), new Vector2(70, 90), null, () => scroll.Move(-1));
        Button(ctx, panel, "Next", SpriteNames.ArrowRight, new Vector2(385, -5), new Vector2(70, 90), null, () => scroll.Move(1));
        return scroll;
    }

    /// <summary>The "WATCH AD" button at the panel's foot, asking for the gold or the banana video; returns its label.</summary>
    private static UiText AdButton(SceneContext ctx, GameObject panel, int video, string label)
    {
        var watchAd = Button(ctx, panel, "WatchAd", SpriteNames.Button, new Vector2(-220, AdY), AdSize, null,
            () => Ads.InitializeAds.Instance?.ShowRewardedVideo(video));
        return Text(ctx.Level, watchAd.GameObject, "Label", label, Vector2.Zero, AdLabelSize, 26, Color.White);
    }

    /// <summary>A shop panel on its own canvas, with its title; the shop's behaviour sits on the panel.</summary>
    private static GameObject PanelObject(SceneContext ctx, string canvasName, string name, string title)
    {
        var level = ctx.Level;
        var canvasObject = level.CreateObject(canvasName);
        canvasObject.AddComponent(new Canvas { SortOrder = 20 });
        var panel = level.CreateObject(name, canvasObject.Transform);
        panel.AddComponent(new UiImage { Size = new Vector2(860, ShopPanelHeight), Offset = ShopPanelDrop, MovesWithText = ShopPanelMoves, Sprite = Art(ctx, SpriteNames.PanelWood), PreserveAspect = false, BlocksPointer = true });
        panel.AddComponent(new FocusPanel());
        Text(level, panel, "Title", title, TitleAt, TitleSize, 48, Color.White);
        return panel;
    }

    private static Template? TreeTemplate(Template[]? trees, string kind) => trees == null ? null : Array.Find(trees, t => t.Name == kind);
}
