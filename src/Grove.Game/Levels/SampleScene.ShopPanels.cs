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
        var trees = ctx.Find<Template[]>("allTrees");
        var shop = panel.AddComponent(new Shop2
        {
            pink = TreeTemplate(trees, "Sakura"),
            blue = TreeTemplate(trees, "Blue"),
            orange = TreeTemplate(trees, "Orange"),
            banana = TreeTemplate(trees, "Banana"),
            rusko = ctx.Find<Template>("helper.Rusko"),
            corvane = ctx.Find<Template>("helper.Corvane"),
            merrow = ctx.Find<Template>("helper.Merrow"),
            ostrel = ctx.Find<Template>("helper.Ostrel"),
            textFx = SampleScene.PopupTemplate(ctx),
        });
        var looks = panel.AddComponent(new ShopEntries());
        var rows = new ShopRow[]
        {
            new("Sakura", SpriteNames.Sakura, Tuning.PinkSaplingPrice, shop.BuyTree),
            new("Blue", SpriteNames.Blue, Shop2.BluePrice, shop.BuyTree),
            new("Orange", SpriteNames.Orange, Shop2.OrangePrice, shop.BuyTree),
            new("Banana", SpriteNames.Banana, Shop2.BananaPrice, shop.BuyTree),
            new("Rusko", SpriteNames.Head(SpriteNames.Rusko), Shop2.RuskoPrice, shop.BuyCharacter, e => shop.ruskoDr = e),
            new("Corvane", SpriteNames.Head(SpriteNames.Corvane), Shop2.CorvanePrice, shop.BuyCharacter, e => shop.corvaneSr = e),
            new("Merrow", SpriteNames.Head(SpriteNames.Merrow), Shop2.MerrowPrice, shop.BuyCharacter, e => shop.merrowSr = e),
            new("Ostrel", SpriteNames.Head(SpriteNames.Ostrel), Shop2.OstrelPrice, shop.BuyCharacter, e => shop.ostrelSr = e),
            new("Third Area (bananas)", SpriteNames.IconArea, Tuning.ThirdAreaPrice, shop.BuyNewArea, e => shop.thirdSr = e, InBananas: true),
        };
        shop.scroll = FillPages(ctx, panel, rows, looks);
        Button(ctx, panel, "Close", SpriteNames.Close, new Vector2(390, -280), new Vector2(70, 70), null, shop.OpenCloseShop);
        shop.adText = AdButton(ctx, panel, GoldVideo, Purchase.AdLabel(5, Purchase.GoldWord));
        ctx.Shared["Shop2"] = shop;
    }

    /// <summary>The third shop: saplings, helpers and Golwin, all for bananas.</summary>
    private static void BuildThirdShopPanel(SceneContext ctx)
    {
        var panel = PanelObject(ctx, "Shop3Canvas", "Shop3", "BANANA SHOP");
        var trees = ctx.Find<Template[]>("allTrees");
        var shop = panel.AddComponent(new Shop3
        {
            banana = TreeTemplate(trees, "BananaFruit"),
            milk = TreeTemplate(trees, "Milk"),
            broccoli = TreeTemplate(trees, "Broccoli"),
            pizza = TreeTemplate(trees, "Pizza"),
            bananaMan = ctx.Find<Template>("helper.BananaMan"),
            pellam = ctx.Find<Template>("helper.Pellam"),
            quillan = ctx.Find<Template>("helper.Quillan"),
            treeMan = ctx.Find<Template>("helper.TreeMan"),
            textFx = SampleScene.PopupTemplate(ctx),
        });
        var looks = panel.AddComponent(new ShopEntries { inBananas = true });
        var rows = new ShopRow[]
        {
            new("BananaFruit", SpriteNames.BananaFruit, Tuning.BananaSaplingPrice, shop.BuyTree),
            new("Milk", SpriteNames.Milk, Shop3.MilkPrice, shop.BuyTree),
            new("Broccoli", SpriteNames.Broccoli, Shop3.BroccoliPrice, shop.BuyTree),
            new("Pizza", SpriteNames.Pizza, Shop3.PizzaPrice, shop.BuyTree),
            new("BananaMan", SpriteNames.Head(SpriteNames.BananaMan), Shop3.BananaManPrice, shop.BuyCharacter, e => shop.ruskoDr = e),
            new("Pellam", SpriteNames.Head(SpriteNames.Pellam), Shop3.PellamPrice, shop.BuyCharacter, e => shop.corvaneSr = e),
            new("Quillan", SpriteNames.Head(SpriteNames.Quillan), Shop3.QuillanPrice, shop.BuyCharacter, e => shop.merrowSr = e),
            new("TreeMan", SpriteNames.Head(SpriteNames.TreeMan), Shop3.TreeManPrice, shop.BuyCharacter, e => shop.ostrelSr = e),
            new("Golwin", SpriteNames.Head(SpriteNames.Golwin), Shop3.GolwinPrice, _ => shop.BuyTarrow(), e => shop.golwinSr = e),
        };
        shop.scroll = FillPages(ctx, panel, rows, looks);
        Button(ctx, panel, "Close", SpriteNames.Close, new Vector2(390, -280), new Vector2(70, 70), null, shop.OpenCloseShop);
        shop.adText = AdButton(ctx, panel, BananaVideo, Shop3.AdLabel(5));
        ctx.Shared["Shop3"] = shop;
    }

    /// <summary>Which rewarded video an advertisement button asks for: gold or bananas.</summary>
    private const int GoldVideo = 0;
    private const int BananaVideo = 1;

    /// <summary>
    /// One row of a paged shop: the entry's name, picture and price, the buy operation its button calls
    /// with the price, where the shop keeps the entry's picture, and whether the price is in bananas
    /// when the panel's prices are not.
    /// </summary>
    private sealed record ShopRow(string Name, string Picture, int Price, Action<int> Buy, Action<UiImage>? Keep = null, bool? InBananas = null);

    /// <summary>
    /// A panel's strip of pages, four entries to a page, behind a viewport one page wide, with the
    /// page buttons and the "more" hint; returns the strip's page turner.
    /// </summary>
    private static ScrollShop FillPages(SceneContext ctx, GameObject panel, IReadOnlyList<ShopRow> rows, ShopEntries looks)
    {
        var level = ctx.Level;
        var viewport = level.CreateObject("Viewport", panel.Transform);
        viewport.AddComponent(new UiImage { Size = new Vector2(ScrollShop.PageWidth, 420), Color = Color.Clear, Offset = new Vector2(0, -5) });
        var strip = level.CreateObject("Strip", viewport.Transform);
        strip.AddComponent(new UiImage { Size = new Vector2(ScrollShop.PageWidth, 420), Color = Color.Clear });

        var pages = (rows.Count + EntriesPerPage - 1) / EntriesPerPage;
        for (var p = 0; p < pages; p++)
        {
            var page = level.CreateObject("Page" + p.ToString(CultureInfo.InvariantCulture), strip.Transform);
            page.AddComponent(new UiImage { Size = new Vector2(ScrollShop.PageWidth, 420), Color = Color.Clear, Offset = new Vector2(ScrollShop.PageWidth * p, 0) });
            for (var k = 0; k < EntriesPerPage && p * EntriesPerPage + k < rows.Count; k++)
            {
                var row = rows[p * EntriesPerPage + k];
                var cell = new Vector2(k % 2 == 0 ? -150 : 150, k < 2 ? -105 : 105);
                var image = Entry(ctx, page, row.Name, row.Picture, row.Price, cell, row.Buy, looks, row.InBananas);
                row.Keep?.Invoke(image);
            }
        }

        var more = Text(level, panel, "more", "more >>", new Vector2(300, 230), new Vector2(200, 36), 28, PriceColor);
        var scroll = strip.AddComponent(new ScrollShop { more = more.GameObject, min = 0, max = pages - 1 });
        Button(ctx, panel, "Previous", SpriteNames.ArrowLeft, new Vector2(-385, -5), new Vector2(70, 90), null, () => scroll.Move(-1));
        Button(ctx, panel, "Next", SpriteNames.ArrowRight, new Vector2(385, -5), new Vector2(70, 90), null, () => scroll.Move(1));
        return scroll;
    }

    /// <summary>The "WATCH AD" button at the panel's foot, asking for the gold or the banana video; returns its label.</summary>
    private static UiText AdButton(SceneContext ctx, GameObject panel, int video, string label)
    {
        var watchAd = Button(ctx, panel, "WatchAd", SpriteNames.Button, new Vector2(-220, 268), new Vector2(340, 96), null,
            () => Ads.InitializeAds.Instance?.ShowRewardedVideo(video));
        return Text(ctx.Level, watchAd.GameObject, "Label", label, Vector2.Zero, new Vector2(320, 90), 26, Color.White);
    }

    /// <summary>A shop panel on its own canvas, with its title; the shop's behaviour sits on the panel.</summary>
    private static GameObject PanelObject(SceneContext ctx, string canvasName, string name, string title)
    {
        var level = ctx.Level;
        var canvasObject = level.CreateObject(canvasName);
        canvasObject.AddComponent(new Canvas { SortOrder = 20 });
        var panel = level.CreateObject(name, canvasObject.Transform);
        panel.AddComponent(new UiImage { Size = new Vector2(860, 640), Sprite = Art(ctx, SpriteNames.PanelWood), PreserveAspect = false, BlocksPointer = true });
        panel.AddComponent(new FocusPanel());
        Text(level, panel, "Title", title, new Vector2(0, -240), new Vector2(500, 60), 48, Color.White);
        return panel;
    }

    private static Template? TreeTemplate(Template[]? trees, string kind) => trees == null ? null : Array.Find(trees, t => t.Name == kind);
}
