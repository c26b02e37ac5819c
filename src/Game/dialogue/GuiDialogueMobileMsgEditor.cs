using Sipario.Engine.Animation;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// The phone's input line: a chosen reply is typed into it letter by letter, and
/// <see cref="DelayOnFinishedTyping"/> seconds of game time after the last letter the reply is
/// "sent": the typing-finished listeners are called once with the actor who typed it.
/// </summary>
public class GuiDialogueMobileMsgEditor : Component
{
    private readonly List<EventHandler<DialogueSystem_PhoneChatDialogueUI.EventArgs_MsgEditorFinished>> typingFinished = new();
    private TypeWriter? typeWriter;
    private bool isActive;
    private bool textGiven;
    private double finishedTypingTime = -1;
    private int actorID = -1;

    /// <summary>The line's text; a typewriter on its object reveals it.</summary>
    public TextLabel? Text { get; set; }

    public float DelayOnFinishedTyping { get; set; } = 1f;

    /// <summary>Shown while a reply is being typed (a lit send arrow, a caret); optional.</summary>
    public SceneObject? ActiveIndicator { get; set; }

    public TypeWriter? TypeWriter => typeWriter;

    /// <summary>True while a reply is being typed or waits to be sent.</summary>
    public bool IsActive
    {
        get => isActive;
        set
        {
            if (value != isActive)
            {
                Owner.GetComponent<AnimationStateMachine>()?.SetTrigger(value ? "Show" : "Hide");
                if (!value)
                {
                    typeWriter?.Stop();
                    typeWriter?.Clear(" ");
                    if (Text.IsLive())
                    {
                        Text.Text = " ";
                    }

                    UiLayout.RebuildNow(RectTransform.Of(Owner));
                }
            }

            finishedTypingTime = -1;
            isActive = value;
            if (ActiveIndicator.IsLive())
            {
                ActiveIndicator.SetActive(value);
            }
        }
    }

    /// <summary>Types <paramref name="text"/> from an empty line; <paramref name="callBack"/> is told once it has been sent.</summary>
    public void SetText(string text, int actorId, EventHandler<DialogueSystem_PhoneChatDialogueUI.EventArgs_MsgEditorFinished>? callBack = null)
    {
        textGiven = true;
        finishedTypingTime = -1;
        actorID = actorId;
        FindTypeWriter();
        if (callBack is not null)
        {
            typingFinished.Add(callBack);
        }

        UiLayout.RebuildNow(RectTransform.Of(Owner));
        if (typeWriter is null)
        {
            // Nothing to type with: the reply is sent after the usual pause.
            if (Text.IsLive())
            {
                Text.Text = text ?? string.Empty;
            }

            finishedTypingTime = Runtime.Time.Now;
            return;
        }

        typeWriter.OriginalText = text ?? string.Empty;
        typeWriter.AddListener_Finished(OnTypeWriterFinished);
        typeWriter.Play(TypeWriter.TimeModeEnum.Scaled);
    }

    public void AddListener_TypeWriterFinished(EventHandler<DialogueSystem_PhoneChatDialogueUI.EventArgs_MsgEditorFinished> callBack) => typingFinished.Add(callBack);

    /// <summary>Sends a reply whose typing has ended once the pause after it is over.</summary>
    public void Step()
    {
        if (finishedTypingTime < 0 || Runtime.Time.Now - finishedTypingTime < DelayOnFinishedTyping)
        {
            return;
        }

        finishedTypingTime = -1;
        var args = new DialogueSystem_PhoneChatDialogueUI.EventArgs_MsgEditorFinished(actorID);
        var calls = typingFinished.ToArray();
        typingFinished.Clear();
        foreach (var call in calls)
        {
            call(this, args);
        }
    }

    protected override void OnCreated() => FindTypeWriter();

    protected override void OnStarted()
    {
        if (!textGiven)
        {
            SetText(" ", -1);
        }

        if (ActiveIndicator.IsLive())
        {
            ActiveIndicator.SetActive(isActive);
        }
    }

    protected override void OnFrame() => Step();

    private void FindTypeWriter()
    {
        if (typeWriter is null || !typeWriter.IsLive())
        {
            typeWriter = (Text.IsLive() ? Text.Owner.GetComponent<TypeWriter>() : null) ?? Owner.GetComponentInChildren<TypeWriter>();
        }
    }

    private void OnTypeWriterFinished(object? sender, EventArgs e)
    {
        if (finishedTypingTime < 0)
        {
            finishedTypingTime = Runtime.Time.Now;
        }
    }
}
