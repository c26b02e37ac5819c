using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>One note's flight: from this object's position to <see cref="Dest"/>, where its tap zone appears.</summary>
public sealed class RythmNoteEmissionCouple : Component
{
    public Transform? Dest { get; set; }

    public RythmNoteEmissionCoupleGroup? LinkedGroup { get; set; }

    public void Init(RythmNoteEmissionCoupleGroup group) => LinkedGroup = group;

    /// <summary>A couple without a destination, or whose destination sits on its start, has no flight to show.</summary>
    public bool HasFlight => Dest.IsLive() && (Dest.Position - Transform.Position).LengthSquared() > 1e-8f;
}
