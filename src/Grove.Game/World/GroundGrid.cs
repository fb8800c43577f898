using Grove.Platform;

namespace Grove.Game.World;

/// <summary>The ground's 150 slots. Contract stub: the world subsystem fills it in.</summary>
public class GroundGrid : Behaviour
{
    public static GroundGrid? Instance;
    public GameObject?[] grid = [];

    public bool CanDigHere(int x) => x < 0;
    public void DigHole(int x) { _ = x; }
    public bool CanPlantHere(int x) => x < 0;
    public void PlantTree(int x, GameObject t) { _ = x; _ = t; }
    public Tree? Watering(int x) => x < 0 ? null : null;
    public void StopWatering(float boost) { _ = boost; }
    public bool CanCollectHere(int x) => x < 0;
    public void CollectTree(int x) { _ = x; }
    public bool IsTreeGrown(int x) => x < 0;
    public int GetTreesCurrently() => 0;
}
