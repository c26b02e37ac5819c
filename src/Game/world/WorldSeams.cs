using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>The entity state a zone's set-up leaves an entity in.</summary>
public enum ZoneEntityStateEnum
{
    None = 0,
    Character_Idle = 1,
}

/// <summary>What a zone's set-up and a zone travel do to an entity placed in a zone.</summary>
public interface IZoneEntity
{
    SceneObject Owner { get; }

    Transform Transform { get; }

    int RendererLayerOrderID { get; set; }

    Color CurTintColor { get; set; }

    float CurAlpha { get; set; }

    /// <summary>Detaches from whatever the entity is attached to; with no new parent it stays where it is.</summary>
    void Detach(Transform? newParent = null);

    void SetParent(Transform parent, bool worldPosStay = true, bool alignPosition = false, bool alignOrientation = false);

    /// <summary>Places the entity at an anchor's main point, facing <paramref name="direction"/>, or else the anchor's own facing when it has one.</summary>
    void SetPosition(Transform anchor, Vector2? direction = null);

    void SetMainRendererEnabled(bool enabled);

    void SetCurSkin(string skinName, bool resetSlots);

    void SetSuperState(string superStateName);

    void SetGlobalState(bool stateMachine, bool ai, bool collisions, ZoneEntityStateEnum setState);

    void PlayRigAnim(int trackIndex, string animName, bool loop);
}

/// <summary>An interaction point of a zone, initialised by its zone.</summary>
public interface IZoneAnchorPoint
{
    /// <summary>When set, the zone leaves the point's input state alone.</summary>
    bool OverrideDisableStates { get; }

    bool IsInputDisabled { get; set; }

    void Init(Zone zone);
}

/// <summary>A walkable area of a zone, initialised by its zone.</summary>
public interface IZoneWalkableArea
{
    void Init(Zone zone);
}

/// <summary>A cutscene placed in an act, initialised by its level.</summary>
public interface ILevelCutScene
{
    void Init();
}
