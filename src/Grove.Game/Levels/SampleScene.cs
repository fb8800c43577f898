using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Levels;

/// <summary>
/// The game level: the ground strip of 150 slots and everything on it. Each subsystem's objects are
/// built in its own file (SampleScene.*.cs); the order below is the order of creation, which is the
/// order of the creation hooks (the save store first).
/// </summary>
public static partial class SampleScene
{
    public static void Build(Level level, GameAssets assets, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(settings);
        var ctx = new SceneContext(level, assets, settings);
        BuildPhysics(ctx);
        BuildState(ctx);
        BuildAudio(ctx);
        BuildScenery(ctx);
        BuildWorld(ctx);
        BuildCharacters(ctx);
        BuildPresentation(ctx);
        BuildShops(ctx);
        BuildAds(ctx);
        BuildAway(ctx);
    }

    static partial void BuildState(SceneContext ctx);
    static partial void BuildAudio(SceneContext ctx);
    static partial void BuildScenery(SceneContext ctx);
    static partial void BuildWorld(SceneContext ctx);
    static partial void BuildPresentation(SceneContext ctx);
    static partial void BuildCharacters(SceneContext ctx);
    static partial void BuildShops(SceneContext ctx);
    static partial void BuildAds(SceneContext ctx);
    static partial void BuildAway(SceneContext ctx);

    /// <summary>Which layers collide: level data of this level.</summary>
    private static void BuildPhysics(SceneContext ctx)
    {
        var physics = ctx.Level.Physics;
        physics.Gravity = new System.Numerics.Vector2(0, -20f);
    }
}

/// <summary>What the level's builders share while they build: the level, the assets, and the objects made so far by name.</summary>
public sealed class SceneContext(Level level, GameAssets assets, SettingsStore? settings = null)
{
    public Level Level { get; } = level;
    public GameAssets Assets { get; } = assets;

    /// <summary>The player's settings, which the sound manager and the settings panel start from.</summary>
    public SettingsStore Settings { get; } = settings ?? new SettingsStore(level.Runtime.Services.Prefs, level.Runtime.Log);

    /// <summary>Objects and templates one builder leaves for another (the player for the camera, the popup template for the trees).</summary>
    public Dictionary<string, object> Shared { get; } = new(StringComparer.Ordinal);

    public T Get<T>(string key) where T : class => Shared.TryGetValue(key, out var v) && v is T t ? t : throw new KeyNotFoundException($"The level has no \"{key}\" yet.");

    public T? Find<T>(string key) where T : class => Shared.TryGetValue(key, out var v) ? v as T : null;
}
