using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>What the presentation tests share: the level's record, and objects found by name.</summary>
internal static class PresentationFixture
{
    /// <summary>
    /// The running record. A level without a save store of its own gets a bare one, so the screen
    /// behaviours have a record to read.
    /// </summary>
    public static PlayerSave Record(GameHarness h)
    {
        if (SaveManager.Instance is not { Exists: true } store || store.Level != h.Level)
        {
            store = h.Level.CreateObject("TestSaveStore").AddComponent(new SaveManager());
            SaveManager.Instance = store;
        }

        return store.state;
    }

    public static GameObject Object(GameHarness h, string path)
    {
        var parts = path.Split('/', 2);
        var root = h.Level.Find(parts[0]) ?? throw new Xunit.Sdk.XunitException($"No object {parts[0]}");
        return parts.Length == 1 ? root : root.Find(parts[1]) ?? throw new Xunit.Sdk.XunitException($"No object {path}");
    }

    public static T Component<T>(GameHarness h, string path) where T : class =>
        Object(h, path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{path} has no {typeof(T).Name}");

    public static SceneContext Context(GameHarness h) => new(h.Level, GameHarness.Assets);
}
