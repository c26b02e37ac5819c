using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A part of an act: a set of zones of which one is current.</summary>
public sealed class Section : Component
{
    private Zone[] zones = Array.Empty<Zone>();
    private Zone? curZone;

    /// <summary>Parent of the section's zones; activated when the section starts.</summary>
    public Transform? ZonesContainer { get; set; }

    public Level? LinkedLevel { get; private set; }

    public IReadOnlyList<Zone> Zones => zones;

    /// <summary>Setting it deactivates every other zone of the section; the new zone is activated by its own start.</summary>
    public Zone? CurZone
    {
        get => curZone;
        set
        {
            foreach (var zone in zones)
            {
                if (zone != value && zone.IsLive())
                {
                    zone.Owner.SetActive(false);
                }
            }

            curZone = value;
        }
    }

    public void Init(Level level)
    {
        LinkedLevel = level;
        zones = Owner.GetComponentsInChildren<Zone>().ToArray();
        foreach (var zone in zones)
        {
            zone.Init(this);
        }
    }

    public void DoStart(int zoneID)
    {
        Owner.SetActive(true);
        ZonesContainer?.Owner.SetActive(true);
        CurZone = GetZone(zoneID);
    }

    /// <summary>The zone at the number, clamped into the section's zones; none when the section has no zone.</summary>
    public Zone? GetZone(int zoneID) => zones.Length == 0 ? null : zones[Math.Clamp(zoneID, 0, zones.Length - 1)];

    public List<IZoneAnchorPoint> GetAnchorPoints() => zones.SelectMany(z => z.AnchorPoints).ToList();
}
