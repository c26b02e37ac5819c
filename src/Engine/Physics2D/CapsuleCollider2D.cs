using System.Numerics;

namespace Sipario.Engine.Physics2D;

public enum CapsuleAxis
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A rectangle of <see cref="Size"/> with rounded ends along <see cref="Axis"/>: the radius is half the
/// narrow side after scaling, so a capsule no longer than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private CapsuleAxis axis = CapsuleAxis.Vertical;
    private Vector2 size = new(0.5f, 1f);
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set
        {
            axis = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildWorldShape()
    {
        var scale = Transform.LossyScale;
        var scaled = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y));
        var vertical = Axis == CapsuleAxis.Vertical;
        var along = vertical ? scaled.Y : scaled.X;
        var radius = Math.Min(scaled.X, scaled.Y) / 2f;
        var halfSegment = Math.Max(0f, (along / 2f) - radius);

        var centre = ToWorld(Offset);
        var axis3 = Transform.TransformDirection(vertical ? new Vector3(0f, 1f, 0f) : new Vector3(1f, 0f, 0f));
        var axis = new Vector2(axis3.X, axis3.Y);
        axis = axis.LengthSquared() > 1e-12f ? Vector2.Normalize(axis) : Vector2.Zero;
        return WorldShape.Rounded(centre - (axis * halfSegment), centre + (axis * halfSegment), radius);
    }
}
