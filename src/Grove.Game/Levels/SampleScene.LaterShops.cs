/*
 * Builds the shop panels of the second and third areas. Each builder makes a panel on its own
 * canvas, puts the shop's behaviour on it with the templates it sells, and describes the goods as
 * rows whose callbacks are the shop's own methods. FillPages turns the rows into entries, then the
 * close and ad buttons are added and the shop is published in ctx.Shared. The tree list and the
 * "helper." templates are looked up by name while building, so they must be shared beforehand.
 */
using System.Numerics;
using Grove.Game.Levels.Art;
using Grove.Game.Shops;
using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>The second and third areas' shop panels: the same pages, entries and buttons as the first shop's.</summary>
internal static partial class ShopLevelData
{
    /// <summary>The second shop: its saplings and helpers for gold, then the third area for bananas.</summary>
    private static void BuildSecondShopPanel(SceneContext ctx)
    {
        var panel = PanelObject(ctx, "Shop2Canvas", "Shop2", "SECOND SHOP");
        var trees = ctx.Find<Template[]>("allTrees");
        // The shop has to exist before the rows, because they bind its BuyTree, BuyCharacter and
        // BuyNewArea methods.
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
        // The first string names the item and the price comes from the same constants the shops
        // and tuning hold. Rows for helpers and the area also carry a callback that stores a value
        // from the entry in a field of the shop; tree rows need none. Only the last row sets
        // InBananas, since everything else here costs gold.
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
        // FillPages takes the finished rows, so a new item needs its row above as well as a
        // template on the shop.
        shop.scroll = FillPages(ctx, panel, rows, looks);
        Button(ctx, panel, "Close", SpriteNames.Close, new Vector2(390, -280), new Vector2(70, 70), null, shop.OpenCloseShop);
        // The 5 goes into the label's text, together with the word for gold.
        shop.adText = AdButton(ctx, panel, GoldVideo, Purchase.AdLabel(5, Purchase.GoldWord));
        ctx.Shared["Shop2"] = shop;
    }

    /// <summary>The third shop: saplings, helpers and Golwin, all for bananas.</summary>
    private static void BuildThirdShopPanel(SceneContext ctx)
    {
        var panel = PanelObject(ctx, "Shop3Canvas", "Shop3", "BANANA SHOP");
        var trees = ctx.Find<Template[]>("allTrees");
        // Tree names must match the template names exactly. This shop's banana field takes
        // "BananaFruit", while the second shop's field of the same name takes "Banana", a
        // different template.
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
        // Bananas are set for the whole list here, so no row needs its own InBananas flag.
        var looks = panel.AddComponent(new ShopEntries { inBananas = true });
        // The fields that keep the entries have the second shop's names: BananaMan's goes to
        // ruskoDr, Pellam's to corvaneSr, Quillan's to merrowSr and TreeMan's to ostrelSr. Keep
        // these pairs in step with the code in Shop3 that reads them. Golwin's purchase takes no
        // argument, so a lambda drops the one the row passes.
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
        // Uses Shop3's own label method, which takes just the number, and the banana video in
        // place of the gold one.
        shop.adText = AdButton(ctx, panel, BananaVideo, Shop3.AdLabel(5));
        ctx.Shared["Shop3"] = shop;
    }

    /// <summary>A shop panel on its own canvas, with its title; the shop's behaviour sits on the panel.</summary>
    private static GameObject PanelObject(SceneContext ctx, string canvasName, string name, string title)
    {
        var level = ctx.Level;
        var canvasObject = level.CreateObject(canvasName);
        // Order 20 puts the shop above the HUD at 0 and the grab and drop buttons at 5.
        canvasObject.AddComponent(new Canvas { SortOrder = 20 });
        var panel = level.CreateObject(name, canvasObject.Transform);
        // The wood is stretched to fill 860 by 640, and it blocks the pointer so that a press on
        // the panel does not reach what lies behind.
        panel.AddComponent(new UiImage { Size = new Vector2(860, 640), Sprite = Art(ctx, SpriteNames.PanelWood), PreserveAspect = false, BlocksPointer = true });
        Text(level, panel, "Title", title, new Vector2(0, -240), new Vector2(500, 60), 48, Color.White);
        // Returns the panel, not the canvas, so the callers' components and buttons are attached
        // to the panel.
        return panel;
    }

    /// <summary>
    /// Gives null both when there is no tree list and when no template has that name, so a missing
    /// tree does not stop the panel from being built.
    /// </summary>
    private static Template? TreeTemplate(Template[]? trees, string kind) => trees == null ? null : Array.Find(trees, t => t.Name == kind);
}
