using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// Sits on the barrier before the second area: once it is gone, the camera may follow the player into
/// that area. A camera whose right limit already reaches further keeps it: opening an area never
/// narrows the view.
/// </summary>
public class OpenFenceWhenRemoved : Behaviour
{
    protected override void OnDisable()
    {
        if (!GameObject.DestroyRequested && Presentation.CameraMovement.Instance is { xMax: < Presentation.CameraMovement.UnlockedXMax } camera)
        {
            camera.UnlockFence();
        }
    }
}
