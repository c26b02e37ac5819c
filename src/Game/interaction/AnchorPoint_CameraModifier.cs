namespace Sipario.Game;

/// <summary>Zooms the game camera with the character's distance from the box centre while it stays inside.</summary>
public class AnchorPoint_CameraModifier : AnchorPoint_StayingTrigger
{
    public enum ModeEnum
    {
        None = 0,
        ZoomIn = 1,
        ZoomOut = 2,
    }

    public ModeEnum Mode { get; set; } = ModeEnum.ZoomIn;

    public float Zoom_RangeMin { get; set; }

    public float Zoom_RangeMax { get; set; } = 1f;

    /// <summary>The multiplier for a distance ratio (0 at the centre, 1 at the edges).</summary>
    public float Multiplier(float ratio)
    {
        var m = Mode == ModeEnum.ZoomOut ? ((1f - ratio) * Zoom_RangeMax) + 1f : ratio;
        return Math.Clamp(m, Math.Min(Zoom_RangeMin, Zoom_RangeMax), Zoom_RangeMax);
    }

    protected override void ApplyEffect(Character ch)
    {
        if (Main.Instance?.CameraManager is ICameraZoomMultiplier camera)
        {
            camera.ZoomMultiplier = Multiplier(DistanceRatio(ch));
        }
    }
}
