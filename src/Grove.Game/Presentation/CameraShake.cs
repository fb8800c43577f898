using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>Shakes the camera. Contract stub.</summary>
public class CameraShake : Behaviour
{
    public static float shakeDuration;
    public static float shakeAmount = 0.7f;

    public static void ShakeOnce(float lenght, float strength)
    {
        shakeDuration = lenght;
        shakeAmount = strength;
    }
}
