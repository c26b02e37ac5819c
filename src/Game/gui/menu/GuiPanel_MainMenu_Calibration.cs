using System.Globalization;
using Sipario.Engine.Audio;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// The rhythm game's latency calibration, a page of the main menu opened from the settings page:
/// a beat plays (a looping clip one beat long) and the player taps along on <see cref="TapArea"/>;
/// taps are timed on the beat's own play position, so the result does not depend on the frame rate.
/// Once enough taps counted, the mean offset shows and Keep stores it as the input latency;
/// Back leaves the stored value as it was. The beat plays through the menu's pause of the game's
/// sounds and stops when the page closes.
/// </summary>
public sealed class GuiPanel_MainMenu_Calibration : GuiPanel_MainMenuPage
{
    public const string Key_Title = "SETTINGS/CALIBRATION/TITLE";
    public const string Key_Hint = "SETTINGS/CALIBRATION/HINT";
    public const string Key_Taps = "SETTINGS/CALIBRATION/TAPS";
    public const string Key_Result = "SETTINGS/CALIBRATION/RESULT";
    public const string Key_Keep = "SETTINGS/CALIBRATION/KEEP";

    /// <summary>Beats the visual pulse of <see cref="Img_Beat"/> lasts, as a fraction of the beat.</summary>
    private const double PulseShare = 0.3;

    private SoundSource? beat;
    private RythmLatencyCalibration? calibration;
    private double lastPosition;
    private int loops;
    private System.Numerics.Vector3 beatRestScale = System.Numerics.Vector3.One;

    /// <summary>Content path of the beat: a clip exactly one beat long, with its click at the start.</summary>
    public string BeatClip { get; set; } = "audio/sfx/beat.wav";

    public GuiTapArea? TapArea { get; set; }

    /// <summary>Grows a little on every beat, so the beat can be seen as well as heard.</summary>
    public Transform? Img_Beat { get; set; }

    public TextLabel? Label_Title { get; set; }

    public TextLabel? Label_Hint { get; set; }

    public TextLabel? Label_Taps { get; set; }

    public TextLabel? Label_Result { get; set; }

    public Button? Btn_Keep { get; set; }

    public Button? Btn_Back { get; set; }

    /// <summary>The running measurement; null while the page is closed.</summary>
    public RythmLatencyCalibration? Calibration => calibration;

    public override void Init(params object?[] args)
    {
        base.Init(args);
        if (TapArea.IsLive())
        {
            TapArea.Tapped += OnTapped;
        }

        if (Img_Beat.IsLive())
        {
            beatRestScale = Img_Beat.LocalScale;
        }

        MenuGameState.Register(Btn_Keep, Keep);
        MenuGameState.Register(Btn_Back, () => ShowPage<GuiPanel_MainMenu_Settings>());
    }

    public override void SetStatus(SceneObject? calledFrom, StatusEnum status, EventHandler? completionCallback = null, bool skipTransition = false)
    {
        base.SetStatus(calledFrom, status, completionCallback, skipTransition);
        if (status == StatusEnum.Deactivated)
        {
            StopBeat();
        }
    }

    public override void RefreshGui()
    {
        SetText(Label_Title, Texts.GetText(Key_Title));
        SetText(Label_Hint, Texts.GetText(Key_Hint));
        MenuGameState.SetLabel(Btn_Keep, Texts.GetText(Key_Keep));
        MenuGameState.SetLabel(Btn_Back, Texts.GetText(GuiPanel_MainMenu_Settings.Key_Back));
        var counted = calibration?.CountedTaps ?? 0;
        var needed = counted < RythmLatencyCalibration.MinimumTaps ? " / " + RythmLatencyCalibration.MinimumTaps.ToString(CultureInfo.InvariantCulture) : string.Empty;
        SetText(Label_Taps, Texts.GetText(Key_Taps) + " " + counted.ToString(CultureInfo.InvariantCulture) + needed);
        var has = calibration is not null && calibration.TryGetLatency(out _);
        SetText(Label_Result, has ? Texts.GetText(Key_Result) + " " + GuiPanel_MainMenu_Settings.Milliseconds(LatencyOrZero()) : string.Empty);
        if (Btn_Keep.IsLive())
        {
            Btn_Keep.Interactable = has;
        }
    }

    /// <summary>A tap <paramref name="age"/> seconds before this frame, on the beat's clock.</summary>
    public void Tap(float age)
    {
        if (calibration is null)
        {
            return;
        }

        if (calibration.Tap(BeatClock() - Math.Max(0f, age)))
        {
            RefreshGui();
        }
    }

    protected override void OnOpened()
    {
        StartBeat();
        RefreshGui();
        if (TapArea.IsLive())
        {
            TapArea.Select();
        }
    }

    protected override void OnFrame()
    {
        if (calibration is null || !beat.IsLive() || !Img_Beat.IsLive())
        {
            return;
        }

        // The mark swells on the beat and settles before the next one.
        var phase = ((BeatClock() - calibration.FirstBeat) / calibration.BeatInterval) % 1d;
        var swell = phase < PulseShare ? (float)(0.15 * (1d - (phase / PulseShare))) : 0f;
        Img_Beat.LocalScale = beatRestScale * new System.Numerics.Vector3(1f + swell, 1f + swell, 1f);
    }

    private void OnTapped(float age) => Tap(age);

    private void Keep()
    {
        if (calibration is not null && calibration.TryGetLatency(out var latency))
        {
            PlayerSettings.Of(Runtime).SetInputLatency(latency);
        }

        ShowPage<GuiPanel_MainMenu_Settings>();
    }

    private float LatencyOrZero() => calibration is not null && calibration.TryGetLatency(out var latency) ? latency : 0f;

    /// <summary>
    /// The beat's play position counted on across its loops. The open menu pauses the game's
    /// sounds, and a paused position is a frame behind: this frame's time is added, as the sound itself has played it.
    /// </summary>
    public double BeatClock()
    {
        if (!beat.IsLive() || beat.Clip is not { } clip)
        {
            return 0d;
        }

        var position = (double)beat.PlayPosition;
        if (position < lastPosition - (clip.Length / 2d))
        {
            loops++;
        }

        lastPosition = position;
        return (loops * (double)clip.Length) + position + Runtime.Time.UnscaledDelta;
    }

    private void StartBeat()
    {
        var clip = SoundClipStore.Of(Runtime).TryLoad(BeatClip, out var problem);
        if (clip is null)
        {
            Runtime.Log.ContentError(BeatClip, Owner.Path, "the calibration beat cannot be read (" + problem + "): the page measures nothing");
            calibration = null;
            return;
        }

        if (!beat.IsLive())
        {
            beat = Owner.CreateChild("Beat").AddComponent<SoundSource>();
        }

        beat.Channel = SoundChannel.Effects;
        beat.IgnoresGlobalPause = true;
        beat.Loop = true;
        beat.Clip = clip;
        beat.Stop();
        beat.Play();
        loops = 0;
        lastPosition = 0d;
        calibration = new RythmLatencyCalibration(0d, clip.Length);
    }

    private void StopBeat()
    {
        if (beat.IsLive())
        {
            beat.Stop();
        }

        calibration = null;
        if (Img_Beat.IsLive())
        {
            Img_Beat.LocalScale = beatRestScale;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label.IsLive())
        {
            label.Text = text;
        }
    }
}
