using System.Diagnostics;
using Grove.Game.Autoplay;
using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// A grove left to the bot for a day, from a late record (everything bought, a full purse, thousands of
/// trees collected): for every game hour, how many game seconds ran per wall-clock second, the
/// process's resident memory and the level's object count, with the names that are most numerous.
/// Hour 24 should cost what hour 1 does.
/// </summary>
internal static class DayBench
{
    public static PlayerSave LateRecord() => new()
    {
        tutorial = false, shovelTier = 2, wateringTier = 2, secondArea = true, thirdArea = true,
        vosker = true, fennor = true, sabel = true, wendrik = true, kestin = true, tarrow = true,
        voskerUpgrade = true, fennorUpgrade = true, sabelUpgrade = true, wendrikUpgrade = true, droneUpgrade = true,
        rusko = true, corvane = true, merrow = true, ostrel = true,
        bananaMan = true, pellam = true, quillan = true, treeman = true, golwin = true, firstBanana = true,
        gold = 200_000_000, bananas = 20_000_000,
        treesGrown = 6000, trees = 900, bjorks = 800, willows = 700, pines = 600, maples = 500,
        sakura = 400, blue = 400, orange = 300, banana = 300, bananaFruits = 400, milks = 300, broccolis = 200, pizza = 200,
    };

    public static void Run(GameAssets assets, int hours, int seed, TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("grove-day-").FullName;
        using (var store = new FilePreferenceStore(dir, new Log()))
        {
            store.SetString(SaveManager.Key, SaveManager.Serialize(LateRecord()));
        }

        using var run = new GameRun(assets, seed: seed, dataDir: dir);
        var bot = new AutoplayBot(run.Runtime);
        var framesPerHour = (int)(3600 / GameRun.Step);
        output.WriteLine("hour  game s per wall s  resident MiB  managed MiB  objects  most numerous");
        for (var hour = 1; hour <= hours; hour++)
        {
            var wall = Stopwatch.StartNew();
            for (var i = 0; i < framesPerHour; i++)
            {
                bot.BeforeFrame();
                run.Frame();
            }

            var rate = 3600 / wall.Elapsed.TotalSeconds;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var process = Process.GetCurrentProcess();
            var resident = process.WorkingSet64 / 1048576.0;
            var managed = GC.GetTotalMemory(false) / 1048576.0;
            var objects = run.Level.Objects.Count;
            var top = run.Level.Objects.GroupBy(o => o.Name).OrderByDescending(g => g.Count()).Take(4).Select(g => $"{g.Key} {g.Count()}");
            output.WriteLine($"{hour,4}  {rate,17:F0}  {resident,12:F1}  {managed,11:F1}  {objects,7}  {string.Join(", ", top)}");
        }
    }
}
