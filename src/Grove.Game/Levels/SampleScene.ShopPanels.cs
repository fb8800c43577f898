using System.Globalization;
using System.Numerics;
using Grove.Game.Levels.Art;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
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
        GrabHintLine(ctx.Level, panel, new Vector2(200, 345));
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
        GrabHintLine(ctx.Level, panel, new Vector2(200, 345));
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
        more.MovesWithText = new Vector2(0, 30);
        var scroll = strip.AddComponent(new ScrollShop { more = more.GameObject, min = 0, max = pages - 1 });
        scroll.previous = Button(ctx, panel, "Previous", SpriteNames.ArrowLeft, new Vector2(-385, -5), new Vector2(70, 90), null, () => scroll.Move(-1)).GameObject;
        scroll.next = Button(ctx, panel, "Next", SpriteNames.ArrowRight, new Vector2(385, -5), new Vector2(70, 90), null, () => scroll.Move(1)).GameObject;
        return scroll;
    }

    /// <summary>The "WATCH AD" button at the panel's foot, asking for the gold or the banana video; returns its label.</summary>
    private static UiText AdButton(SceneContext ctx, GameObject panel, int video, string label)
    {
        var watchAd = Button(ctx, panel, "WatchAd", SpriteNames.Button, new Vector2(-220, AdY), AdSize, null,
            () => Ads.InitializeAds.Instance?.ShowRewardedVideo(video));
        return Text(ctx.Level, watchAd.GameObject, "Label", label, Vector2.Zero, AdLabelSize, 26, Color.White);
    }

    /// <summary>
    /// The line at a panel's foot that says what grab does while it is open ("Space: Close the shop"),
    /// as the first shop has it; the panel hands it to the grab highlight whenever it shows.
    /// </summary>
    private static UiText GrabHintLine(Level level, GameObject panel, Vector2 offset) =>
        Text(level, panel, ShopPanel.GrabHintName, "", offset, new Vector2(420, 36), 24, new Color(1f, 0.95f, 0.8f));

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

    /// <summary>The size of a price's figures on an entry.</summary>
    private const float PriceSize = 30;

    /// <summary>
    /// One entry, drawn in a cell about 290 x 250: its picture, whose first child is the price label
    /// (it reads "SOLD" once sold) with the coin or banana beside the figures, its name, its line from
    /// the catalogue, and the button over all of it that passes the price to the entry's operation.
    /// </summary>
    private static UiImage Entry(SceneContext ctx, GameObject page, ForSale row, Vector2 cell, ShopPanel shop, ShopEntries looks, float nameSize = 24)
    {
        var level = ctx.Level;
        var price = row.Price;
        var buy = Operation(shop, row.Operation);
        var go = level.CreateObject(row.Entry, page.Transform);
        var image = go.AddComponent(new UiImage { Sprite = Art(ctx, row.Picture), Size = new Vector2(90, 90), Offset = cell + new Vector2(0, -80), GrowsWithText = new Vector2(-0.6f), MovesWithText = new Vector2(0, -33) });
        var figures = GameUI.Counter(price);
        var label = Text(level, go, "Price", figures, new Vector2(0, 178), new Vector2(260, 48), PriceSize, ShopEntries.PriceColor);
        label.GrowsWithText = new Vector2(0, 0.5f);
        label.MovesWithText = new Vector2(0, 43);
        CurrencyMark(ctx, label.GameObject, row.Currency, figures, PriceSize);
        looks.Add(label, price, row.InBananas);
        var nameText = Text(level, go, "Name", row.Label, new Vector2(0, 70), new Vector2(300, 40), nameSize, Color.White);
        nameText.GrowsWithText = new Vector2(0, 0.5f);
        nameText.MovesWithText = new Vector2(0, -27);
        var line = Text(level, go, "Description", EntryText.OnPanel(row), new Vector2(0, 122), new Vector2(296, 68), 19, DescriptionColor);
        // Larger text wraps the line onto a third row: its box grows, the picture shrinks to make room.
        line.GrowsWithText = new Vector2(0, 0.6f);
        line.MovesWithText = new Vector2(0, 8);
        var button = level.CreateObject("Buy", go.Transform);
        button.AddComponent(new UiButton { Size = new Vector2(290, 250), Offset = new Vector2(0, 75) }).Bind(p =>
        {
            looks.Pressed(label, p);
            buy(p);
        }, price, row.Entry);
        return image;
    }

    private static readonly Color DescriptionColor = new(0.95f, 0.92f, 0.85f);

    /// <summary>
    /// The coin or the banana just left of a centred amount of <paramref name="size"/> (the built-in
    /// font's figures are about three fifths of the size wide), as the amount's child, so it shakes with it.
    /// </summary>
    internal static UiImage CurrencyMark(SceneContext ctx, GameObject amount, Currency currency, string figures, float size)
    {
        var icon = ctx.Level.CreateObject(ShopEntries.MarkName, amount.Transform);
        var width = figures.Length * size * 0.6f;
        return icon.AddComponent(new UiImage
        {
            Sprite = Art(ctx, CurrencyIcon(currency)), Size = new Vector2(size, size), Offset = new Vector2(-width / 2 - 6 - size / 2, 0),
        });
    }

    /// <summary>The picture that stands for a currency beside its amounts.</summary>
    public static string CurrencyIcon(Currency currency) => currency == Currency.Bananas ? SpriteNames.IconBanana : SpriteNames.IconCoin;

    /// <summary>How high above the ground a barrier's hint floats: above the player's own grab hint.</summary>
    private const float BarrierHintHeight = 3.6f;

    /// <summary>
    /// The hint over a fence or gate that says what opens it, on a dark backing: the line, and under it
    /// the opening entry's price with its currency mark. Hidden until the player comes near.
    /// </summary>
    private static void BarrierHintOn(SceneContext ctx, GameObject barrier, ForSale opener, string line)
    {
        var level = ctx.Level;
        var shown = level.CreateObject("Hint", barrier.Transform);
        shown.Transform.LocalPosition = new Vector2(0, BarrierHintHeight);
        var words = level.CreateObject("Line", shown.Transform).AddComponent(new WorldText { Text = line, Size = 0.3f, Color = new Color(1f, 0.97f, 0.8f), SortingOrder = 110 });
        var priceObject = level.CreateObject("Price", shown.Transform);
        priceObject.Transform.LocalPosition = new Vector2(0.2f, -0.42f);
        var price = priceObject.AddComponent(new WorldText { Size = 0.34f, Color = ShopEntries.PriceColor, SortingOrder = 110 });
        var icon = Art(ctx, CurrencyIcon(opener.Currency));
        var markObject = level.CreateObject(ShopEntries.MarkName, priceObject.Transform);
        markObject.Transform.LocalScale = new Vector2(0.36f / icon.WorldSize.X, 0.36f / icon.WorldSize.Y);
        var mark = markObject.AddComponent(new SpriteRenderer { Sprite = icon, SortingLayer = WorldMarks.Layer, SortingOrder = 40 });
        var back = level.CreateObject("Backing", shown.Transform);
        back.Transform.LocalPosition = new Vector2(0, -0.2f);
        var panel = Art(ctx, SpriteNames.PanelDark);
        // The built-in font's letters are about three fifths of the text's size wide.
        back.Transform.LocalScale = new Vector2((line.Length * 0.3f * 0.55f + 0.4f) / panel.WorldSize.X, 1.0f / panel.WorldSize.Y);
        back.AddComponent(new SpriteRenderer { Sprite = panel, Color = new Color(1, 1, 1, 0.8f), SortingLayer = WorldMarks.Layer, SortingOrder = 30 });
        barrier.AddComponent(new BarrierHint { opener = opener, line = line, shown = shown, words = words, price = price, mark = mark });
    }

    /// <summary>The hints over the fence before the second area and the gate before the third.</summary>
    private static void BarrierHints(SceneContext ctx, GameObject fence, GameObject gate)
    {
        BarrierHintOn(ctx, fence, Catalogue.Entry(Counter.First, "New Area"), "Second area: buy it at the first shop");
        BarrierHintOn(ctx, gate, Catalogue.Entry(Counter.Second, "Third Area (bananas)"), "Third area: buy it at the second shop");
    }

    private static Template? TreeTemplate(Template[]? trees, string kind) => trees == null ? null : Array.Find(trees, t => t.Name == kind);
}
