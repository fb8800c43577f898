namespace Grove.Desktop;

/// <summary>What the game's exit code tells a launcher or a script. README lists them.</summary>
internal static class ExitCodes
{
    /// <summary>A normal quit: the title's Quit, the pause menu's Save &amp; Exit, closing the window, a signal, the end of --frames.</summary>
    public const int Quit = 0;

    /// <summary>The run itself went wrong: the game stopped on an error, or an output file could not be written.</summary>
    public const int RunError = 1;

    /// <summary>A usage error, another copy on the data folder, or a data folder or log that cannot be used.</summary>
    public const int Usage = 2;

    /// <summary>The last store of the record failed, twice: the play since the store before it is not on disk.</summary>
    public const int StoreFailed = 3;
}
