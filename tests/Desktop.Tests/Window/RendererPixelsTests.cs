using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// The renderer's shortcuts leave the picture as it was: quads cut to the visible part of their
/// image and opaque runs drawn without blending give the pixels of every quad drawn whole and blended.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RendererPixelsTests(XDisplay display)
{
    private const int Width = InProcessDevice.Width;
    private const int Height = InProcessDevice.Height;

    [Fact]
    public void Cut_and_opaque_quads_draw_the_picture_every_quad_drawn_whole_and_blended_draws()
    {
        var device = InProcessDevice.On(display);
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        var list = SandboxWithTurnedAndMirroredSprites();

        using var renderer = new DrawListRenderer(device, log, fonts: null);
        renderer.Execute(list);
        var drawn = BackBuffer(device);

        // The same quads, each whole, all blended, through the same painter.
        using var textures = new TextureCache(device, log);
        using var painter = new QuadPainter(device);
        var whole = new QuadBatch<Texture2D>(painter.Draw);
        device.Clear(ColorConversion.ToPremultiplied(list.ClearColor with { A = 1f }));
        painter.SetWindowSize(Width, Height);
        device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(0, 0, Width, Height);
        var cut = 0;
        var opaque = 0;
        foreach (var quad in list.Commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Image is not null))
        {
            whole.Add(textures.Get(quad.Image!, null, out _, out var coverage)!, quad);
            cut += coverage.Content.Width < 1 || coverage.Content.Height < 1 ? 1 : 0;
            opaque += coverage.Opaque ? 1 : 0;
        }

        whole.Flush();
        var reference = BackBuffer(device);

        Assert.True(cut > 100 && opaque >= 1, $"the scene must exercise both: {cut} quads cut, {opaque} opaque");
        // Texture coordinates interpolated from other corners may differ in their last bits: that
        // rounds a filter weight the other way now and then, and, where an image shrunk tenfold has
        // a hard edge, may read the texel beside. Anything more is a fault.
        var rounded = 0;
        var otherTexel = new List<string>();
        for (var i = 0; i < drawn.Length; i++)
        {
            var (a, b) = (drawn[i], reference[i]);
            var difference = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
            rounded += difference is > 0 and <= 2 ? 1 : 0;
            if (difference > 2)
            {
                otherTexel.Add($"({i % Width}, {i / Width}) {a} drawn whole {b}");
            }
        }

        Assert.True(rounded < drawn.Length / 100, $"{rounded} pixels differ by a step of rounding");
        Assert.True(otherTexel.Count <= 20, $"{otherTexel.Count} pixels differ: {string.Join("; ", otherTexel.Take(20))}");
        Assert.Empty(logs.Errors);
    }

    /// <summary>The sandbox's layers, with sprites of its art turned, mirrored and half-transparent over them.</summary>
    private static DrawList SandboxWithTurnedAndMirroredSprites()
    {
        var host = new HeadlessHost(ContentLocator.Find()!, seed: 5);
        host.Input.WindowSize = new Vector2(Width, Height);
        var scene = host.Runtime.Scenes.Load("sandbox");
        scene.FindByPath("Title")?.SetActive(false);
        var random = new Random(11);
        var images = new[] { "bird", "house", "tree", "lamp" };
        for (var i = 0; i < 400; i++)
        {
            var sprite = scene.CreateObject($"Extra {i}");
            sprite.Transform.LocalPosition = new Vector3((random.NextSingle() * 14) - 7, (random.NextSingle() * 6) - 3, 0);
            sprite.Transform.LocalEulerAngles = new Vector3(0, 0, random.NextSingle() * 360);
            sprite.Transform.LocalScale = new Vector3(0.1f + (random.NextSingle() * 0.4f), 0.1f + (random.NextSingle() * 0.4f), 1);
            var renderer = sprite.AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(host.Runtime.Content.LoadImage($"art/sandbox/{images[i % 4]}.png")!);
            renderer.FlipX = i % 3 == 0;
            renderer.Color = new Sipario.Engine.Mathematics.Color(1f, 1f, 1f, i % 5 == 0 ? 0.5f : 1f);
            renderer.SortingOrder = 100 + (i % 7);
        }

        return host.RunFrameAndDraw();
    }

    private static XnaColor[] BackBuffer(GraphicsDevice device)
    {
        var pixels = new XnaColor[Width * Height];
        device.GetBackBufferData(pixels);
        return pixels;
    }
}
