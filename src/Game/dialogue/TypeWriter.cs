using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Reveals the text of the label on its object letter by letter: by itself at one letter per
/// <see cref="CharDelay"/> on game or real time, or set from outside to a fraction of its text.
/// Lengths count the characters shown, never markup, so a rich text is never cut inside a tag.
/// A marker can follow the last revealed letter. Finished listeners are told once the whole
/// text shows, for plain and rich labels alike (at once for a text with nothing to show).
/// </summary>
public class TypeWriter : Component
{
    private readonly List<EventHandler> finished = new();
    private TextLabel? label;
    private string originalText = string.Empty;
    private int curLetterPos;
    private double nextLetterTime;
    private bool playing;
    private bool resumeOnEnable;
    private Engine.Timeline.Director? clipDirector;
    private double clipEnd;

    public enum TimeModeEnum
    {
        Scaled = 0,
        UnScaled = 1,
    }

    public enum UpdateModeEnum
    {
        Auto = 0,
        Manual = 1,
    }

    public TimeModeEnum TimeMode { get; set; }

    public UpdateModeEnum UpdateMode { get; set; }

    /// <summary>Seconds between two letters at normal text speed (the player's text speed scales it).</summary>
    public float CharDelay { get; set; } = 0.03f;

    /// <summary>Optional marker moved to the last revealed letter.</summary>
    public Transform? PositionHelper { get; set; }

    /// <summary>Optional conversation whose entry supplies the text, in the current language.</summary>
    public string DialogueConversationName { get; set; } = string.Empty;

    /// <summary>Position of that entry in the conversation's entry list.</summary>
    public int DialogueConversationEntryId { get; set; }

    public bool IsPlaying => playing;

    /// <summary>The full text; setting it shows it at once.</summary>
    public string OriginalText
    {
        get => originalText;
        set
        {
            originalText = (value ?? string.Empty).RemoveIllegalCharacters();
            ShowText(originalText);
        }
    }

    /// <summary>How many characters can be revealed: those the label shows, markup excluded.</summary>
    public int Length => label is { } l ? l.CharacterCount : originalText.Length;

    /// <summary>Number of revealed characters; clamped to 0 … <see cref="Length"/>.</summary>
    public int CurLetterPos
    {
        get => curLetterPos;
        set
        {
            var length = Length;
            curLetterPos = Math.Clamp(value, 0, length);
            if (label is not null)
            {
                label.MaxVisibleCharacters = curLetterPos;
            }

            MoveMarker();
            if (curLetterPos >= length)
            {
                RaiseFinished();
            }
        }
    }

    /// <summary>One-shot listener called when the whole text is visible.</summary>
    public void AddListener_Finished(EventHandler callback) => finished.Add(callback);

    /// <summary>Starts revealing from the first letter on the given clock.</summary>
    public void Play(TimeModeEnum timeMode = TimeModeEnum.Scaled)
    {
        TimeMode = timeMode;
        FindLabel();
        LoadText();
        nextLetterTime = Clock();
        playing = true;
        resumeOnEnable = false;
        CurLetterPos = 0;
    }

    /// <summary>Stops the automatic reveal; what shows stays.</summary>
    public void Stop()
    {
        playing = false;
        resumeOnEnable = false;
    }

    /// <summary>Makes <paramref name="bankText"/> the full text and hides all of it.</summary>
    public void Clear(string bankText = "")
    {
        OriginalText = bankText;
        CurLetterPos = 0;
    }

    /// <summary>Shows <paramref name="text"/> in the label at once; the reveal position stays.</summary>
    public void SetImmediateText(string text)
    {
        if (label is null)
        {
            return;
        }

        label.Text = text ?? string.Empty;
        label.RefreshLayout();
    }

    /// <summary>Reveals the fraction <paramref name="normTime"/> (clamped to 0 … 1) of the text, rounded half to even.</summary>
    public void SetNormalizedTime(float normTime)
    {
        var t = float.IsFinite(normTime) ? Math.Clamp(normTime, 0f, 1f) : 0f;
        CurLetterPos = (int)Math.Round(Length * (double)t, MidpointRounding.ToEven);
    }

    /// <summary>Moves the automatic reveal on to the clock's present time: every letter that is due appears.</summary>
    public void Step()
    {
        if (UpdateMode != UpdateModeEnum.Auto || !playing)
        {
            return;
        }

        var length = Length;
        if (curLetterPos >= length)
        {
            return;
        }

        var now = Clock();
        var pos = curLetterPos;

        // The player's text speed scales the authored delay; the fastest shows the text whole.
        var delay = PlayerSettings.Of(Runtime).LetterDelay(CharDelay);
        if (delay <= 0f)
        {
            pos = length;
        }
        else
        {
            while (pos < length && now >= nextLetterTime)
            {
                pos++;
                nextLetterTime += delay;
            }
        }

        if (pos != curLetterPos)
        {
            CurLetterPos = pos;
        }
    }

    protected override void OnCreated() => FindLabel();

    protected override void OnStarted() => LoadText();

    /// <summary>
    /// Shows the whole text once <paramref name="director"/> has played past <paramref name="end"/>:
    /// a clip that sets the fraction each frame is left before its last frame would reach 1.
    /// </summary>
    public void CompleteAfter(Engine.Timeline.Director director, double end)
    {
        clipDirector = director;
        clipEnd = end;
    }

    protected override void OnFrame()
    {
        Step();
        if (clipDirector is not { } director)
        {
            return;
        }

        if (!director.IsLive())
        {
            clipDirector = null;
        }
        else if (director.Time >= clipEnd)
        {
            clipDirector = null;
            SetNormalizedTime(1f);
        }
    }

    // A reveal interrupted by switching the object off goes on where it was when it is switched on.
    protected override void OnDisabled()
    {
        resumeOnEnable = playing;
        playing = false;
    }

    protected override void OnEnabled()
    {
        if (resumeOnEnable)
        {
            resumeOnEnable = false;
            playing = true;
            nextLetterTime = Clock();
        }
    }

    private void FindLabel() => label = Owner.GetComponent<TextLabel>();

    private void LoadText()
    {
        var text = originalText;
        if (!string.IsNullOrEmpty(DialogueConversationName) && GuiManagement.Current is { } gui && gui.IsLive())
        {
            text = gui.Dialogue_GetConversationText(DialogueConversationName, DialogueConversationEntryId);
        }

        OriginalText = text;
    }

    private void ShowText(string text)
    {
        if (label is null)
        {
            return;
        }

        label.Text = text;
        label.MaxVisibleCharacters = Math.Clamp(curLetterPos, 0, label.CharacterCount);
    }

    private double Clock() => TimeMode == TimeModeEnum.UnScaled ? Runtime.Time.UnscaledNow : Runtime.Time.Now;

    private void MoveMarker()
    {
        if (!PositionHelper.IsLive() || label is null)
        {
            return;
        }

        var layout = label.LayoutInfo;
        if (layout.CharacterCount == 0)
        {
            return;
        }

        // The marker stands at the top-left of the next letter, or past the last one once all show.
        var index = Math.Min(curLetterPos, layout.CharacterCount - 1);
        var character = layout.Characters[index];
        var x = curLetterPos >= layout.CharacterCount ? character.TopLeft.X + character.Advance : character.TopLeft.X;
        var top = layout.Lines[Math.Clamp(character.Line, 0, layout.LineCount - 1)].Top;
        var rect = label.RectTransform;
        var box = rect.Rect;
        var extents = new Vector2(box.Width, box.Height);
        var fromCentre = new Vector2(x - (box.X + box.Width / 2f), top - (box.Y + box.Height / 2f));
        PositionHelper.Position = Helpers.UiTextCharGetWorldPosition(rect, extents, fromCentre);
    }

    private void RaiseFinished()
    {
        if (finished.Count == 0)
        {
            return;
        }

        var calls = finished.ToArray();
        finished.Clear();
        foreach (var call in calls)
        {
            call(this, EventArgs.Empty);
        }
    }
}
