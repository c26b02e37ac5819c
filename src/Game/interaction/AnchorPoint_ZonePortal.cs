using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A door: after a successful interaction the main character travels to another zone.</summary>
public class AnchorPoint_ZonePortal : AnchorPointInteractible
{
    /// <summary>When set, the travel goes to this zone, arriving at its start point.</summary>
    public Zone? TargetZone { get; set; }

    /// <summary>The portal the character comes out of when no target zone is set.</summary>
    public AnchorPoint_ZonePortal? TargetZonePortal { get; set; }

    public override bool ExecuteInteraction(SceneObject? obj)
    {
        if (!base.ExecuteInteraction(obj))
        {
            return false;
        }

        var level = Main.Instance?.GameManager?.LevelManager.CurLevel;
        var character = EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        if (level is null)
        {
            Runtime.Log.ContentError(SourceFile, Owner.Path, "portal used with no act running: no travel");
            return true;
        }

        if (TargetZone.IsLive())
        {
            // Arriving at the zone's start point moves the character into the zone; a bare
            // zone-to-zone travel would leave it behind in the zone it leaves, hidden with it.
            if (TargetZone.DefaultStartPoint.IsLive())
            {
                level.ZoneTravel_Start(character, LinkedZone, TargetZone.DefaultStartPoint);
            }
            else
            {
                level.ZoneTravel_Start(character, LinkedZone, TargetZone);
            }
        }
        else if (TargetZonePortal.IsLive())
        {
            level.ZoneTravel_Start(character, Transform, TargetZonePortal.Transform);
        }
        else
        {
            Runtime.Log.ContentError(SourceFile, Owner.Path, "portal without a target zone or portal: no travel");
        }

        return true;
    }
}
