using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>An advertising service that answers nothing on its own: the test says what it reports and when.</summary>
internal sealed class ScriptedAds : IAdService
{
    public bool IsSupported { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public List<string> Calls { get; } = [];
    public IAdInitializationListener? InitListener { get; private set; }
    public IAdLoadListener? LoadListener { get; private set; }
    public IAdShowListener? ShowListener { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        GameId = gameId;
        InitListener = listener;
        Calls.Add("init");
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        LoadListener = listener;
        Calls.Add("load " + placementId);
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        ShowListener = listener;
        Calls.Add("show " + placementId);
    }

    public void CompleteInitialization()
    {
        IsInitialized = true;
        InitListener!.OnInitializationComplete();
    }

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>Reaching into the running level the way a player sees it.</summary>
internal static class ShopWorld
{
    /// <summary>A level whose record is set up before its first frame, the way a loaded record would be.</summary>
    public static GameHarness Start(Action<PlayerSave>? record = null, IAdService? ads = null)
    {
        var h = new GameHarness(ads: ads);
        record?.Invoke(SaveManager.Instance!.state);
        h.Frame();
        return h;
    }

    public static PlayerSave Saved => SaveManager.Instance!.state;

    public static Shop TheShop => Shop.Instance!;

    public static GameObject Panel => TheShop.GameObject;

    /// <summary>How many times the named sound was started.</summary>
    public static int Plays(this GameHarness h, string sound) =>
        h.Level.Render.AudioSources.Where(a => a.Clip?.Name == sound).Sum(a => a.PlayCount);

    public static UiImage Entry(string name) =>
        Panel.GetComponentsOf<UiImage>().Single(i => i.GameObject.Name == name && i.GameObject.Transform.Parent!.GameObject.Name.StartsWith("Page", StringComparison.Ordinal));

    public static string EntryLabel(string name) => Entry(name).Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text;

    public static UiButton Button(string path) => Panel.Find(path)!.GetComponent<UiButton>()!;

    /// <summary>Opens the shop, turns to the entry's page and clicks its button.</summary>
    public static void BuyFromShop(this GameHarness h, string entry)
    {
        if (!TheShop.IsOpen)
        {
            TheShop.OpenCloseShop();
            h.Frame();
        }

        var image = Entry(entry);
        var page = int.Parse(image.Transform.Parent!.GameObject.Name["Page".Length..], System.Globalization.CultureInfo.InvariantCulture);
        while (TheShop.scroll!.current != page)
        {
            h.Click(Button(TheShop.scroll.current < page ? "Next" : "Previous"));
        }

        h.Click(image.GameObject.Find("Buy")!.GetComponent<UiButton>()!);
    }

    public static List<T> GetComponentsOf<T>(this GameObject root) where T : class
    {
        var all = new List<T>();
        root.GetComponentsInChildren(all);
        return all;
    }

    /// <summary>Texts of the popups floating in the world.</summary>
    public static List<WorldText> Popups(this GameHarness h) => h.Level.Render.WorldTexts.Where(t => t.GameObject.GetComponent<Grove.Game.Presentation.Popup>() != null).ToList();
}

internal static class AdCounting
{
    /// <summary>How many interstitial videos were asked for, read from the log.</summary>
    public static int AdsShown(this GameHarness h) => h.Log.Count("Showing AD video");
}
