using Grove.Game.State;

namespace Grove.Game.Levels;

public static partial class SampleScene
{
    /// <summary>The save store, made first so that the record is loaded before anything else is set up.</summary>
    static partial void BuildState(SceneContext ctx)
    {
        var go = ctx.Level.CreateObject("SaveManager");
        go.AddComponent(new SaveManager());
    }
}
