using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The background forest of collected trees. Contract stub.</summary>
public class AddTreesToBG : Behaviour
{
    public static AddTreesToBG? Instance;

    public void SpawnOneTree(Template t) { _ = t; }
}
