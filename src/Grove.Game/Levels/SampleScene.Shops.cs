using System.Numerics;
using Grove.Game.Levels.Art;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    static partial void BuildShops(SceneContext ctx) => ShopLevelData.Build(ctx);
}

/// <summary>The shops' part of the game level, kept apart so its helpers share no names with the other builders.</summary>
internal static partial class ShopLevelData
{
    /// <summary>The scale of the world's shovel and can: half the player's, as in the hand.</summary>
    public const float ToolScale = 0.5f;

    /// <summary>Entries per page of a shop's strip.</summary>
    private const int EntriesPerPage = 4;

    private static readonly Color PriceColor = new(1f, 0.85f, 0.3f);

    /// <summary>
    /// The keepers at their shops, the upgrade keeper and the growth visitors (hidden until bought),
    /// the barriers before the second and third areas, the world's shovel and watering can, the first
    /// shop's panel and the pause menu.
    /// </summary>
    public static void Build(SceneContext ctx)
    {
        var level = ctx.Level;
        var keeper = Keeper(ctx, "Shopkeeper", SpriteNames.Shopkeeper, ShopTuning.ShopkeeperX, true);
        keeper.AddComponent(new Shopkeeper());
        Keeper(ctx, "ShopKeeper2", SpriteNames.ShopKeeper2, ShopTuning.ShopKeeper2X, true).AddComponent(new ShopKeeper2());
        Keeper(ctx, "ShopKeeper3", SpriteNames.ShopKeeper3, ShopTuning.ShopKeeper3X, true).AddComponent(new ShopKeeper3());

        // Kestin stays active until his first frame, so that he registers at creation; then he hides unless bought.
        var kestin = Keeper(ctx, "Kestin", SpriteNames.Kestin, ShopTuning.KestinX, true);
        kestin.AddComponent(new Kestin());
        kestin.AddComponent(new SpawnKestin());

        var tarrow = Keeper(ctx, "Tarrow", SpriteNames.Tarrow, ShopTuning.TarrowX, false);
        var golwin = Keeper(ctx, "Golwin", SpriteNames.Golwin, ShopTuning.GolwinX, false);
        var blocker = Barrier(ctx, "blocker", SpriteNames.Blocker, ShopTuning.BlockerX);
        blocker.AddComponent(new OpenFenceWhenRemoved());
        var blocker2 = Barrier(ctx, "blocker2", SpriteNames.Blocker2, ShopTuning.Blocker2X);
        BarrierHints(ctx, blocker, blocker2);

        var spawner = level.CreateObject("SpawnObjects");
        spawner.AddComponent(new SpawnObjects { kestin = kestin, tarrow = tarrow, blocker = blocker, blocker2 = blocker2, golwin = golwin });

        var shovel = Tool(ctx, "Shovel", SpriteNames.Shovels, ShopTuning.ShovelX);
        shovel.AddComponent(new Shovel { shovels = Sprites(ctx, SpriteNames.Shovels) });
        var can = Tool(ctx, "WateringCan", SpriteNames.WateringCans, ShopTuning.WateringCanX);
        can.AddComponent(new Watering { waterings = Sprites(ctx, SpriteNames.WateringCans) });
        ctx.Shared["Shovel"] = shovel;
        ctx.Shared["WateringCan"] = can;

        BuildShopPanel(ctx);
        BuildUpgradePanel(ctx);
        BuildSecondShopPanel(ctx);
        BuildThirdShopPanel(ctx);
        BuildPauseMenu(ctx);

        // The saplings kept from the last game come back after every shop and keeper is in place.
        var loose = level.CreateObject("LooseSaplings");
        loose.AddComponent(new LooseSaplings
        {
            allTrees = ctx.Get<Template[]>("allTrees"),
            groundTop = SampleScene.GroundTop,
            leftWall = SampleScene.LeftWallX,
            rightWall = SampleScene.RightWallX,
            ceiling = SampleScene.GroundTop + SampleScene.WallHeight,
        });
    }

    private static Sprite Art(SceneContext ctx, string name) => ctx.Assets.SpriteOrWhite(name);

    private static Sprite?[] Sprites(SceneContext ctx, IReadOnlyList<string> names)
    {
        var sprites = new Sprite?[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            sprites[i] = Art(ctx, names[i]);
        }

        return sprites;
    }

    /// <summary>A character standing on the ground: a keeper at a shop, or a visitor.</summary>
    private static GameObject Keeper(SceneContext ctx, string name, string look, float x, bool active)
    {
        var go = ctx.Level.CreateObject(name);
        go.Transform.Position = new Vector2(x, SampleScene.GroundTop);
        DrawCharacter(ctx, go, look);
        go.SetActive(active);
        return go;
    }

    /// <summary>Legs, torso, head and arms from the atlas's rig parts of <paramref name="look"/>, joined where the art draws them.</summary>
    private static void DrawCharacter(SceneContext ctx, GameObject character, string look)
    {
        var shade = new Color(0.78f, 0.78f, 0.82f);

        void Part(string name, Vector2 at, string sprite, int order, Color color)
        {
            var go = ctx.Level.CreateObject(name, character.Transform);
            go.Transform.LocalPosition = at;
            go.AddComponent(new SpriteRenderer { Sprite = Art(ctx, sprite), Color = color, SortingLayer = SortingLayers.Keepers, SortingOrder = order });
        }

        Part("ArmBack", CharacterRig.Shoulder + new Vector2(-1f / 32f, 0), SpriteNames.Arm(look), 0, shade);
        Part("LegBack", CharacterRig.Hip + new Vector2(-CharacterRig.LegSpread, 0), SpriteNames.Leg(look), 1, shade);
        Part("LegFront", CharacterRig.Hip + new Vector2(CharacterRig.LegSpread, 0), SpriteNames.Leg(look), 2, Color.White);
        Part("Torso", CharacterRig.Hip, SpriteNames.Torso(look), 3, Color.White);
        Part("Head", CharacterRig.Neck, SpriteNames.Head(look), 4, Color.White);
        Part("Arm", CharacterRig.Shoulder, SpriteNames.Arm(look), 5, Color.White);
    }

    /// <summary>A solid gate across the strip that nothing walks through until it is removed.</summary>
    private static GameObject Barrier(SceneContext ctx, string name, string sprite, float x)
    {
        var go = ctx.Level.CreateObject(name);
        go.Transform.Position = new Vector2(x, SampleScene.GroundTop);
        var picture = Art(ctx, sprite);
        // Drawn behind the keepers and all that moves, as the walls are: a sapling lying against it shows.
        go.AddComponent(new SpriteRenderer { Sprite = picture, SortingLayer = "Background1", SortingOrder = 10 });
        go.AddComponent(new Body { Type = BodyType.Static });
        // Much taller than the picture, so that nothing thrown sails over it.
        go.AddComponent(new BoxShape { Size = new Vector2(1f, 12f), Offset = new Vector2(0, 6f) });
        return go;
    }

    /// <summary>
    /// A tool lying on the ground: its picture, its own body and box, and as first child the trigger
    /// that brings it within the player's reach. A tool in the hand is half the size of the character
    /// holding it, so the tool itself is that size wherever it is, and its picture (a child drawn at
    /// twice the tool's scale) shows at the same size lying, held and thrown.
    /// </summary>
    private static GameObject Tool(SceneContext ctx, string label, IReadOnlyList<string> looks, float x)
    {
        var equipment = Layers.IndexOf("Equipment");
        var sprite = Art(ctx, looks[0]);
        var grow = 1f / ToolScale;
        var size = new Vector2(MathF.Max(sprite.WorldSize.X, 0.4f), MathF.Max(sprite.WorldSize.Y, 0.4f)) * grow;
        var go = ctx.Level.CreateObject(label);
        go.Label = label;
        go.Layer = equipment;
        go.Transform.Position = new Vector2(x, SampleScene.GroundTop + 1f);
        go.Transform.LocalScale = new Vector2(ToolScale, ToolScale);

        var reach = ctx.Level.CreateObject("Pickup", go.Transform);
        reach.Layer = equipment;
        reach.AddComponent(new BoxShape { Size = size * 1.5f, IsTrigger = true });

        var picture = ctx.Level.CreateObject("Picture", go.Transform);
        picture.Transform.LocalScale = new Vector2(grow, grow);
        // Below the characters and loose saplings on the same layer: a sapling landing on a tool shows.
        picture.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "Default", SortingOrder = -1 });
        go.AddComponent(new Body { Type = BodyType.Dynamic, Interpolate = true });
        // The picture hangs from its grip (where the hand holds it), so the solid box sits on the
        // picture, not on the grip, and the tool lies on the grass rather than in it.
        go.AddComponent(new BoxShape { Size = size, Offset = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * sprite.WorldSize * grow });
        return go;
    }

    /// <summary>The first shop's panel: its pages of entries, page buttons, the advertisement button and the close button.</summary>
    private static void BuildShopPanel(SceneContext ctx)
    {
        var level = ctx.Level;
        var canvasObject = level.CreateObject("ShopCanvas");
        canvasObject.AddComponent(new Canvas { SortOrder = 20 });

        var panel = level.CreateObject("Shop", canvasObject.Transform);
        panel.AddComponent(new UiImage { Size = new Vector2(860, ShopPanelHeight), Offset = ShopPanelDrop, MovesWithText = ShopPanelMoves, Sprite = Art(ctx, SpriteNames.PanelWood), PreserveAspect = false, BlocksPointer = true });
        panel.AddComponent(new FocusPanel());
        var shop = panel.AddComponent(new Shop { textFx = SampleScene.PopupTemplate(ctx) });
        var looks = panel.AddComponent(new ShopEntries());

        Text(level, panel, "Title", "SHOP", TitleAt, TitleSize, 48, Color.White);

        shop.scroll = FillPages(ctx, panel, shop, looks);

        Button(ctx, panel, "Close", SpriteNames.Close, new Vector2(390, CloseY), new Vector2(70, 70), null, shop.OpenCloseShop);
        shop.adText = AdButton(ctx, panel, GoldVideo, Shop.AdLabel(5));

        // What grab does while the panel is open (take a sapling lying by the keeper, or close the shop).
        var hint = Text(level, panel, "GrabHint", "", new Vector2(200, 345), new Vector2(420, 40), 24, new Color(1f, 0.95f, 0.8f));
        if (ctx.Find<GameObject>("GrabHighlight")?.GetComponent<GrabHighlight>() is { } highlight)
        {
            highlight.panelHint = hint;
        }
        ctx.Shared["Shop"] = shop;
    }

    /// <summary>Kestin's upgrade shop: five entries on one page, the advertisement button and the close button.</summary>
    private static void BuildUpgradePanel(SceneContext ctx)
    {
        var level = ctx.Level;
        var canvasObject = level.CreateObject("UpgradeCanvas");
        canvasObject.AddComponent(new Canvas { SortOrder = 20 });
        var panel = level.CreateObject("KestinShop", canvasObject.Transform);
        panel.AddComponent(new UiImage { Size = new Vector2(1000, ShopPanelHeight), Offset = ShopPanelDrop, MovesWithText = ShopPanelMoves, Sprite = Art(ctx, SpriteNames.PanelWood), PreserveAspect = false, BlocksPointer = true });
        panel.AddComponent(new FocusPanel());
        var shop = panel.AddComponent(new KestinShop { textFx = SampleScene.PopupTemplate(ctx) });
        var looks = panel.AddComponent(new ShopEntries());
        Text(level, panel, "Title", "UPGRADES", TitleAt, TitleSize, 48, Color.White);

        var page = level.CreateObject("Page0", panel.Transform);
        page.AddComponent(new UiImage { Size = new Vector2(960, PageHeight), Color = Color.Clear, Offset = new Vector2(0, -5) });
        var rows = shop.Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            // Three entries above, two below.
            var cell = i < 3 ? new Vector2(-310 + 310 * i, -CellY) : new Vector2(-155 + 310 * (i - 3), CellY);
            // The upgrades' names are long: a smaller size keeps each on one line at the largest text size.
            Stock(ctx, shop, rows[i], Entry(ctx, page, rows[i], cell, shop, looks, nameSize: 19));
        }

        Button(ctx, panel, "Close", SpriteNames.Close, new Vector2(460, CloseY), new Vector2(70, 70), null, shop.OpenCloseShop);
        var watchAd = Button(ctx, panel, "WatchAd", SpriteNames.Button, new Vector2(-300, AdY), AdSize, null,
            () => Ads.InitializeAds.Instance?.ShowRewardedVideo(0));
        shop.adText = Text(level, watchAd.GameObject, "Label", Shop.AdLabel(5), Vector2.Zero, AdLabelSize, 26, Color.White);
        GrabHintLine(level, panel, new Vector2(200, 345));
        ctx.Shared["KestinShop"] = shop;
    }

    /// <summary>The shop operation an entry's button calls.</summary>
    private static Action<int> Operation(ShopPanel shop, ShopOperation operation) => (shop, operation) switch
    {
        (AreaShop s, ShopOperation.BuyTree) => s.BuyTree,
        (AreaShop s, ShopOperation.BuyCharacter) => s.BuyCharacter,
        (Shop s, ShopOperation.BuyShovel) => s.BuyShovel,
        (Shop s, ShopOperation.BuyWatering) => s.BuyWatering,
        (Shop s, ShopOperation.BuyTarrow) => _ => s.BuyTarrow(),
        (Shop3 s, ShopOperation.BuyTarrow) => _ => s.BuyTarrow(),
        (Shop s, ShopOperation.BuyNewArea) => s.BuyNewArea,
        (Shop2 s, ShopOperation.BuyNewArea) => s.BuyNewArea,
        (KestinShop s, ShopOperation.BuyUpgrade) => s.BuyUpgrade,
        _ => throw new InvalidOperationException($"The {shop.Counter} shop has no {operation}."),
    };

    /// <summary>Hands the shop its entry's picture and the template the entry's purchase brings.</summary>
    private static void Stock(SceneContext ctx, ShopPanel shop, ForSale row, UiImage entry)
    {
        var template = row.Template == null ? null
            : row.Kind == SaleKind.Sapling ? TreeTemplate(ctx.Find<Template[]>("allTrees"), row.Template)
            : row.Kind == SaleKind.Helper ? ctx.Find<Template>("helper." + row.Template)
            : null;
        shop.Stock(row, entry, template);
    }

    private static UiText Text(Level level, GameObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color)
    {
        var go = level.CreateObject(name, parent.Transform);
        return go.AddComponent(new UiText { Text = text, Offset = offset, Size = size, FontSize = fontSize, Color = color });
    }

    /// <summary>A button with a picture and an optional caption.</summary>
    private static UiButton Button(SceneContext ctx, GameObject parent, string name, string picture, Vector2 offset, Vector2 size, string? caption, Action action,
        Vector2? anchor = null)
    {
        var level = ctx.Level;
        var at = anchor ?? new Vector2(0.5f, 0.5f);
        var go = level.CreateObject(name, parent.Transform);
        go.AddComponent(new UiImage { Sprite = Art(ctx, picture), Anchor = at, Pivot = at, Offset = offset, Size = size, PreserveAspect = false });
        var button = go.AddComponent(new UiButton { Anchor = at, Pivot = at, Offset = offset, Size = size });
        button.Bind(action, name);
        if (caption != null)
        {
            level.CreateObject("Label", go.Transform).AddComponent(new UiText { Text = caption, Size = size, FontSize = 34 });
        }

        return button;
    }

    /// <summary>The pause menu's panel and the on-screen pause button in the top right corner.</summary>
    private static void BuildPauseMenu(SceneContext ctx)
    {
        var level = ctx.Level;
        var canvasObject = level.CreateObject("PauseCanvas");
        canvasObject.AddComponent(new Canvas { SortOrder = 30 });
        Button(ctx, canvasObject, "PauseButton", SpriteNames.Pause, new Vector2(-30, 30), new Vector2(110, 110), null,
            () => PauseManager.Instance?.OpenClose(), new Vector2(1, 0));

        // Active in the level data: the menu closes itself on its first frame.
        var panel = level.CreateObject("PauseMenu", canvasObject.Transform);
        // Under the tutorial's banner, lower as larger text makes the banner taller; room for one more row.
        panel.AddComponent(new UiImage
        {
            Size = new Vector2(620, 760), Offset = new Vector2(0, 30), MovesWithText = new Vector2(0, 160), Sprite = Art(ctx, SpriteNames.PanelDark),
            PreserveAspect = false, BlocksPointer = true,
        });
        panel.AddComponent(new FocusPanel());
        var pause = panel.AddComponent(new PauseManager());

        // The game dims behind the open menu, and nothing under it takes the pointer.
        var shade = level.CreateObject("Shade", panel.Transform);
        shade.AddComponent(new UiImage { Size = new Vector2(8000, 6000), Color = new Color(0, 0, 0, 0.35f), BlocksPointer = true, Order = -1 });

        Text(level, panel, "Title", "PAUSED", new Vector2(0, -320), new Vector2(400, 80), 52, Color.White);
        var settings = ctx.Find<SettingsPanel>("Settings");
        var stats = StatsLevelData.Build(level, ctx.Assets);
        var rows = new (string Name, string Caption, Action Action)[]
        {
            ("Resume", "Resume", pause.OpenClose),
            ("Save", "Save", pause.SaveGame),
            ("Exit", "Save & Exit", pause.Exit),
            ("MuteMusic", PauseManager.SwitchCaption("Music", true), pause.MuteMusic),
            ("MuteSfx", PauseManager.SwitchCaption("Sound", true), pause.MuteSfx),
            ("Settings", "Settings", () => (settings ?? SettingsPanel.Instance)?.Open()),
            ("Stats", "Stats", stats.Open),
        };
        var captions = new UiText?[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var button = Button(ctx, panel, rows[i].Name, SpriteNames.Button, new Vector2(0, -230 + 90 * i), new Vector2(420, 82), rows[i].Caption, rows[i].Action);
            captions[i] = button.GameObject.Find("Label")?.GetComponent<UiText>();
        }

        pause.switchOn = Art(ctx, SpriteNames.Button);
        pause.switchOff = Art(ctx, SpriteNames.ButtonGrey);
        pause.musicLabel = captions[3];
        pause.sfxLabel = captions[4];

        ctx.Shared["PauseManager"] = pause;
    }
}
