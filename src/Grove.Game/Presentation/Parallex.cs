using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>A background layer that follows a fraction of the camera's travel.</summary>
public class Parallex : Behaviour
{
    public Vector2 startPos;
    public float parallex;

    protected override void Start() => startPos = Transform.LocalPosition;

    protected override void Update()
    {
        if (CameraMovement.Instance is not { } rig)
        {
            return;
        }

        // A still camera leaves the layer and everything hung under it untouched.
        var p = startPos + rig.GetOffset() * parallex;
        if (p != Transform.LocalPosition)
        {
            Transform.LocalPosition = p;
        }
    }
}
