using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A nervous jitter: every <see cref="NoiseFrequency"/> seconds the object jumps to a new random
/// offset around its rest position, on the axes that <see cref="Intensity"/> lets through.
/// </summary>
public sealed class TransformNoiseManagement : Component
{
    private double lastJitterTime = double.NegativeInfinity;
    private Transform? baseParent;
    private bool hasBase;

    public enum OperateModeEnum
    {
        Off = 0,
        Auto = 1,
        Manual = 2,
    }

    /// <summary>Jitter on real time, also while the game's time stands still.</summary>
    public bool UnscaledTime { get; set; }

    public OperateModeEnum OperateMode { get; set; } = OperateModeEnum.Auto;

    public float NoiseAmplitude { get; set; } = 0.02f;

    /// <summary>Seconds between two jitters.</summary>
    public float NoiseFrequency { get; set; } = 0.15f;

    public Vector3 Intensity { get; set; } = new(1f, 1f, 0f);

    /// <summary>The rest position, taken at start and again after each re-parenting.</summary>
    public Vector3 BaseLocalPosition { get; private set; }

    public Vector3 BaseLocalScale { get; private set; } = Vector3.One;

    /// <summary>One jitter step, when its interval has passed.</summary>
    public void UpdateNoise()
    {
        if (NoiseAmplitude == 0f || float.IsNaN(NoiseFrequency))
        {
            return;
        }

        EnsureBase();
        var now = UnscaledTime ? Runtime.Time.UnscaledNow : Runtime.Time.Now;
        if (now - lastJitterTime < NoiseFrequency)
        {
            return;
        }

        lastJitterTime = now;
        var r = new Vector3(Draw(), Draw(), Draw()) * Intensity * Transform.LocalScale.X;
        Transform.LocalPosition = BaseLocalPosition + r;
    }

    protected override void OnStarted() => TakeBase();

    protected override void OnEnabled()
    {
        if (hasBase)
        {
            Refresh();
        }
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (!ReferenceEquals(baseParent, Transform.Parent))
        {
            TakeBase();
        }

        if (OperateMode == OperateModeEnum.Auto)
        {
            UpdateNoise();
        }
    }

    private void EnsureBase()
    {
        if (!hasBase)
        {
            TakeBase();
        }
    }

    private void TakeBase()
    {
        baseParent = Transform.Parent;
        BaseLocalPosition = Transform.LocalPosition;
        BaseLocalScale = Transform.LocalScale;
        hasBase = true;
    }

    private float Draw() => ((Runtime.Random.NextSingle() * 2f) - 1f) * NoiseAmplitude;
}
