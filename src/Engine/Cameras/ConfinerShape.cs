/*
 * Turns local corners into world XY points on request, while a version counter tells
 * CameraConfiner when its cached hull is stale.
 */
using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>A plain outline for camera confiners: corners in the object's local XY.</summary>
public sealed class ConfinerShape : Component, IConfinerShape
{
    private Vector2[] points = Array.Empty<Vector2>();

    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? Array.Empty<Vector2>();
            // Only assigning an array raises the version; writing to an element in place does not.
            ShapeVersion++;
        }
    }

    public int ShapeVersion { get; private set; }

    /// <summary>
    /// Appends without clearing, so the caller empties the list first; world Z is dropped.
    /// </summary>
    public void GetWorldPoints(List<Vector2> results)
    {
        foreach (var point in points)
        {
            var world = Transform.TransformPoint(new Vector3(point, 0f));
            results.Add(new Vector2(world.X, world.Y));
        }
    }
}
