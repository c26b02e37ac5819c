using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Engine.Dialogue.UI;

/// <summary>
/// One choice of a menu; pressing it hands its response to the presentation. A new answer is
/// armed only after it has been on show for <see cref="ArmDelay"/>, and a pointer press that began
/// before that never chooses it: a tap meant for the line before cannot pick an answer unseen.
/// </summary>
public class ResponseButton : Component, IPointerPressReceiver
{
    private double armedAt = double.PositiveInfinity;
    private bool pressBeganUnarmed;
    private long staleReleaseFrame = -1;

    public Response? Response { get; private set; }

    public DialogueUI? Target { get; private set; }

    /// <summary>Label showing the response text; the first label on the button's object when unset.</summary>
    public ScreenLabel? Label { get; set; }

    /// <summary>Real seconds an assigned answer is on show before it can be chosen.</summary>
    public float ArmDelay { get; set; } = 0.5f;

    /// <summary>Whether the answer has been on show long enough to be chosen.</summary>
    public bool IsArmed => Response is not null && Runtime.Time.UnscaledNow >= armedAt;

    public string Text => Response?.Text ?? "";

    public virtual void Assign(Response response, DialogueUI target)
    {
        Response = response;
        Target = target;
        armedAt = Runtime.Time.UnscaledNow + Math.Max(0f, ArmDelay);
        pressBeganUnarmed = false;
        var label = Label ?? Owner.GetComponentInChildren<ScreenLabel>();
        if (label is not null)
        {
            label.Text = response.Text;
        }
    }

    /// <summary>The button's action: choose its response. A released or not yet armed button does nothing.</summary>
    public virtual void Click()
    {
        if (!IsArmed || staleReleaseFrame == Runtime.Time.FrameCount)
        {
            return;
        }

        if (Response is { } response && Target is { } target)
        {
            target.OnClick(response);
        }
    }

    public void PointerPressed(PointerEvent e)
    {
        if (e.Button == 0)
        {
            pressBeganUnarmed = !IsArmed;
        }
    }

    // The click of a press follows its release in the same frame: a press that began too early is spent here.
    public void PointerReleased(PointerEvent e)
    {
        if (e.Button == 0 && pressBeganUnarmed)
        {
            staleReleaseFrame = Runtime.Time.FrameCount;
            pressBeganUnarmed = false;
        }
    }

    internal void Release()
    {
        Response = null;
        Target = null;
        armedAt = double.PositiveInfinity;
    }
}
