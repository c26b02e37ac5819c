using System.Numerics;

namespace Sipario.Engine.Physics2D;

/// <summary>A disc of <see cref="Radius"/> around <see cref="Offset"/>; the radius grows with the larger of the X and Y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildWorldShape()
    {
        var centre = ToWorld(Offset);
        var scale = Transform.LossyScale;
        return WorldShape.Rounded(centre, centre, Radius * Math.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
