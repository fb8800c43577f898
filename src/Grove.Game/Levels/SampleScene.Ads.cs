using System.Numerics;
using Grove.Game.Ads;
using Grove.Platform;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The shops whose panels carry a WATCH AD button.</summary>
    private static readonly string[] PanelsWithVideos = ["Shop", "Shop2", "Shop3", "KestinShop"];

    /// <summary>The advertising behaviour: it initialises the service on its first frame. Then each WATCH AD button's look.</summary>
    static partial void BuildAds(SceneContext ctx)
    {
        var ads = ctx.Level.CreateObject("Ads");
        ctx.Shared["InitializeAds"] = ads.AddComponent(new InitializeAds());
        foreach (var name in PanelsWithVideos)
        {
            if ((ctx.Find<Behaviour>(name)?.GameObject.Find("WatchAd")) is { } button)
            {
                LookOfWatchAd(ctx.Level, button);
            }
        }
    }

    /// <summary>Greys a WATCH AD button out while no video is loaded; its "no video yet" label sits where the amount's does.</summary>
    private static void LookOfWatchAd(Level level, GameObject button)
    {
        var label = button.Find("Label")?.GetComponent<UiText>();
        var noVideo = level.CreateObject("NoVideo", button.Transform).AddComponent(new UiText
        {
            Text = WatchAdLook.NoVideoLabel,
            Size = label?.Size ?? new Vector2(320, 90),
            FontSize = label?.FontSize ?? 26,
            Color = WatchAdLook.GreyedText,
        });
        button.AddComponent(new WatchAdLook { picture = button.GetComponent<UiImage>(), label = label, noVideo = noVideo });
    }
}
