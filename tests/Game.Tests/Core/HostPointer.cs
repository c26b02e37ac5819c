using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Rendering;

namespace Sipario.Game.Tests.Core;

/// <summary>Finding things on the headless screen and clicking them, as a player's pointer does.</summary>
internal static class HostPointer
{
    /// <summary>The quads an object drew in the frame built now.</summary>
    public static List<DrawCommand> Quads(this HeadlessHost host, string source) =>
        host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Source == source).ToList();

    /// <summary>The centre of what an object drew, in window pixels.</summary>
    public static Vector2 Centre(this HeadlessHost host, string source)
    {
        var quads = host.Quads(source);
        Assert.NotEmpty(quads);
        return Centre(quads);
    }

    public static Vector2 Centre(List<DrawCommand> quads)
    {
        var min = new Vector2(quads.Min(q => MathF.Min(q.P0.X, q.P2.X)), quads.Min(q => MathF.Min(q.P0.Y, q.P2.Y)));
        var max = new Vector2(quads.Max(q => MathF.Max(q.P0.X, q.P2.X)), quads.Max(q => MathF.Max(q.P0.Y, q.P2.Y)));
        return (min + max) / 2f;
    }

    /// <summary>Presses button 0 at a point for one frame and releases it in the next, running both frames.</summary>
    public static void ClickAt(this HeadlessHost host, Vector2 at)
    {
        host.ClickNext(at);
        host.RunFrames(2);
    }
}
