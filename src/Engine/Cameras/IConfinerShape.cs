using System.Numerics;

namespace Sipario.Engine.Cameras;

/// <summary>
/// An outline a confiner can keep the view inside. Components that carry a polygon implement it;
/// <see cref="ShapeVersion"/> changes whenever the points change, so confiners know to rebuild.
/// Changes of the carrying object's transform are noticed by the confiner itself. Components get
/// <see cref="IsAlive"/> from the engine: once it is false the confiner lets the camera go free.
/// </summary>
public interface IConfinerShape
{
    int ShapeVersion { get; }

    /// <summary>False once the shape (or the object carrying it) has been destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>Adds the outline's corners in world XY to <paramref name="points"/>.</summary>
    void GetWorldPoints(List<Vector2> points);
}
