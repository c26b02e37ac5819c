/*
 * Builds the small world the camera tests share: a game camera with a brain, stepped in fixed
 * frames of 0.1 s. Tests add virtual cameras through the helpers, change them, and call Run to let
 * the brain and the camera stages update. TestShape stands beside it as a confiner outline whose
 * points and lifetime a test can change directly.
 */
using System.Numerics;
using Sipario.Engine.Cameras;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests.Cameras;

/// <summary>A headless world with a game camera and its brain, plus helpers to add virtual cameras.</summary>
internal sealed class CameraFixture : IDisposable
{
    public CameraFixture(float blendTime = 0f)
    {
        World.Host.FrameDelta = 0.1f;
        var gameCamera = World.Create("GameCamera");
        Camera = gameCamera.AddComponent<Camera>();
        Camera.FieldOfView = 40f;
        Brain = gameCamera.AddComponent<CameraBrain>();
        Brain.DefaultBlendTime = blendTime;
    }

    /// <summary>
    /// Created by its initializer, before the constructor body that uses it.
    /// </summary>
    public TestWorld World { get; } = new();

    public Camera Camera { get; }

    public CameraBrain Brain { get; }

    /// <summary>
    /// The order of calls matters to tests, since the later camera wins when priorities are equal.
    /// </summary>
    public VirtualCamera AddCamera(string name, int priority = 0, Vector3 position = default)
    {
        var obj = World.Create(name);
        obj.Transform.LocalPosition = position;
        var camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        return camera;
    }

    /// <summary>A virtual camera following a new target object through a framing stage.</summary>
    public (VirtualCamera Camera, CameraFraming Framing, Transform Target) AddFollowing(string name, Vector3 target, float distance = 10f, int priority = 0)
    {
        var camera = AddCamera(name, priority);
        var framing = camera.Owner.AddComponent<CameraFraming>();
        framing.Distance = distance;
        // Without damping the camera reaches its framed position in one frame; tests about lag set
        // their own values afterwards.
        framing.Damping = Vector3.Zero;
        var targetObject = World.Create(name + " Target");
        targetObject.Transform.LocalPosition = target;
        camera.Target = targetObject.Transform;
        return (camera, framing, targetObject.Transform);
    }

    public void Run(int frames = 1) => World.Host.RunFrames(frames);

    public void Dispose() => World.Dispose();
}

/// <summary>A confiner outline made in code, with a switch to show it changing.</summary>
internal sealed class TestShape : IConfinerShape
{
    private Vector2[] points;

    public TestShape(params Vector2[] points) => this.points = points;

    public int ShapeVersion { get; private set; }

    public bool IsAlive { get; set; } = true;

    /// <summary>
    /// Raising the version along with the points is what tells a confiner to drop its cached
    /// outline.
    /// </summary>
    public void SetPoints(params Vector2[] newPoints)
    {
        points = newPoints;
        ShapeVersion++;
    }

    /// <summary>
    /// Adds to the list without clearing it, so the caller must pass an empty one.
    /// </summary>
    public void GetWorldPoints(List<Vector2> results) => results.AddRange(points);

    /// <summary>
    /// Corners run counter-clockwise from the lower left.
    /// </summary>
    public static TestShape Box(float minX, float minY, float maxX, float maxY) =>
        new(new Vector2(minX, minY), new Vector2(maxX, minY), new Vector2(maxX, maxY), new Vector2(minX, maxY));
}
