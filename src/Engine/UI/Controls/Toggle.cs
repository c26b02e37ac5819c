using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// An on/off control. A click flips it; inside a <see cref="ToggleGroup"/> switching one on
/// switches the others off, and the last one on cannot be switched off unless the group allows
/// it. Value-changed listeners hear only real changes.
/// </summary>
public sealed class Toggle : UiControl, IPointerClickReceiver
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown exactly while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            if (Owner is not null)
            {
                group?.Register(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    [field: FreshInCopies]
    public UiEvent<bool> ValueChanged { get; private set; } = new();

    public List<UiAction> OnValueChanged { get; set; } = new();

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button == 0 && IsActiveAndEnabled && IsInteractable)
        {
            IsOn = !isOn;
        }
    }

    internal void Set(bool value, bool notify, bool fromGroup = false)
    {
        if (value == isOn)
        {
            return;
        }

        if (!value && !fromGroup && InLiveGroup && !group!.AllowSwitchOff)
        {
            // The group needs one toggle on: the last one stays on and nothing changes.
            return;
        }

        isOn = value;
        if (value && InLiveGroup)
        {
            group!.TurnOthersOff(this, notify);
        }

        ShowCheckmark();
        if (notify)
        {
            ValueChanged.Invoke(this, value, OnValueChanged);
        }
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        group?.Register(this);
        ShowCheckmark();
    }

    protected internal override void OnDestroyed() => group?.Unregister(this);

    private bool InLiveGroup => group is { IsActiveAndEnabled: true } && IsActiveAndEnabled;

    private void ShowCheckmark()
    {
        if (Checkmark is { } mark && !mark.IsDestroyed)
        {
            mark.Enabled = isOn;
        }
    }
}

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Scene.Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>Switches every toggle off, even when the group normally keeps one on.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var toggle in toggles.ToArray())
        {
            toggle.Set(false, notify, fromGroup: true);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (!ReferenceEquals(toggle, on) && toggle.IsOn)
            {
                toggle.Set(false, notify, fromGroup: true);
            }
        }
    }

    /// <summary>At start a group that needs one toggle on keeps the first one that is on, else turns the first on.</summary>
    protected internal override void OnStarted()
    {
        var first = toggles.FirstOrDefault(t => t.IsOn);
        foreach (var toggle in toggles.ToArray())
        {
            if (toggle.IsOn && !ReferenceEquals(toggle, first))
            {
                toggle.Set(false, notify: true, fromGroup: true);
            }
        }

        if (first is null && !AllowSwitchOff && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
        }
    }
}
