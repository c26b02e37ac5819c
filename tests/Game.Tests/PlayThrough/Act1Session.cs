using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;

using Sipario.Bench;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// Act 1 on the shipped content in a headless host, with what a player does: walk with the
/// arrows, click what is drawn, end lines with Enter, and wait until control comes back.
/// </summary>
internal sealed class Act1Session : IDisposable
{
    private readonly string data;
    private readonly bool ownsData;

    /// <param name="dataDirectory">Kept after the session when given; a fresh folder, removed afterwards, when not.</param>
    /// <param name="watch">Called with the host before the start-up scene loads (to follow every frame from the first).</param>
    public Act1Session(string language = "en", string? dataDirectory = null, Action<HeadlessHost>? watch = null)
    {
        ownsData = dataDirectory is null;
        data = dataDirectory ?? Path.Combine(Path.GetTempPath(), "sipario-act1s-" + Guid.NewGuid().ToString("N"));
        var log = new Log();
        log.AddSink(Logs);
        Host = new HeadlessHost(ContentLocator.Find()!, dataDirectory: data, flags: new ApplicationFlags { AuthoringEnvironment = true }, log: log);
        GameAssembly.Install(Host.Runtime);
        watch?.Invoke(Host);

        // Sessions read lines from what is drawn while tapping through them: lines show whole.
        PlayerSettings.Of(Host.Runtime).SetTextSpeed(TextSpeedEnum.Instant);
        Host.Runtime.Scenes.Load("startup");
        Gui.DialogueSetLanguage(language);
        for (var i = 0; i < 600 && Main.Instance!.GameManager.LevelManager.CurLevel is null; i++)
        {
            Host.RunFrame();
        }

        // The opening ends with Mum's chat: answered as a hurried player does, then control comes back.
        for (var i = 0; i < 60 * 90 && !HasControl; i++)
        {
            Host.RunFrame();
            if (i % 20 == 0)
            {
                Act1Square.AnswerOpeningChat(Host);
            }
        }

        WaitForControl();
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; } = new();

    public static GuiManagement Gui => Assert.IsType<GuiManagement>(Main.Instance!.GuiManager);

    public static Level Level => Main.Instance!.GameManager.LevelManager.CurLevel!;

    public static Zone Zone => Level.CurSection!.CurZone!;

    public static Character Lia => EntityManagement.CurrentRegistry!.CurrentMainCharacter!;

    public static bool CutSceneRunning =>
        Main.Instance!.GameManager.LevelManager.CutScenesManager is CutScenesManagement cutScenes && cutScenes.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting);

    public static bool HasControl => !Level.IsTravelling && !CutSceneRunning && !Gui.Dialogue_IsConversationPlaying("");

    public void Dispose()
    {
        if (ownsData && Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public void WaitForControl()
    {
        for (var i = 0; i < 60 * 30 && !HasControl; i++)
        {
            Host.RunFrame();
        }

        Host.RunFrames(10);
        Assert.True(HasControl, "the game hands control back to the player");
    }

    public List<DrawCommand> Quads(string source) => Host.Quads(source);

    public RectF Viewport => Host.Runtime.BuildDrawList().Viewport;

    /// <summary>The game camera.</summary>
    public Sipario.Engine.Rendering.Camera Camera => Host.Runtime.Scenes.Loaded.SelectMany(s => s.GetComponentsInScene<Sipario.Engine.Rendering.Camera>()).Single(c => c.Owner.GetComponent<CameraGame>() is not null);

    /// <summary>Where a world point shows, in window pixels.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreen(world);
        return new Vector2(p.X, p.Y);
    }

    public void Hold(Key key, int frames)
    {
        Host.Input.KeysHeld.Add(key);
        Host.RunFrames(frames);
        Host.Input.KeysHeld.Remove(key);
        Host.RunFrames(2);
    }

    public void Press(Key key)
    {
        Host.Input.KeysHeld.Add(key);
        Host.RunFrame();
        Host.Input.KeysHeld.Remove(key);
        Host.RunFrame();
    }

    public bool InView(string button) => Host.ButtonInView(button);

    public void WalkUntilButtonShows(string button, Key key) => Host.WalkUntilButtonShows(button, key);

    public void ClickButton(string button) => Host.ClickButton(button);

    public void Travel(string button, string zone)
    {
        ClickButton(button);
        for (var i = 0; i < 60 * 20 && Zone.Name != zone; i++)
        {
            Host.RunFrame();
        }

        WaitForControl();
        Assert.Equal(zone, Zone.Name);
    }

    /// <summary>The answer buttons on screen now.</summary>
    public List<ResponseButton> Answers() =>
        Host.Runtime.Scenes.Loaded[0].GetComponentsInScene<ResponseButton>().Where(b => b.Owner.ActiveInHierarchy && b.Response is not null).ToList();

    /// <summary>Runs frames, ending lines with Enter, until an answer menu shows; false if control came back first.</summary>
    public bool PlayUntilAnswers()
    {
        for (var i = 0; i < 60 * 15 && HasControl; i++)
        {
            Host.RunFrame();
        }

        for (var frame = 0; frame < 60 * 120 && !HasControl; frame++)
        {
            Host.RunFrame();
            if (Answers().Count > 0)
            {
                return true;
            }

            if (frame % 20 == 0 && Gui.Dialogue_IsConversationPlaying(""))
            {
                Press(Key.Enter);
            }
        }

        return false;
    }

    /// <summary>The window point over an answer's label, as a player would tap it.</summary>
    public Vector2 LabelPoint(string text) => Host.LabelPoint(text);
}
