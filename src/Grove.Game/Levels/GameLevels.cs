using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>The game's levels, by name.</summary>
public static class GameLevels
{
    public const string Title = "MainMenu";
    public const string Game = "SampleScene";

    /// <summary>The names of the game's levels, as <see cref="Install"/> adds them.</summary>
    public static IReadOnlyList<string> Names { get; } = [Title, Game];

    /// <summary>Adds every level of the game to the runtime.</summary>
    public static void Install(Runtime runtime, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddLevel(new LevelDefinition(Title, level => TitleLevel.Build(level, assets)));
        runtime.AddLevel(new LevelDefinition(Game, level => SampleScene.Build(level, assets)));
    }
}
