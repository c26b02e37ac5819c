using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Bench;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Sipario.Desktop.Tests.Window;

/// <summary>Act 1's square drawn from the atlas pages is the picture its images' own files give, in far fewer draw calls.</summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasDrawingTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly XDisplay display;
    private readonly string data = Directory.CreateTempSubdirectory("sipario-atlas-drawing-").FullName;

    public AtlasDrawingTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void The_square_drawn_from_its_atlases_looks_as_drawn_from_each_image_file()
    {
        var host = Act1Square.Open(data, seed: 1);
        host.Input.WindowSize = new System.Numerics.Vector2(Width, Height);
        host.Input.KeysHeld.Add(Key.Right);
        host.RunFrames(90);
        var list = host.RunFrameAndDraw();

        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        using var game = new XnaGame();
        _ = new GraphicsDeviceManager(game) { PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height };
        game.RunOneFrame();
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);

        var own = Draw(game, list, TextureAtlases.None, log, out var ownCalls);
        var packed = Draw(game, list, TextureAtlases.Load(host.Runtime.Content.Root, log), log, out var packedCalls);

        Assert.True(packedCalls * 4 < ownCalls, $"the atlases bring the draw calls down ({ownCalls} to {packedCalls})");
        var worst = 0;
        var differing = 0;
        for (var i = 0; i < own.Length; i++)
        {
            var d = Math.Max(Math.Max(Math.Abs(own[i].R - packed[i].R), Math.Abs(own[i].G - packed[i].G)), Math.Abs(own[i].B - packed[i].B));
            worst = Math.Max(worst, d);
            differing += d > 2 ? 1 : 0;
        }

        // Texture coordinates move into the page in floating point, so a filtered pixel may round a
        // level or two apart; a wrong region, a seam or a neighbour's colour bleeding in would not.
        Assert.True(differing == 0, $"{differing} pixels differ by more than 2 levels (worst {worst})");
        Assert.Empty(logs.Lines);
    }

    /// <summary>The frame drawn off the screen (the window's own surface may not have its size yet).</summary>
    private static Color[] Draw(XnaGame game, Engine.Rendering.DrawList list, TextureAtlases atlases, Log log, out int drawCalls)
    {
        using var target = new RenderTarget2D(game.GraphicsDevice, Width, Height);
        using var renderer = new DrawListRenderer(game.GraphicsDevice, log, fonts: null, atlases);
        game.GraphicsDevice.SetRenderTarget(target);
        renderer.Execute(list);
        game.GraphicsDevice.SetRenderTarget(null);
        drawCalls = renderer.DrawCalls;
        var pixels = new Color[Width * Height];
        target.GetData(pixels);
        return pixels;
    }
}
