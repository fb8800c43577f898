using Grove.Platform;

namespace Grove.Game.World;

/// <summary>A sapling or tree. Contract stub: the world subsystem fills it in.</summary>
public class Tree : Behaviour
{
    public void PlantTree() { }
    public void Boost(float f) { _ = f; }
    public void StopBoost(float f) { _ = f; }
    public void CollectTree() { }
    public bool GetDone() => false;
}
