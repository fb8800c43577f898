/*
 * Holds an immutable rectangle as corner plus size.
 */
using System.Numerics;

namespace Grove.Platform;

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// All four edges count as inside, unlike in ShownTexts.Overlaps.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
