/*
 * Opens a list of copies made from a template and turns a click on one of them into an index into
 * Options. PointerClicked switches between Open and Close; Open gives each copy's button a
 * listener that calls Choose, which closes the list and assigns Value. Both ways of changing the
 * value end in Set, which limits the index, refreshes the caption and notifies if asked.
 */
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// A minimal choice among texts. A click opens <see cref="List"/> with one copy of
/// <see cref="ItemTemplate"/> (an inactive object holding a button and a label) per option;
/// choosing one closes the list and sets <see cref="Value"/>.
/// </summary>
public sealed class Dropdown : UiControl, IPointerClickReceiver
{
    /// <summary>
    /// The copies made by the last Open; ClearItems destroys them.
    /// </summary>
    private readonly List<SceneObject> items = new();
    private int value;

    public List<string> Options { get; set; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public TextLabel? Caption { get; set; }

    /// <summary>The list shown while choosing; kept inactive otherwise.</summary>
    public SceneObject? List { get; set; }

    /// <summary>Copied for each option, under its own parent.</summary>
    public SceneObject? ItemTemplate { get; set; }

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Read from the list object itself, so activating or hiding that object elsewhere also changes
    /// what the next click does.
    /// </summary>
    public bool IsOpen => List is { ActiveSelf: true };

    [field: FreshInCopies]
    public UiEvent<int> ValueChanged { get; private set; } = new();

    public List<UiAction> OnValueChanged { get; set; } = new();

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable)
        {
            return;
        }

        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (List is null || ItemTemplate is null)
        {
            return;
        }

        // Open can be called while the list is already open; without this the options would appear
        // twice.
        ClearItems();
        ItemTemplate.SetActive(false);
        for (var i = 0; i < Options.Count; i++)
        {
            // A for loop shares one i among its lambdas, so without this copy every button would
            // choose Options.Count.
            var index = i;
            var item = Runtime.Instantiate(ItemTemplate, ItemTemplate.Transform.Parent);
            item.Name = $"Item {i}";
            item.SetActive(true);
            if (item.GetComponentInChildren<TextLabel>() is { } label)
            {
                label.Text = Options[i];
            }

            if (item.GetComponentInChildren<Button>() is { } button)
            {
                button.Clicked.Add(() => Choose(index));
            }

            items.Add(item);
        }

        List.SetActive(true);
    }

    public void Close()
    {
        ClearItems();
        List?.SetActive(false);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        ItemTemplate?.SetActive(false);
        ShowCaption();
    }

    protected internal override void OnStarted() => ShowCaption();

    private void Choose(int index)
    {
        // Closing first lets value listeners find the list closed.
        Close();
        Value = index;
    }

    private void Set(int v, bool notify)
    {
        // With three options 7 becomes 2 and -1 becomes 0; with none the value is 0.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value)
        {
            // The option's text may have changed although its index did not.
            ShowCaption();
            return;
        }

        value = v;
        ShowCaption();
        if (notify)
        {
            ValueChanged.Invoke(this, v, OnValueChanged);
        }
    }

    private void ShowCaption()
    {
        if (Caption is { } caption && !caption.IsDestroyed)
        {
            // Options may have shrunk since the value was set.
            caption.Text = value < Options.Count ? Options[value] : string.Empty;
        }
    }

    private void ClearItems()
    {
        foreach (var item in items)
        {
            if (item.IsLive())
            {
                item.SetActive(false);
                item.Destroy();
            }
        }

        items.Clear();
    }
}
