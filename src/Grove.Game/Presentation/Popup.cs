using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>A floating text that drifts, fades and removes itself. Contract stub.</summary>
public class Popup : Behaviour
{
    public void SetText(string t, Color c) { _ = t; _ = c; }
    public void DestroySelf() { }
}
