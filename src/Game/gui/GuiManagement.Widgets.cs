using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>Attaching actions to widgets and making widgets usable or not.</summary>
public partial class GuiManagement
{
    /// <summary>Alpha of a canvas group made non-interactable.</summary>
    public const float NotInteractibleAlpha = 0.2f;

    /// <summary>Runs <paramref name="action"/> when the button is clicked; an action is registered at most once per button.</summary>
    public void RegisterButtonPress(Button? btn, Action action) => RegisterButtonPressOn(btn, action);

    /// <summary>The same for the button on <paramref name="button"/>.</summary>
    public void RegisterButtonPress(SceneObject button, Action action) => RegisterButtonPressOn(button.IsLive() ? button.GetComponent<Button>() : null, action);

    public void RegisterToggleValueChanged(Toggle? toggle, Action<bool> action) => Replace(toggle?.ValueChanged, action);

    public void RegisterSliderValueChanged(Slider? slider, Action<float> action) => Replace(slider?.ValueChanged, action);

    public void RegisterDropdownValueChanged(Dropdown? dropdown, Action<int> action) => Replace(dropdown?.ValueChanged, action);

    public void RegisterInputFieldValueChanged(InputField? inputfield, Action<string> action) => Replace(inputfield?.ValueChanged, action);

    public void RegisterInputFieldEndEdit(InputField? inputfield, Action<string> action) => Replace(inputfield?.EndEdit, action);

    /// <summary>
    /// Appends a pointer-event entry of <paramref name="triggerType"/> to the object's event-trigger
    /// list; the action runs only for events of the filtered pointer button. Registering twice adds two entries.
    /// </summary>
    public void RegisterEvent(SceneObject? go, PointerEventKind triggerType, Action<PointerEvent> action, InputManagement.MouseButtonTypeEnum buttonFilter = InputManagement.MouseButtonTypeEnum.Left)
    {
        if (!go.IsLive())
        {
            return;
        }

        var triggers = go.GetComponent<PointerEventTriggers>() ?? go.AddComponent<PointerEventTriggers>();
        triggers.Add(triggerType, e =>
        {
            if (buttonFilter == InputManagement.MouseButtonTypeEnum.Any || (int)buttonFilter == e.Button)
            {
                action(e);
            }
        });
    }

    /// <summary>Removes every entry of the object's event-trigger list.</summary>
    public void UnRegisterAllEvents(SceneObject? go)
    {
        if (go.IsLive() && go.GetComponent<PointerEventTriggers>() is { } triggers)
        {
            triggers.Clear();
        }
    }

    public void RegisterPointerDown(SceneObject target, int button, Action callback) =>
        RegisterEvent(target, PointerEventKind.PointerPressed, _ => callback(), (InputManagement.MouseButtonTypeEnum)button);

    public void RegisterPointerUp(SceneObject target, int button, Action callback) =>
        RegisterEvent(target, PointerEventKind.PointerReleased, _ => callback(), (InputManagement.MouseButtonTypeEnum)button);

    public void RegisterPointerExit(SceneObject target, int button, Action callback) =>
        RegisterEvent(target, PointerEventKind.PointerExited, _ => callback(), (InputManagement.MouseButtonTypeEnum)button);

    /// <summary>
    /// Makes the widgets on <paramref name="c"/>'s object usable or not: a canvas group there fades to
    /// <see cref="NotInteractibleAlpha"/>, images stop catching the pointer, controls are switched off;
    /// with <paramref name="visibilityMode"/> the object is also shown or hidden.
    /// </summary>
    public static void SetInteractible(Component? c, bool interactible, bool visibilityMode = false)
    {
        if (c is null || !c.IsLive() || !c.Owner.IsLive())
        {
            return;
        }

        var obj = c.Owner;
        if (visibilityMode)
        {
            obj.SetActive(interactible);
        }

        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = interactible ? 1f : NotInteractibleAlpha;
            group.Interactable = interactible;
        }

        if (obj.GetComponent<RawImage>() is { } rawImage)
        {
            rawImage.RaycastTarget = interactible;
        }

        if (obj.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = interactible;
        }

        SetControl(obj.GetComponent<Button>(), interactible);
        SetControl(obj.GetComponent<Slider>(), interactible);
        SetControl(obj.GetComponent<InputField>(), interactible);
        SetControl(obj.GetComponent<Toggle>(), interactible);
    }

    /// <summary>Copies the template's object under <paramref name="parent"/> and initialises the copy with <paramref name="initObjs"/>.</summary>
    public static T? Instantiate<T>(T? template, Transform? parent, params object?[] initObjs)
        where T : GuiComponent
    {
        if (template is null || !template.IsLive())
        {
            return null;
        }

        var copy = template.Runtime.Instantiate(template.Owner, parent).GetComponent<T>();
        copy?.Init(initObjs);
        return copy;
    }

    internal static void RegisterButtonPressOn(Button? btn, Action action)
    {
        if (btn is null || !btn.IsLive())
        {
            return;
        }

        btn.Clicked.Remove(action);
        btn.Clicked.Add(action);
    }

    internal static void RegisterToggleOn(Toggle toggle, Action<bool> action) => Replace(toggle.ValueChanged, action);

    private static void Replace<T>(UiEvent<T>? uiEvent, Action<T> action)
    {
        if (uiEvent is null)
        {
            return;
        }

        uiEvent.Remove(action);
        uiEvent.Add(action);
    }

    private static void SetControl(UiControl? control, bool interactible)
    {
        if (control is not null)
        {
            control.Interactable = interactible;
        }
    }
}
