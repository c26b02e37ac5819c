using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// One window and graphics device in the test process itself, for tests that drive the desktop
/// graphics classes directly. It is made once and kept: the window library does not stand a
/// second game made in the same process after the first is gone.
/// </summary>
internal static class InProcessDevice
{
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly Lock Gate = new();
    private static XnaGame? game;

    public static GraphicsDevice On(XDisplay display)
    {
        lock (Gate)
        {
            if (game is null)
            {
                Environment.SetEnvironmentVariable("DISPLAY", display.Name);
                game = new XnaGame();
                var graphics = new GraphicsDeviceManager(game) { PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height };
                game.RunOneFrame();
                graphics.ApplyChanges(); // the first frame's back buffer has the window's default size
            }

            return game.GraphicsDevice;
        }
    }
}
