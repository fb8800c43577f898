/*
 * Plays a fully upgraded grove for 300 game seconds at a chosen host frame rate and checks that
 * the planters work the same at each rate. RunAt loads the save, adds a Watch behaviour to the
 * level and draws the frames. On each Update the Watch passes the grid and the time to its three
 * Area objects, which compare what a planter does with what happens to the holes in its slots.
 * Mismatches are gathered as Faults and asserted after the run, together with a harvest total
 * measured against the shared 60 frames a second run.
 */
using Grove.Game.Characters.Helpers;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests.HelperCharacters;

/// <summary>A grove with every helper, left alone on a machine that draws 10, 15, 30 or 60 frames a second.</summary>
public class FrameRateTests
{
    private const float GameSeconds = 300;

    /// <summary>Where one planter works, and what it was seen to do there, game frame by game frame.</summary>
    private sealed class Area(string name, int from, int to, int gapFrom, int gapTo, Func<(int Target, bool Waiting, float X)?> planter)
    {
        /// <summary>
        /// Both ends are included and the gap is cut out, so 0 to 49 without 22 to 29 leaves 42
        /// slots.
        /// </summary>
        private readonly int[] slots = [.. Enumerable.Range(from, to - from + 1).Where(x => x < gapFrom || x > gapTo)];
        /// <summary>
        /// Indexed by slot number, like the two arrays below; an entry means something only while
        /// open[x] is true.
        /// </summary>
        private readonly double[] holeSince = new double[150];
        private readonly bool[] open = new bool[150];
        /// <summary>
        /// Set by a drop and cleared when a new hole opens, so one drop cannot vouch for a later
        /// hole in the same slot.
        /// </summary>
        private readonly bool[] droppedAt = new bool[150];
        private int lastTarget = -1;
        private bool wasWaiting;

        public string Name { get; } = name;
        public int Drops { get; private set; }
        public int HolesPlanted { get; private set; }
        public List<string> Faults { get; } = [];

        public void Watch(GroundGrid grid, double now)
        {
            if (planter() is { } p)
            {
                // Only the change from not waiting to waiting counts as a drop; a planter that
                // waits for many frames is counted once.
                if (p.Waiting && !wasWaiting)
                {
                    Drops++;
                    // lastTarget still holds the value from earlier updates here, because a
                    // planter may already show a new target or none once it waits. Below zero
                    // means it began to wait before any target was seen.
                    if (lastTarget < 0 || MathF.Abs(p.X - lastTarget) > SaplingDrop.Tolerance)
                    {
                        Faults.Add($"dropped at x {p.X} for slot {lastTarget} at {now:F2} s");
                    }
                    else
                    {
                        droppedAt[lastTarget] = true;
                    }
                }

                wasWaiting = p.Waiting;
                // A negative target is ignored, so the last real slot stays known until the next
                // drop is judged.
                lastTarget = p.Target >= 0 ? p.Target : lastTarget;
            }

            // The holes are read after the planter, so a drop and the filling of its hole seen in
            // the same update still match.
            foreach (var x in slots)
            {
                // An empty slot gives null, which fails the pattern and counts as no hole.
                var hole = grid.At(x) is { Label: "Hole" };
                if (hole && !open[x])
                {
                    open[x] = true;
                    holeSince[x] = now;
                    droppedAt[x] = false;
                }
                else if (!hole && open[x])
                {
                    // Anything that ends the hole counts as planted; the fault below tells whether
                    // this planter had dropped there first.
                    open[x] = false;
                    HolesPlanted++;
                    if (!droppedAt[x])
                    {
                        Faults.Add($"the hole at {x} was filled without a drop at {now:F2} s");
                    }
                }
            }
        }

        /// <summary>The longest a hole of this area has been waiting for a sapling, at the end.</summary>
        public double OldestOpenHole(double now) => slots.Where(x => open[x]).Select(x => now - holeSince[x]).DefaultIfEmpty(0).Max();
    }

    private sealed class Watch : Behaviour
    {
        public float LongestFrame { get; private set; }

        /// <summary>
        /// Each delegate looks its planter up anew on every call and returns null while there is
        /// none, in which case Watch skips the drop check but still follows the holes.
        /// </summary>
        public Area[] Areas { get; } =
        [
            new("Drone", 0, 49, 22, 29, () => Drone.Instance is { } d ? (d.TargetX, d.Waiting, d.Position.X) : null),
            new("Ostrel", 50, 98, 72, 78, () => Ostrel.Instance is { } o ? (o.TargetX, o.Waiting, o.Position.X) : null),
            new("TreeMan", 103, 148, 122, 128, () => TreeMan.Instance is { } t ? (t.TargetX, t.Waiting, t.Position.X) : null),
        ];

        protected override void Update()
        {
            // Recorded before the grid check, so frames without a grid count towards the longest
            // one too.
            LongestFrame = MathF.Max(LongestFrame, Time.DeltaTime);
            if (GroundGrid.Instance is { } grid)
            {
                foreach (var area in Areas)
                {
                    area.Watch(grid, Time.Now);
                }
            }
        }
    }

    private sealed record Run(int TreesCollected, Watch Watch, double End);

    /// <summary>
    /// Worked out once and shared by the test cases: it is the reference for the others and the run
    /// itself for 60.
    /// </summary>
    private static readonly Lazy<Run> AtSixty = new(() => RunAt(60));

    /// <summary>Every helper and upgrade owned, loaded the way a game start loads it, frames of 1/fps for five game minutes.</summary>
    private static Run RunAt(int fps)
    {
        var record = new PlayerSave
        {
            tutorial = false,
            secondArea = true, thirdArea = true,
            vosker = true, fennor = true, sabel = true, wendrik = true,
            rusko = true, corvane = true, merrow = true, ostrel = true,
            bananaMan = true, pellam = true, quillan = true, treeman = true,
            kestin = true, fennorUpgrade = true, voskerUpgrade = true, sabelUpgrade = true, wendrikUpgrade = true, droneUpgrade = true,
        };
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveManager.Key, SaveManager.Serialize(record));
        // The seed is the same for each rate, which leaves the frame length as the difference
        // between runs. The record is stored first because the harness loads from these
        // preferences.
        using var h = new GameHarness(prefs: prefs, seed: 3);
        var watch = h.Level.CreateObject("Watch").AddComponent<Watch>();
        var hostFrame = 1f / fps;
        // At 10 frames a second this is 3000 frames, at 60 it is 18000, both covering 300 seconds.
        var frames = (int)MathF.Round(GameSeconds * fps);
        for (var i = 0; i < frames; i++)
        {
            h.Runtime.Frame(hostFrame);
        }

        // Read before the harness is disposed at the end of this method; the result carries only
        // the sum, the watch and the end time.
        var s = SaveManager.Instance!.state;
        var collected = s.trees + s.bjorks + s.willows + s.pines + s.maples + s.sakura + s.orange + s.blue + s.banana
            + s.bananaFruits + s.milks + s.broccolis + s.pizza;
        return new Run(collected, watch, h.Runtime.Clock.Now);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(60)]
    public void Every_planter_drops_at_every_hole_of_its_area_and_the_harvest_matches_sixty_frames_a_second(int fps)
    {
        var run = fps == 60 ? AtSixty.Value : RunAt(fps);

        Assert.Equal(GameSeconds, run.End, 0.01);
        foreach (var area in run.Watch.Areas)
        {
            Assert.Empty(area.Faults);
            Assert.True(area.HolesPlanted > 20, $"{area.Name} planted {area.HolesPlanted} holes");
            // A planter that stalls leaves its holes waiting for good; one that works reaches each in seconds.
            Assert.True(area.OldestOpenHole(run.End) < 30, $"{area.Name} left a hole waiting {area.OldestOpenHole(run.End):F1} s");
        }

        // The harvest may differ by five percent either way: a reference of 200 would allow 190 to
        // 210. The check for more than 50 keeps a nearly idle reference from making that band
        // meaningless.
        var reference = AtSixty.Value.TreesCollected;
        Assert.True(reference > 50, $"{reference} trees at 60 frames a second");
        Assert.InRange(run.TreesCollected, reference * 0.95, reference * 1.05);
        // A host frame of 0.1 s must therefore reach behaviours as at least six shorter steps, not
        // as one long one.
        Assert.True(run.Watch.LongestFrame <= 1f / 60f, $"a behaviour saw a frame of {run.Watch.LongestFrame} s");
    }
}
