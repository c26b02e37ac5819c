using Sipario.Engine.Scene;

namespace Sipario.Engine.Rendering;

public enum RenderPass
{
    /// <summary>Through the game camera; ordered by sorting layer, sorting order, then hierarchy.</summary>
    World = 0,

    /// <summary>World-space canvases, over the whole world and under every screen canvas; ordered by sorting order, then hierarchy.</summary>
    WorldCanvas = 1,

    /// <summary>On the screen over the world; ordered by sorting order, then hierarchy.</summary>
    Screen = 2,
}

/// <summary>Base of everything that draws. Subclasses add their commands in <see cref="Emit"/>.</summary>
public abstract class RendererComponent : Component
{
    public string SortingLayer { get; set; } = SortingLayers.DefaultName;

    public int SortingOrder { get; set; }

    public virtual RenderPass Pass => RenderPass.World;

    protected internal abstract void Emit(RenderContext context);
}
