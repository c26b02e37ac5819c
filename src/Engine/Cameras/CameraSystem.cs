namespace Sipario.Engine.Cameras;

/// <summary>
/// The registry of live virtual cameras and the late-frame pass that runs them. After the
/// late-frame callbacks of each frame, every live virtual camera solves (in registry order), then
/// every live brain picks its camera and drives its game camera, and then <see cref="CamerasMoved"/>
/// is raised. Cameras run on scaled time, so they stand still while the time scale is 0.
/// </summary>
public sealed class CameraSystem
{
    /// <summary>Used by virtual cameras without a field of view when no brain is live.</summary>
    public const float DefaultFieldOfView = 40f;

    private readonly Runtime runtime;
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<VirtualCamera> known = new();
    private readonly List<CameraBrain> brains = new();

    private CameraSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Phases.OnAfterLateFrame(Update);
    }

    /// <summary>
    /// Live (enabled, active) virtual cameras in creation order: scene-file order for loaded scenes,
    /// then the order in which code added them. Switching a camera off and on keeps its place.
    /// </summary>
    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    /// <summary>
    /// Every virtual camera that exists, switched on or off, in creation order; destroyed ones leave.
    /// For code that sets priorities on cameras that are not live yet (a cutscene's, for instance).
    /// </summary>
    public IReadOnlyList<VirtualCamera> KnownCameras => known;

    /// <summary>
    /// Raised every frame once the game cameras stand where this frame draws them from: what is
    /// placed by a camera's view (buttons over the world) is placed here, never a frame late.
    /// </summary>
    public event Action? CamerasMoved;

    public static CameraSystem Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new CameraSystem(r));

    /// <summary>The live camera with the highest priority; among equals, the later one in <see cref="Cameras"/>.</summary>
    public VirtualCamera? HighestPriority()
    {
        VirtualCamera? best = null;
        foreach (var camera in cameras)
        {
            if (best is null || camera.Priority >= best.Priority)
            {
                best = camera;
            }
        }

        return best;
    }

    internal void Register(VirtualCamera camera)
    {
        if (cameras.Contains(camera))
        {
            return;
        }

        var index = cameras.Count;
        while (index > 0 && cameras[index - 1].Sequence > camera.Sequence)
        {
            index--;
        }

        cameras.Insert(index, camera);
    }

    internal void Unregister(VirtualCamera camera) => cameras.Remove(camera);

    internal void Know(VirtualCamera camera)
    {
        if (!known.Contains(camera))
        {
            known.Add(camera);
        }
    }

    internal void Forget(VirtualCamera camera)
    {
        known.Remove(camera);
        cameras.Remove(camera);
    }

    internal void Register(CameraBrain brain)
    {
        if (!brains.Contains(brain))
        {
            brains.Add(brain);
        }
    }

    internal void Unregister(CameraBrain brain) => brains.Remove(brain);

    private void Update()
    {
        var delta = runtime.Time.FrameDelta;
        var fallback = brains.Count > 0 ? brains[0].BaseFieldOfView : DefaultFieldOfView;
        for (var i = 0; i < cameras.Count; i++)
        {
            try
            {
                cameras[i].Solve(delta, fallback);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"VirtualCamera on '{cameras[i].Owner.Path}' failed to solve: {ex}");
            }
        }

        for (var i = 0; i < brains.Count; i++)
        {
            brains[i].Apply(delta);
        }

        try
        {
            CamerasMoved?.Invoke();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"A listener placing things by the cameras failed: {ex}");
        }
    }
}
