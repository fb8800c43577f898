namespace Grove.Platform;

/// <summary>The advertisement being shown: a card with a countdown, closed by the player.</summary>
public sealed class AdCard
{
    internal AdCard(string placementId, float duration, IAdShowListener listener)
    {
        PlacementId = placementId;
        Duration = duration;
        SecondsLeft = duration;
        Listener = listener;
    }

    public string PlacementId { get; }

    /// <summary>How long the card runs before it counts as watched, in seconds.</summary>
    public float Duration { get; }

    public float SecondsLeft { get; internal set; }

    /// <summary>The countdown has run out: closing now counts as watched to the end.</summary>
    public bool Finished => SecondsLeft <= 0;

    /// <summary>The card may be closed at any time; closing it before <see cref="Finished"/> skips the ad.</summary>
    public bool CanCloseEarly => true;

    internal IAdShowListener Listener { get; }
}
