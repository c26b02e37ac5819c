using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Dialogue.UI;

/// <summary>One choice of a menu; pressing it hands its response to the presentation.</summary>
public class ResponseButton : Component
{
    public Response? Response { get; private set; }

    public DialogueUI? Target { get; private set; }

    /// <summary>Label showing the response text; the first label on the button's object when unset.</summary>
    public ScreenLabel? Label { get; set; }

    public string Text => Response?.Text ?? "";

    public virtual void Assign(Response response, DialogueUI target)
    {
        Response = response;
        Target = target;
        var label = Label ?? Owner.GetComponentInChildren<ScreenLabel>();
        if (label is not null)
        {
            label.Text = response.Text;
        }
    }

    /// <summary>The button's action: choose its response. A released button does nothing.</summary>
    public virtual void Click()
    {
        if (Response is { } response && Target is { } target)
        {
            target.OnClick(response);
        }
    }

    internal void Release()
    {
        Response = null;
        Target = null;
    }
}
