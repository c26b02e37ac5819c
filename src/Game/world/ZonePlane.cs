using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A group of a zone's objects; characters are parented under the plane of type Characters.</summary>
public sealed class ZonePlane : Component
{
    public enum PlanesTypeEnum
    {
        Generic = 0,
        Characters = 1,
    }

    public PlanesTypeEnum PlaneType { get; set; }

    public Zone? LinkedZone { get; private set; }

    public void Init(Zone zone) => LinkedZone = zone;
}
