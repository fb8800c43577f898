using Grove.Game.Ads;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The advertising behaviour: it initialises the service on its first frame.</summary>
    static partial void BuildAds(SceneContext ctx)
    {
        var ads = ctx.Level.CreateObject("Ads");
        ctx.Shared["InitializeAds"] = ads.AddComponent(new InitializeAds());
    }
}
