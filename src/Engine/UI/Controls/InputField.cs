/*
 * Edits one line of text from the characters typed in each frame. A click sets the editing flag,
 * OnFrame then applies the typed characters to a copy of the text and passes it to Set, and Finish
 * ends the editing after Enter or a lost selection. Set is where the stored text changes, so the
 * length limit and the change test sit there.
 */
using Sipario.Engine.Scene;
using Sipario.Engine.Input;

namespace Sipario.Engine.UI;

/// <summary>
/// A minimal one-line text entry. A click selects it; while selected, typed characters are added,
/// Backspace removes the last one, and Enter (or losing the selection) ends the editing.
/// </summary>
public sealed class InputField : UiControl, IPointerClickReceiver
{
    private string text = string.Empty;
    /// <summary>
    /// Set by a click and cleared in Finish; selecting the field from code does not start editing.
    /// </summary>
    private bool editing;

    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>Shown while the text is empty and the field is not being edited.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public string Text
    {
        get => text;
        set => Set(value ?? string.Empty, notify: true);
    }

    public bool IsEditing => editing;

    [field: FreshInCopies]
    public UiEvent<string> ValueChanged { get; private set; } = new();

    [field: FreshInCopies]
    public UiEvent<string> EndEdit { get; private set; } = new();

    public List<UiAction> OnValueChanged { get; set; } = new();

    public List<UiAction> OnEndEdit { get; set; } = new();

    public void SetTextWithoutNotify(string value) => Set(value ?? string.Empty, notify: false);

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button == 0 && IsInteractable)
        {
            Select();
            editing = true;
            Show();
        }
    }

    public override void SelectionLost(PointerEvent e)
    {
        base.SelectionLost(e);
        Finish();
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Show();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        // A field that stops being interactable while edited keeps its editing state and just
        // ignores typing.
        if (!editing || !IsInteractable)
        {
            return;
        }

        var input = Runtime.Input;
        // Collecting the frame's input here gives one notification: "x" with "ab\b" typed becomes
        // "xa" in a single change.
        var edited = text;
        foreach (var ch in input.TypedText)
        {
            if (ch == '\b')
            {
                edited = edited.Length > 0 ? edited[..^1] : edited;
            }
            else if (ch is '\r' or '\n')
            {
                // The text is stored before Finish, so ValueChanged comes before EndEdit;
                // characters after the line break are dropped.
                Set(edited, notify: true);
                Finish();
                return;
            }
            else if (!char.IsControl(ch) && (CharacterLimit <= 0 || edited.Length < CharacterLimit))
            {
                edited += ch;
            }
        }

        // Hosts that report Backspace only as a key still delete.
        if (input.IsKeyDown(Key.Backspace) && !input.TypedText.Contains('\b') && edited.Length > 0)
        {
            // The '\b' test keeps one press from deleting twice when it is reported both ways.
            edited = edited[..^1];
        }

        // On frames without a change Set returns early and raises nothing.
        Set(edited, notify: true);
        if (input.IsKeyDown(Key.Enter) && !input.TypedText.Contains('\r') && !input.TypedText.Contains('\n'))
        {
            Finish();
        }
    }

    private void Set(string value, bool notify)
    {
        // With a limit of 3, "abcd" is cut to "abc" before the comparison, so a field already
        // holding "abc" stays silent.
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == text)
        {
            return;
        }

        text = value;
        Show();
        if (notify)
        {
            ValueChanged.Invoke(this, value, OnValueChanged);
        }
    }

    private void Finish()
    {
        if (!editing)
        {
            return;
        }

        // Cleared before the calls below, so a Finish they set off returns at once and EndEdit is
        // raised once.
        editing = false;
        Show();
        EndEdit.Invoke(this, text, OnEndEdit);
        // A selection that has already moved to another object is left alone.
        if (ReferenceEquals(UiSystem.Of(Runtime).Events.SelectedObject, Owner))
        {
            UiSystem.Of(Runtime).Events.SetSelected(null);
        }
    }

    private void Show()
    {
        if (TextComponent is { } label && !label.IsDestroyed)
        {
            // The bar exists only in the label; Text and the listeners get the text without it.
            label.Text = editing ? text + "|" : text;
        }

        if (Placeholder is { } placeholder && !placeholder.IsDestroyed)
        {
            placeholder.Enabled = text.Length == 0 && !editing;
        }
    }
}
