/*
 * Uses reflection over the assembly that holds PlayerSave to check that a fixed list of classes
 * and members exists, so a rename that breaks the list fails here. The Classes table drives one
 * theory case per row, and its PlayerSave row serves a second time as the expected field order of
 * the stored record. The last test covers names that reflection cannot see: it starts the level
 * and compares sound names and object labels with literal texts.
 */
using System.Reflection;
using Grove.Game.Levels.Sound;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Game.World;

namespace Grove.Game.Tests;

/// <summary>
/// The names the game's rules fix (its classes, their operations and fields, the texts it asks for by
/// name) exist as written. Whatever is not listed here can be renamed freely.
/// </summary>
public class FixedNamesTests
{
    /// <summary>
    /// Accessibility is left out of the check, so a private member satisfies the list as well as a
    /// public one. Instance and Static are both needed, since reflection returns nothing unless at
    /// least one of them is given.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Each row is a class name and its member names, separated by spaces. Order matters only in
    /// the PlayerSave row, where the lower-case names must follow the declaration order of the
    /// fields. An empty list, as for "GC", asks only that the class exists.
    /// </summary>
    public static TheoryData<string, string> Classes => new()
    {
        // The record and its store.
        { "PlayerSave", "treesGrown trees bjorks willows pines maples sakura orange blue banana bananaFruits milks broccolis pizza gold bananas firstBanana xp tutorial treeState fennor vosker sabel wendrik kestin tarrow bananaMan quillan pellam treeman rusko corvane merrow ostrel secondArea thirdArea golwin fennorUpgrade voskerUpgrade sabelUpgrade wendrikUpgrade droneUpgrade shovelTier wateringTier AddTree SaveTree GetTreeTier GetBananaTier" },
        { "SaveManager", "Instance state Load Save NewSave Serialize Deserialize" },

        // The ground and its trees.
        { "GroundGrid", "Instance allTrees hole height mapSize grid boostedTree CanDigHere DigHole CanPlantHere PlantTree Watering StopWatering CanCollectHere CollectTree IsTreeGrown GetTreesCurrently ReadTreeState FindDigPosition FindRuskoDigPosition FindBananaDigPosition FindPlantPosition FindPlantOstrelPosition FindPlantTreePosition FindWateringPosition FindWateringCorvanePosition FindWateringPellamPosition FindTreePosition FindTreeMerrowPosition FindTreeQuillanPosition" },
        { "Tree", "sr speed maxSize colorVariety goldReward bananaReward bgTree waterAmount collectFx textFx plantedFx done started maxScale baseSpeed before PlantTree Boost StopBoost CollectTree GetDone" },

        // Characters.
        { "Actor", "startTool rb sr animator player speed maxSpeed f digTime wateringMultiplier currentDiggingX defaultScale arm armb hand torso head torsoRb walking digging watering water currentTool pickedupTool currentTools currentTree InitActor InputUpdate Move PickupTool GiveStartTool CounterMovement DropTool SelectClosestTool Dig FinishDigging StopDigging Plant StartWatering StopWatering CollectTree" },
        { "PlayerMovement", "Instance moveLeft moveRight BuyItem BuyItemBanana GrabButton DropButton PlayDigSound GetSpeed GetRb" },
        { "MobileControls", "Grab Drop" },
        { "Vosker", "Instance targetX d CheckUpgrade" },
        { "Rusko", "Instance targetX d" },
        { "BananaMan", "Instance targetX d" },
        { "Wendrik", "Instance targetX CheckUpgrade" },
        { "Merrow", "Instance targetX" },
        { "Quillan", "Instance targetX CheckUpgrade" },
        { "Fennor", "Instance targetX d CheckUpgrade" },
        { "Corvane", "Instance targetX d" },
        { "Pellam", "Instance targetX d CheckUpgrade" },
        { "Drone", "Instance targetX speed waiting maxTree trees rb GetReady CheckUpgrade" },
        { "Ostrel", "Instance targetX waiting trees GetReady" },
        { "TreeMan", "Instance targetX waiting trees GetReady" },
        { "Sabel", "drone" },

        // Shops and what they restore.
        { "Shop", "Instance tree bjork willow pine maple vosker sabel fennor wendrik textFx voskerSr sabelSr fennorgSr wendrikSr kestinSr tarrowSr secondSr shovel watering freeTrees adText scroll OpenCloseShop BuyTree BuyShovel BuyWatering BuyCharacter BuyNewArea BuyTarrow CheckIfPlayerNeedsTree DecrementFreeTrees CheckAlreadyBought GreyOutInShop SpawnTree" },
        { "ScrollShop", "current more max min Restart Move" },
        { "Shop2", "Instance pink blue orange banana rusko corvane merrow ostrel textFx ruskoDr corvaneSr merrowSr ostrelSr thirdSr scroll adText BuyTree BuyCharacter BuyNewArea OpenCloseShop CheckAlreadyBought GreyOutInShop SpawnTree" },
        { "Shop3", "Instance banana milk broccoli pizza bananaMan pellam quillan treeMan textFx ruskoDr corvaneSr merrowSr ostrelSr golwinSr scroll adText BuyTree BuyCharacter BuyTarrow OpenCloseShop CheckAlreadyBought GreyOutInShop SpawnTree" },
        { "KestinShop", "Instance voskerSr fennorSr sabelSr wendrikSr droneSr adText textFx BuyUpgrade OpenCloseShop CheckAlreadyBought GreyOutInShop" },
        { "SpawnState", "fennor vosker sabel wendrik rusko corvane merrow ostrel banana pellam quillan treeman" },
        { "SpawnObjects", "Instance kestin tarrow blocker blocker2 golwin CheckSpawns" },
        { "SpawnKestin", "Instance Spawn" },
        { "Shovel", "Instance shovels UpdateShovel" },
        { "Watering", "Instance waterings UpdateWatering" },
        { "Shopkeeper", "Instance" },
        { "ShopKeeper2", "Instance" },
        { "ShopKeeper3", "Instance" },
        { "Kestin", "Instance" },

        // Presentation.
        { "GameUI", "Instance treeCounter money bananas UpdateCoins CollectTree CheckBananas" },
        { "Popup", "text SetText StartFade DestroySelf" },
        { "DebugText", "Instance t_debug Append" },
        { "Tutorial", "Instance tutorialActive tutorialStep ready text NextStep EndTutorial" },
        { "CameraMovement", "Instance player speed velSpeed xMax xMin defaultZoom minY startPos UnlockFence GetOffset IsPlayerInCamera SetPlayer" },
        { "CameraShake", "camTransform shakeDuration shakeAmount vel vel2 originalPos ShakeOnce" },
        { "Parallex", "startPos parallex" },
        { "SpawnSkies", "skies amount startPos constantSpeed Spawn" },
        { "SpawnRocks", "minX maxX rocks" },
        { "AddTreesToBG", "Instance tree bjork willow pine maple whatIsBG xMin xMax SpawnOneTree SpawnTrees" },
        { "GC", "" },
        { "Walk", "" },
        { "MainMenu", "StartGame ExitGame Pellam Golwin" },
        { "PauseManager", "Instance OpenClose SaveGame Exit MuteMusic MuteSfx" },

        // Sound and advertising.
        { "AudioManager", "Instance sounds songs volume muted muteMusic Play PlayVaried Stop MuteMusic MuteSounds SetVolumeMusic SetVolumeSfx UnmuteMusic StartMusic" },
        { "Sound", "name clip volume pitch loop bypass source" },
        { "PlaySound", "sound" },
        { "InitializeAds", "Instance gameId videoAd rewardAd testMode adType OnInitializationComplete OnInitializationFailed OnAdLoaded OnAdFailedToLoad OnAdShowStart OnAdShowClick OnAdShowComplete OnAdShowFailure ShowAd ShowRewardedVideo LoadAds RewardPlayer" },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_class_the_rules_name_has_the_operations_and_fields_they_name(string name, string members)
    {
        // Matches the simple name in any namespace and skips nested types. Single then fails both
        // when the class is missing and when two classes share the name, because the list could
        // not tell which one is meant.
        var types = typeof(PlayerSave).Assembly.GetTypes().Where(t => t.Name == name && !t.IsNested).ToList();
        var type = Assert.Single(types);

        // Splitting an empty text gives one empty name, which would be looked up as a member;
        // RemoveEmptyEntries leaves nothing to look up. The missing names are gathered first, so
        // one failure reports them all.
        var missing = members.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(m => !Has(type, m)).ToList();
        Assert.True(missing.Count == 0, $"{name} lacks {string.Join(", ", missing)}");

        if (members.Split(' ').Contains("Instance"))
        {
            // Reached by everyone at the moment of use: a static field of the class itself.
            var instance = type.GetField("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
            // Stricter than the lookup above, which accepts a member of any kind from any base
            // class. GetField finds no property, DeclaredOnly shuts out a field inherited from a
            // base, and the type comparison rejects a field declared as a base type or an
            // interface.
            Assert.True(instance != null && instance.FieldType == type, $"{name}.Instance is not a static field of its own type");
        }
    }

    [Fact]
    public void The_record_keeps_its_fields_in_the_order_of_its_stored_form()
    {
        // Takes the PlayerSave row and keeps the names that start with a lower-case letter. That
        // drops the methods at its end: "wateringTier" stays, "AddTree" goes. A field added to the
        // row must therefore start in lower case and stand in its declared place.
        string[] order = ((string)Classes.Single(r => (string)r[0] == "PlayerSave")[1]).Split(' ').Where(n => char.IsLower(n[0])).ToArray();
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration in the class. The comparison is exact: an extra public field, a
        // missing one or two swapped ones fail, so a new field of the record has to be added to
        // the table too.
        var declared = typeof(PlayerSave).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name);
        Assert.Equal(order, declared);
    }

    [Fact]
    public void The_texts_asked_for_by_name_are_in_the_levels_data()
    {
        // The level has to be running before the Instance fields below are read, as its objects
        // are what they refer to.
        using var h = new GameHarness();
        h.Frame();

        string[] effects = ["Buy", "CantAfford", "PlantTree", "Cash", "TreeGrab", "Gold", "Pickup", "Throw", "Dig", "Select", "Walk", "Song"];
        Assert.Equal(effects, SoundNames.Effects);
        // The first argument is the allowed superset: the manager may hold more sounds than these,
        // but each of these must be among them. The line before is stricter and compares the list
        // with its order.
        Assert.Subset(Audio.AudioManager.Instance!.sounds.Select(s => s.name).ToHashSet(), effects.ToHashSet());

        var grid = GroundGrid.Instance!;
        // The hole and the trees are templates, so a copy of each is made and its label read from
        // that; the shovel and the can already stand in the level.
        Assert.Equal("Hole", h.Level.Instantiate(grid.hole!, new(1, 10)).Label);
        Assert.All(grid.allTrees, t => Assert.Equal("Tree", h.Level.Instantiate(t!, new(1, 10)).Label));
        Assert.Equal("Shovel", Shops.Shovel.Instance!.GameObject.Label);
        Assert.Equal("WateringCan", Shops.Watering.Instance!.GameObject.Label);
    }

    /// <summary>
    /// Tells whether the type or one of its base classes has a member of that exact name, of
    /// whatever kind. Overloads give several matches, hence the test for more than zero.
    /// </summary>
    private static bool Has(Type type, string member)
    {
        // Climbs the bases by hand because reflection on a derived class does not return the
        // private members of its base classes. A private field of Actor would be missed if only
        // the derived type were asked. The walk ends after object, whose BaseType is null.
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetMember(member, Any).Length > 0)
            {
                return true;
            }
        }

        return false;
    }
}
