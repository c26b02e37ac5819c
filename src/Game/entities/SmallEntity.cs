using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>Base of the lighter interactive objects of a zone: three switches and empty lifecycle steps.</summary>
public abstract class SmallEntity : CommandsDispatching
{
    public virtual bool IsDisabled { get; set; }

    public virtual bool IsInputDisabled { get; set; }

    /// <summary>When set, the zone leaves this object's input state alone.</summary>
    public virtual bool OverrideDisableStates { get; set; }

    public virtual void Init()
    {
    }

    protected override void OnEnabled()
    {
    }

    protected override void OnFrame()
    {
    }
}
