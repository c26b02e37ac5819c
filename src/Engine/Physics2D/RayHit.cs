using System.Numerics;

namespace Sipario.Engine.Physics2D;

/// <summary>Where a ray entered a collider. <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RayHit(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public bool IsHit => Collider is not null;
}
