using Grove.Platform;

namespace Grove.Game.Ads;

/// <summary>
/// How a shop's WATCH AD button looks: normal while a rewarded video is loaded, greyed out with a
/// "no video yet" line while none is. Only the look changes: the button keeps working, and a press
/// without a video still asks for one (the service then reports that it has nothing to show).
/// </summary>
public class WatchAdLook : Behaviour
{
    /// <summary>What the button reads while no video is loaded.</summary>
    public const string NoVideoLabel = "WATCH AD\n<size=20>no video yet";

    public static readonly Color Greyed = new(0.62f, 0.62f, 0.62f, 0.6f);
    public static readonly Color GreyedText = new(0.72f, 0.72f, 0.74f);

    /// <summary>The button's picture.</summary>
    public UiImage? picture;

    /// <summary>The label with what a video pays, shown while one is loaded.</summary>
    public UiText? label;

    /// <summary>The stand-in label shown while none is.</summary>
    public UiText? noVideo;

    private bool? shownReady;

    /// <summary>Whether the button looks available now.</summary>
    public bool LooksReady => shownReady == true;

    protected override void OnEnable() => Refresh();

    // Runs only while the button's panel shows; the check is one lookup and changes nothing when the
    // state is what is shown.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var ready = InitializeAds.Instance?.RewardedVideoReady == true;
        if (shownReady == ready)
        {
            return;
        }

        shownReady = ready;
        picture?.Color = ready ? Color.White : Greyed;

        label?.GameObject.SetActive(ready);
        noVideo?.GameObject.SetActive(!ready);
    }
}
