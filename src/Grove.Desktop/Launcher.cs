namespace Grove.Desktop;

/// <summary>Starts a run the command line asked for, in the window or headless.</summary>
internal static class Launcher
{
    /// <summary>Exit code when the run itself went wrong (an output file could not be written).</summary>
    public const int RunError = ExitCodes.RunError;

    public static int Run(GameOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        // Without --seed every run draws differently; the log names the seed so a run can be repeated.
        var seed = options.Seed ?? (int)(Environment.TickCount64 & 0x7FFFFFFF);
        try
        {
            var dataDir = GameSession.Check(options);
            using var folderLock = DataFolderLock.Acquire(dataDir);
            // The assets are made while the window opens.
            var assets = GameSession.MakeAssets(options, seed);
            using var signals = QuitSignals.Listen();
            return options.Headless
                ? HeadlessHost.Run(options, seed, assets.GetAwaiter().GetResult(), dataDir, signals, stderr)
                : Window.WindowHost.Run(options, seed, assets, dataDir, signals, stderr);
        }
        catch (StartupException ex)
        {
            return CommandLine.Fail(stderr, ex.Message);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault of the game itself (frames already catch what behaviours throw): say what and where.
            stderr.WriteLine($"grove: stopped by an error: {ex.GetType().Name}: {ex.Message}");
            stderr.WriteLine(ex.StackTrace);
            return RunError;
        }
    }
}
