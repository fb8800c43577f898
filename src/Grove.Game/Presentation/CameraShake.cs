using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// Jolts a transform about its rest position while a shake lasts. The shake is shared by the whole
/// class: one <see cref="ShakeOnce"/> shakes every camera. It must not shake the rig that follows the
/// player, since it puts its transform back at rest every frame.
/// </summary>
public class CameraShake : Behaviour
{
    public static float shakeDuration;
    public static float shakeAmount = 0.7f;

    public Transform? camTransform;
    public float vel;
    public Vector2 vel2;
    public Vector2 originalPos;

    public static void ShakeOnce(float lenght, float strength)
    {
        shakeDuration = lenght;
        shakeAmount = strength;
    }

    protected override void Awake()
    {
        camTransform ??= Transform;
        originalPos = camTransform.LocalPosition;
    }

    protected override void Update()
    {
        if (camTransform == null)
        {
            return;
        }

        if (shakeDuration > 0)
        {
            // The jolt is drawn even when the player asked for a still view, so the level's random numbers run the same either way.
            var jolt = Random.InsideUnitSphere();
            var target = originalPos + new Vector2(jolt.X, jolt.Y) * shakeAmount;
            camTransform.LocalPosition = Motion.Reduced ? originalPos : Smoothing.SmoothDamp(camTransform.LocalPosition, target, ref vel2, 0.05f, Time.DeltaTime);
            shakeDuration -= Time.DeltaTime;
            shakeAmount = Smoothing.SmoothDamp(shakeAmount, 0, ref vel, 0.7f, Time.DeltaTime);
        }
        else
        {
            camTransform.LocalPosition = originalPos;
        }
    }
}
