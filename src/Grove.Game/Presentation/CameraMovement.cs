using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The camera rig that follows the player. Contract stub.</summary>
public class CameraMovement : Behaviour
{
    public static CameraMovement? Instance;

    public bool IsPlayerInCamera(Vector2 pos) => pos.X < 0;
    public void UnlockFence() { }
    public void SetPlayer(Transform t) { _ = t; }
    public Vector2 GetOffset() => Vector2.Zero;
}
