using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.Tests.Support;

namespace Grove.Game.Tests;

/// <summary>Stores that fail while the game runs: the log says so once a run, the player is told every time.</summary>
public class SaveFailureTests
{
    private const string Line = "[ERROR] Could not save: " + FailingSaves.Reason;

    [Fact]
    public void A_run_of_failed_stores_is_logged_once_and_a_store_that_succeeds_ends_the_run()
    {
        var store = new FailingSaves();
        using var h = new GameHarness(store: store);
        h.Frames(3);
        var saves = SaveManager.Instance!;

        store.FailuresLeft = 3;
        saves.Save();
        saves.Save();
        saves.Save();
        Assert.Equal(1, h.Log.Count(Line));
        Assert.Equal(FailingSaves.Reason, saves.LastFailure);
        Assert.Equal("Could not save: " + FailingSaves.Reason, GameUI.Instance!.notice!.Text);

        var stored = h.Log.Count("saved");
        saves.Save();
        Assert.Null(saves.LastFailure);
        Assert.Equal(stored + 1, h.Log.Count("saved"));

        // A new run of failures after a good store is news again.
        store.FailuresLeft = 2;
        saves.Save();
        saves.Save();
        Assert.Equal(2, h.Log.Count(Line));
        Assert.Equal(FailingSaves.Reason, saves.LastFailure);
    }
}
