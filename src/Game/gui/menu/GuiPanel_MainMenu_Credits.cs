using Sipario.Engine.Scene;
using System.Numerics;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Page 2 of the main menu: the credits text scrolls up on real time over a background that fades
/// in, and the page goes back to the root page by itself after <see cref="ShowSeconds"/>.
/// </summary>
public sealed class GuiPanel_MainMenu_Credits : GuiPanel_MainMenuPage
{
    public const string Key_Credits = "GAME/CREDITS";

    /// <summary>Scroll speed in canvas units per second on a screen of <see cref="ReferenceDpi"/> or less.</summary>
    public const float ScrollSpeed = 30f;

    public const float ReferenceDpi = 92f;

    public const float ShowSeconds = 50f;

    private Vector3 labelLocalPosition;
    private Vector2 labelOffsetMin;
    private Vector2 labelOffsetMax;
    private float curScrollOffsetY;
    private double startTime;
    private bool initialised;

    public Button? Btn_Back { get; set; }

    public Image? Img_Bg { get; set; }

    public TextLabel? Label_Credits { get; set; }

    /// <summary>Dots per inch of the screen; 0 or less counts as <see cref="ReferenceDpi"/>.</summary>
    public float ScreenDpi { get; set; }

    /// <summary>How far the credits text has moved up.</summary>
    public float CurScrollOffsetY
    {
        get => curScrollOffsetY;
        set
        {
            curScrollOffsetY = value;
            if (Label_Credits.IsLive())
            {
                var rect = RectTransform.Of(Label_Credits.Owner);
                rect.OffsetMin = labelOffsetMin + new Vector2(0f, value);
                rect.OffsetMax = labelOffsetMax + new Vector2(0f, value);
            }
        }
    }

    /// <summary>Canvas units per second the text moves up.</summary>
    public float ScrollUnitsPerSecond => ScrollSpeed * Math.Max(ScreenDpi, ReferenceDpi) / ReferenceDpi;

    public override void Init(params object?[] args)
    {
        base.Init(args);
        MenuGameState.Register(Btn_Back, () => ShowPage(0));
        if (Label_Credits.IsLive())
        {
            var rect = RectTransform.Of(Label_Credits.Owner);
            labelLocalPosition = Label_Credits.Transform.LocalPosition;
            labelOffsetMin = rect.OffsetMin;
            labelOffsetMax = rect.OffsetMax;
        }

        initialised = true;
    }

    public override void RefreshGui()
    {
        if (Label_Credits.IsLive())
        {
            Label_Credits.Text = Texts.GetText(Key_Credits);
        }
    }

    protected override void OnOpened()
    {
        CurScrollOffsetY = 0f;
        startTime = Runtime.Time.UnscaledNow;
        if (Img_Bg.IsLive())
        {
            Img_Bg.Color = Img_Bg.Color with { R = 1f, G = 1f, B = 1f, A = 0f };
        }

        RefreshGui();
    }

    protected override void OnFrame()
    {
        if (!initialised || CurStatus != StatusEnum.Active)
        {
            return;
        }

        if (Runtime.Time.UnscaledNow - startTime >= ShowSeconds)
        {
            ShowPage(0);
            return;
        }

        var delta = Runtime.Time.UnscaledDelta;
        CurScrollOffsetY += ScrollUnitsPerSecond * delta;
        if (Img_Bg.IsLive() && Img_Bg.Color.A < 1f)
        {
            Img_Bg.Color = Img_Bg.Color with { A = Math.Min(1f, Img_Bg.Color.A + delta) };
        }
    }
}
