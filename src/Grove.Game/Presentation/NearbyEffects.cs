using System.Numerics;
using Grove.Game.Audio;
using Grove.Game.World;

namespace Grove.Game.Presentation;

/// <summary>
/// What the player hears and feels of the trees' work near them: within the camera's reach of the
/// player a planting thuds and shakes the view, and a collection rings the till.
/// </summary>
public static class NearbyEffects
{
    public static void OnTreePlanted(Tree tree, Vector2 at)
    {
        _ = tree;
        if (NearThePlayer(at))
        {
            AudioManager.Instance?.Play("PlantTree");
            CameraShake.ShakeOnce(0.2f, 1.5f);
        }
    }

    public static void OnTreeCollected(Tree tree, Vector2 at)
    {
        _ = tree;
        if (NearThePlayer(at))
        {
            AudioManager.Instance?.Play("Cash");
            AudioManager.Instance?.Play("TreeGrab");
        }
    }

    private static bool NearThePlayer(Vector2 at) => CameraMovement.Instance?.IsPlayerInCamera(at) == true;
}
