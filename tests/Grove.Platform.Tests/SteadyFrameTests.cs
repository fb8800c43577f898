/*
 * Guards the frame loop against garbage: once warmed up, frames with fifty moving objects and one
 * self-rescheduling call must not allocate on the calling thread. The test runs 60 frames first,
 * then counts bytes over plain frames and over longer host frames.
 */
namespace Grove.Platform.Tests;

public sealed class SteadyFrameTests
{
    private sealed class Walker : Behaviour
    {
        protected internal override void Update() => Transform.LocalPosition += new System.Numerics.Vector2(Time.DeltaTime, 0);
    }

    /// <summary>Calls itself again every tenth of a second, the way a game's periodic check does.</summary>
    private sealed class Ticker : Behaviour
    {
        private Action? tick;

        public int Ticks { get; private set; }

        protected internal override void Start() => Tick();

        private void Tick()
        {
            Ticks++;
            // The delegate is kept in a field because passing the method itself would create a new
            // one on every tick.
            Schedule(nameof(Tick), tick ??= Tick, 0.1f);
        }
    }

    [Fact]
    public void Frames_of_updates_and_a_self_rescheduling_call_allocate_nothing()
    {
        Ticker? ticker = null;
        var world = new TestWorld((_, level) =>
        {
            for (var i = 0; i < 50; i++)
            {
                level.CreateObject("walker" + i).AddComponent<Walker>();
            }

            ticker = level.CreateObject("ticker").AddComponent<Ticker>();
        });
        // First-use allocations, such as that delegate, happen in these frames, before the count
        // begins.
        world.Frames(60);
        var ticksBefore = ticker!.Ticks;

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(120);
        // Host frames of a tenth of a second, six game frames each, no more.
        for (var i = 0; i < 20; i++)
        {
            world.Runtime.Frame(0.1f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 120 + 20 * 6 = 240 frames are 4 s, or about 40 ticks; 39 allows for one falling just
        // outside.
        Assert.True(ticker.Ticks - ticksBefore >= 39, "the periodic call kept running");
        Assert.Equal(60 + 120 + 20 * 6, world.Runtime.Clock.Frame);
        Assert.Equal(0, allocated);
    }
}
