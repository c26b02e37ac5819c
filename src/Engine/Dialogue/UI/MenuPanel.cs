using Sipario.Engine.Scene;

namespace Sipario.Engine.Dialogue.UI;

/// <summary>
/// Shows a response menu: one button per response, copied from <see cref="ResponseButtonTemplate"/>
/// under <see cref="ButtonContainer"/>. Presentations override <see cref="SetResponseButtons"/> and
/// <see cref="SetResponseButton"/> to lay the menu out.
/// </summary>
public class MenuPanel : Component
{
    private readonly List<ResponseButton> buttons = new();

    /// <summary>Inactive object with a <see cref="ResponseButton"/>, copied for each response.</summary>
    public SceneObject? ResponseButtonTemplate { get; set; }

    /// <summary>Parent of the buttons; the panel's own object when unset.</summary>
    public Transform? ButtonContainer { get; set; }

    /// <summary>Content path of the player's portrait shown beside the menu; empty when none.</summary>
    public string PlayerPortrait { get; set; } = "";

    /// <summary>When set, showing and hiding switch this panel's object on and off.</summary>
    public bool ToggleObject { get; set; } = true;

    public IReadOnlyList<ResponseButton> Buttons => buttons;

    public bool IsVisible { get; private set; }

    public Subtitle? Subtitle { get; private set; }

    public virtual void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, DialogueUI target)
    {
        Subtitle = subtitle;
        SetVisible(true);
        SetResponseButtons(responses, target);
    }

    /// <summary>Replaces the buttons with one per response, in order.</summary>
    public virtual void SetResponseButtons(IReadOnlyList<Response> responses, DialogueUI target)
    {
        DestroyButtons();
        for (var i = 0; i < responses.Count; i++)
        {
            var button = CreateButton(i);
            buttons.Add(button);
            SetResponseButton(button, responses[i], target, i);
        }
    }

    public virtual void SetResponseButton(ResponseButton button, Response response, DialogueUI target, int buttonNumber) =>
        button.Assign(response, target);

    public virtual void HideResponses() => HideImmediate();

    /// <summary>Removes the buttons and hides the panel at once, without any transition.</summary>
    public virtual void HideImmediate()
    {
        DestroyButtons();
        Subtitle = null;
        SetVisible(false);
    }

    /// <summary>Makes the button for position <paramref name="index"/>: a copy of the template, or a plain object.</summary>
    protected virtual ResponseButton CreateButton(int index)
    {
        var parent = ButtonContainer ?? Transform;
        SceneObject made;
        if (ResponseButtonTemplate is not null && ResponseButtonTemplate.IsLive())
        {
            made = Runtime.Instantiate(ResponseButtonTemplate, parent);
            made.SetActive(true);
        }
        else
        {
            made = parent.Owner.CreateChild("Response");
        }

        made.Name = $"Response {index}";
        return made.GetComponent<ResponseButton>() ?? made.AddComponent<ResponseButton>();
    }

    protected void SetVisible(bool value)
    {
        IsVisible = value;
        if (ToggleObject && Owner is not null && Owner.ActiveSelf != value)
        {
            Owner.SetActive(value);
        }
    }

    private void DestroyButtons()
    {
        foreach (var button in buttons)
        {
            button.Release();
            if (button.Owner.IsLive())
            {
                button.Owner.Destroy();
            }
        }

        buttons.Clear();
    }
}
