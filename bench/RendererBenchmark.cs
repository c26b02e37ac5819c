using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaGame = Microsoft.Xna.Framework.Game;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Sipario.Bench;

/// <summary>
/// Draws the same many sprites through our draw-list renderer and through a bare sprite batch,
/// in one window: with one texture, and with four grouped as a game draws them (each texture's
/// sprites in one run of sorting orders, as a layer of props would be), over the sandbox's layers.
/// Both draw the same quads in the same order, to the same fraction of a pixel; ours also clips to
/// the picture, and takes what shortcuts it has (opaque images unblended, quads cut to what of
/// their image shows). Each run ends by reading one pixel back, so the GPU work is counted too.
/// Needs a display (under Xvfb, DISPLAY set).
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmark
{
    private static readonly string[] Images = { "bird", "house", "tree", "lamp" };

    private readonly XnaColor[] onePixel = new XnaColor[1];
    private XnaGame game = null!;
    private GraphicsDevice device = null!;
    private DrawList list = null!;
    private DrawListRenderer renderer = null!;
    private SpriteBatch spriteBatch = null!;
    private TextureCache textures = null!;
    private (Texture2D Texture, XnaVector2 Position, XnaVector2 Scale, XnaColor Tint)[] sprites = null!;

    [Params(1_000, 10_000)]
    public int Sprites { get; set; }

    [Params(1, 4)]
    public int Textures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new XnaGame();
        var graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(game) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        game.RunOneFrame();
        graphics.ApplyChanges(); // the first frame's back buffer has the window's default size
        device = game.GraphicsDevice;

        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        var host = new HeadlessHost(content, seed: 5);
        host.Input.WindowSize = new Vector2(1280, 720);
        var scene = host.Runtime.Scenes.Load("sandbox");
        var random = new Random(17);
        var perTexture = (Sprites + Textures - 1) / Textures;
        for (var i = 0; i < Sprites; i++)
        {
            var group = i / perTexture;
            var obj = scene.CreateObject($"Extra {i}");
            obj.Transform.LocalPosition = new Vector3((float)((random.NextDouble() * 14) - 7), (float)((random.NextDouble() * 6) - 3), 0);
            obj.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite(host.Runtime.Content.LoadImage($"art/sandbox/{Images[group]}.png")!);
            sprite.SortingOrder = 100 + group;
        }

        scene.FindByPath("Title")!.SetActive(false); // both sides draw the quads and nothing else
        list = host.RunFrameAndDraw();
        renderer = new DrawListRenderer(device, new Log(), fonts: null);
        renderer.Execute(list);

        // The sprite batch draws exactly the quads of the list, as axis-aligned rectangles.
        textures = new TextureCache(device, new Log());
        sprites = list.Commands
            .Where(c => c.Kind == DrawCommandKind.Quad && c.Image is not null)
            .Select(c => Placed(textures.Get(c.Image!, c.Source)!, c))
            .ToArray();
        spriteBatch = new SpriteBatch(device);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        spriteBatch.Dispose();
        textures.Dispose();
        renderer.Dispose();
        game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public XnaColor BareSpriteBatch()
    {
        device.Clear(XnaColor.Black);
        spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        foreach (var (texture, position, scale, tint) in sprites)
        {
            spriteBatch.Draw(texture, position, null, tint, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
        }

        spriteBatch.End();
        return ReadOnePixel();
    }

    [Benchmark]
    public XnaColor DrawListRenderer()
    {
        renderer.Execute(list);
        return ReadOnePixel();
    }

    /// <summary>The quad as the sprite batch places a sprite: its top-left corner (y down) and scale, to the same fraction of a pixel.</summary>
    private static (Texture2D, XnaVector2, XnaVector2, XnaColor) Placed(Texture2D texture, in DrawCommand quad)
    {
        var left = MathF.Min(quad.P0.X, quad.P2.X);
        var bottom = MathF.Min(quad.P0.Y, quad.P2.Y);
        var width = MathF.Abs(quad.P2.X - quad.P0.X);
        var height = MathF.Abs(quad.P2.Y - quad.P0.Y);
        var position = new XnaVector2(left, 720 - bottom - height);
        var scale = new XnaVector2(width / texture.Width, height / texture.Height);
        return (texture, position, scale, new XnaColor(quad.Color.R, quad.Color.G, quad.Color.B, quad.Color.A));
    }

    private XnaColor ReadOnePixel()
    {
        device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), onePixel, 0, 1);
        return onePixel[0];
    }
}
