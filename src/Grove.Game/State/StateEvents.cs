namespace Grove.Game.State;

/// <summary>
/// What the record's keepers announce, for the screen and the sound to follow. Listeners hear each
/// announcement at once, in the order they were added, and find what they act on through its
/// <c>Instance</c> at that moment, so a listener never outlives its level.
/// </summary>
public static class StateEvents
{
    /// <summary>Gold or bananas changed, and the record holding the change has been stored.</summary>
    public static event Action<PurseChange>? PurseChanged;

    /// <summary>A write of the record failed, for the reason given.</summary>
    public static event Action<string>? StoreFailed;

    /// <summary>A watched video paid its reward straight into the record (in memory: the next store takes it along).</summary>
    public static event Action<VideoReward>? VideoRewarded;

    /// <summary>A catch-up of the time away begins: what happens from now until <see cref="AwayEnded"/> happened while the player was away.</summary>
    public static event Action? AwayBegan;

    /// <summary>The catch-up ended (done, skipped or closed), with the game seconds it credited; the record is stored right after.</summary>
    public static event Action<double>? AwayEnded;

    public static void AnnouncePurseChanged(PurseChange change) => PurseChanged?.Invoke(change);

    public static void AnnounceStoreFailed(string reason) => StoreFailed?.Invoke(reason);

    public static void AnnounceVideoReward(VideoReward reward) => VideoRewarded?.Invoke(reward);

    public static void AnnounceAwayBegan() => AwayBegan?.Invoke();

    public static void AnnounceAwayEnded(double creditedSeconds) => AwayEnded?.Invoke(creditedSeconds);

    /// <summary>Forgets every listener.</summary>
    public static void Clear()
    {
        PurseChanged = null;
        StoreFailed = null;
        VideoRewarded = null;
        AwayBegan = null;
        AwayEnded = null;
    }
}

/// <summary>The two things the purse holds.</summary>
public enum Currency
{
    Gold,
    Bananas,
}

/// <summary>
/// One change of the purse: what was taken (negative for a reward), whether it brought the player's
/// first bananas, and who earned it when it is a reward.
/// </summary>
public readonly record struct PurseChange(Currency Currency, int Paid, bool FirstBanana, Earner By = Earner.Player);

/// <summary>What a watched video added to the purse, as it reached the record.</summary>
public readonly record struct VideoReward(Currency Currency, int Amount);

/// <summary>
/// Who brought a tree, gold or bananas in: the player, a helper, a watched video, or the helpers'
/// work credited for the time the game was closed.
/// </summary>
public enum Earner
{
    Player,
    Helpers,
    Videos,
    Away,
}
