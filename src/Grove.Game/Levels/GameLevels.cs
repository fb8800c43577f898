using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>The game's levels, by name.</summary>
public static class GameLevels
{
    public const string Title = "MainMenu";
    public const string Game = "SampleScene";

    /// <summary>The names of the game's levels, as <see cref="Install"/> adds them.</summary>
    public static IReadOnlyList<string> Names { get; } = [Title, Game];

    /// <summary>
    /// Registers the game's layers and adds every level of the game to the runtime. The player's settings come from the host, which
    /// applies them to the window; without them they are read from the runtime's preferences.
    /// </summary>
    public static void Install(Runtime runtime, GameAssets assets, SettingsStore? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Layers.Register(runtime);
        SortingLayers.Register(runtime);
        GameListeners.Install();
        var store = settings ?? new SettingsStore(runtime.Services.Prefs, runtime.Log);
        runtime.AddLevel(new LevelDefinition(Title, level => TitleLevel.Build(level, assets, store)));
        runtime.AddLevel(new LevelDefinition(Game, level => SampleScene.Build(level, assets, store)));
    }
}
