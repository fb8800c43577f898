namespace Grove.Platform;

/// <summary>
/// The advertisement being shown: a card with a countdown, closed by the player. Once it is done (its
/// countdown has run out, or it had nothing to play) it says how it ended and closes itself
/// <see cref="SelfCloseSeconds"/> later, unless the player closes it sooner.
/// </summary>
public sealed class AdCard
{
    /// <summary>How long a done card stays up before it closes by itself, in seconds of game time.</summary>
    public const float SelfCloseSeconds = 3f;

    public const string RewardEarnedLine = "Reward earned: close";
    public const string DoneLine = "Done: close";
    public const string NothingToPlayLine = "No video yet: close";

    internal AdCard(string placementId, float duration, IAdShowListener listener, bool rewarded, bool failed = false)
    {
        PlacementId = placementId;
        Duration = duration;
        SecondsLeft = failed ? 0 : duration;
        Listener = listener;
        Rewarded = rewarded;
        Failed = failed;
        ClosesIn = SelfCloseSeconds;
    }

    public string PlacementId { get; }

    /// <summary>How long the card runs before it counts as watched, in seconds.</summary>
    public float Duration { get; }

    public float SecondsLeft { get; internal set; }

    /// <summary>A video that pays when watched to the end.</summary>
    public bool Rewarded { get; }

    /// <summary>The video could not be shown: the card only says so, and closing it reports nothing more.</summary>
    public bool Failed { get; }

    /// <summary>The countdown has run out: closing now counts as watched to the end.</summary>
    public bool Finished => SecondsLeft <= 0;

    /// <summary>The card may be closed at any time; closing it before <see cref="Finished"/> skips the ad.</summary>
    public bool CanCloseEarly => true;

    /// <summary>Seconds until a done card closes itself; it counts down only once the card is done.</summary>
    public float ClosesIn { get; internal set; }

    /// <summary>
    /// What the card says once it is done (none before): the reward is earned, the video is over, or there
    /// was nothing to play. Each ends with the word that tells the player the card may go.
    /// </summary>
    public string? EndLine => !Finished ? null : Failed ? NothingToPlayLine : Rewarded ? RewardEarnedLine : DoneLine;

    internal IAdShowListener Listener { get; }
}
