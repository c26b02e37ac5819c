/*
 * Gives the collider base class a four-corner world outline, built from size, offset and transform
 * whenever the base has no valid cached one.
 */
using System.Numerics;

namespace Sipario.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Offset"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    private Vector2[]? corners;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildWorldShape()
    {
        var points = EnsureBuffer(ref corners, 4);
        var half = Size / 2f;
        // Corners run around the perimeter because the geometry tests join neighbouring points,
        // and last to first, as edges; size (2, 1) gives half (1, 0.5).
        points[0] = ToWorld(Offset + new Vector2(-half.X, -half.Y));
        points[1] = ToWorld(Offset + new Vector2(half.X, -half.Y));
        points[2] = ToWorld(Offset + new Vector2(half.X, half.Y));
        points[3] = ToWorld(Offset + new Vector2(-half.X, half.Y));
        return WorldShape.Polygon(points, 4);
    }
}
