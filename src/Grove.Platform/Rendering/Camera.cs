namespace Grove.Platform;

/// <summary>The world camera: orthographic, y up; <see cref="OrthographicSize"/> is half the view's height in units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = new(0.55f, 0.8f, 0.95f);

    internal override void OnAttached() => Level.MainCamera ??= this;

    internal override void OnRemoved()
    {
        if (Level.MainCamera == this)
        {
            Level.MainCamera = null;
        }
    }
}
