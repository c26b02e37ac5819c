using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Sipario.Desktop.Audio;
using Sipario.Desktop.CommandLine;
using Sipario.Desktop.Graphics;
using Sipario.Desktop.Input;
using Sipario.Engine;
using Sipario.Engine.Audio;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Sipario.Desktop.Hosting;

/// <summary>
/// The desktop window around one runtime: each update hands it the device state and the real
/// elapsed time, each draw executes its draw list. Stops itself after a frame limit, saving a
/// screenshot first when asked to.
/// </summary>
internal sealed class DesktopGame : XnaGame
{
    private readonly GraphicsDeviceManager graphics;
    private readonly Runtime runtime;
    private readonly LaunchOptions options;
    private readonly FontLibrary fonts;
    private readonly InputSampler input = new();
    private DrawListRenderer? renderer;
    private int framesDrawn;
    private bool resizing;
    private bool? fullScreenAsked;
    private bool isFullScreen;
    private bool surfaceSized;
    private bool screenshotKeyWasDown;
    private bool screenshotRequested;

    public DesktopGame(Runtime runtime, LaunchOptions options, FontLibrary fonts)
    {
        this.runtime = runtime;
        this.fonts = fonts;
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowSize.Width,
            PreferredBackBufferHeight = options.WindowSize.Height,
            // Full screen is a borderless window the size of the display: a desktop without a window
            // manager never grants a full-screen request, and the window would keep its old size.
            IsFullScreen = false,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
        };
        if (options.Fullscreen)
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }

        // Sixty frames a second at most, even where the display has no vertical sync (a virtual
        // display would otherwise spin thousands of frames a second). A slow machine gets more
        // updates per drawn frame, so game time still keeps up with real time.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = "Sipario";
        Window.AllowUserResizing = true;
        Window.TextInput += (_, e) => input.AddTypedCharacter(e.Character);
        Window.ClientSizeChanged += (_, _) => MatchBackBufferToWindow();
    }

    /// <summary>The process exit code once the window has closed.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        if (options.Fullscreen)
        {
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            graphics.ApplyChanges();
        }

        isFullScreen = options.Fullscreen;
        Engine.Hosting.HostWindow.Of(runtime).CanSwitchFullScreen = true;

        if (AudioSystem.Of(runtime).TryUseBackend(() => new DesktopAudioBackend()))
        {
            runtime.Log.Info("Sound plays through the sound device.");
        }
    }

    protected override void LoadContent()
    {
        renderer = new DrawListRenderer(GraphicsDevice, runtime.Log, fonts, TextureAtlases.Load(runtime.Content.Root, runtime.Log));

        // Each scene's images start decoding as it loads and leave the device as it unloads.
        var textures = renderer.Textures;
        foreach (var scene in runtime.Scenes.Loaded)
        {
            textures.Acquire(scene.Images);
        }

        runtime.Scenes.SceneLoaded += scene => textures.Acquire(scene.Images);
        runtime.Scenes.SceneUnloaded += scene => textures.Release(scene.Images);
    }

    protected override void UnloadContent() => renderer?.Dispose();

    protected override void Update(GameTime gameTime)
    {
        // Without a window manager a full-screen request leaves the window at its old size and no
        // size event comes: the picture must follow the window that is really there, or it is cropped.
        MatchBackBufferToWindow();
        var backBuffer = GraphicsDevice.PresentationParameters;
        var keyboard = Keyboard.GetState();
        var snapshot = input.Sample(backBuffer.BackBufferWidth, backBuffer.BackBufferHeight, Mouse.GetState(), keyboard, TouchPanel.GetState());
        var screenshotKeyDown = keyboard.IsKeyDown(Keys.F12);
        screenshotRequested |= screenshotKeyDown && !screenshotKeyWasDown;
        screenshotKeyWasDown = screenshotKeyDown;
        runtime.RunFrame(snapshot, (float)gameTime.ElapsedGameTime.TotalSeconds);
        FollowFullScreenRequest();
        if (runtime.Flags.Quitting)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    /// <summary>
    /// The window's drawing surface takes the asked size only once a picture has been shown on it:
    /// until then it keeps the size the window was made at, and a frame would fill only a corner.
    /// So the first tick shows a plain black picture instead of a frame, and the first frame drawn
    /// (and counted) fills the window.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (!surfaceSized)
        {
            surfaceSized = true;
            GraphicsDevice.Clear(Color.Black);
            GraphicsDevice.Present();
            return false;
        }

        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        renderer?.Execute(runtime.BuildDrawList());
        framesDrawn++;
        if (screenshotRequested)
        {
            screenshotRequested = false;
            SaveScreenshot(NextScreenshotPath());
        }

        if (options.FrameLimit is { } limit && framesDrawn >= limit)
        {
            runtime.Log.Info($"Frame {framesDrawn} took {renderer?.DrawCalls} draw calls");
            if (options.ScreenshotPath is { } path)
            {
                SaveScreenshot(path);
            }

            Exit();
        }

        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, Microsoft.Xna.Framework.ExitingEventArgs args)
    {
        // Game code that runs while objects are torn down needs to know the application is ending.
        runtime.Flags.Quitting = true;
        base.OnExiting(sender, args);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            ScreenshotWriter.Save(GraphicsDevice, path);
            runtime.Log.Info($"Screenshot of frame {framesDrawn} written to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            ExitCode = 1;
        }
    }

    /// <summary>F12 pictures go to the data folder, named by the moment they were taken.</summary>
    private string NextScreenshotPath()
    {
        var folder = Path.Combine(options.DataDirectory, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"sipario-{stamp}.png");
    }

    /// <summary>
    /// The game's full-screen switch, read after each frame. At start the command line's
    /// --fullscreen wins over a windowed request; from then on every change of the request is followed.
    /// </summary>
    private void FollowFullScreenRequest()
    {
        var asked = Engine.Hosting.HostWindow.Of(runtime).FullScreen;
        var first = fullScreenAsked is null;
        if (fullScreenAsked == asked || (first && !asked))
        {
            fullScreenAsked = asked;
            return;
        }

        fullScreenAsked = asked;
        if (asked == isFullScreen)
        {
            return;
        }

        isFullScreen = asked;
        resizing = true;
        if (asked)
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }
        else
        {
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = options.WindowSize.Width;
            graphics.PreferredBackBufferHeight = options.WindowSize.Height;
        }

        graphics.ApplyChanges();
        resizing = false;
        runtime.Log.Info(asked ? "The window fills the screen." : "The window is back to its own size.");
    }

    private void MatchBackBufferToWindow()
    {
        var size = Window.ClientBounds;
        if (resizing || size.Width <= 0 || size.Height <= 0 ||
            (size.Width == graphics.PreferredBackBufferWidth && size.Height == graphics.PreferredBackBufferHeight))
        {
            return;
        }

        // Applying the change raises the size event again.
        resizing = true;
        graphics.PreferredBackBufferWidth = size.Width;
        graphics.PreferredBackBufferHeight = size.Height;
        graphics.ApplyChanges();
        resizing = false;
    }
}
