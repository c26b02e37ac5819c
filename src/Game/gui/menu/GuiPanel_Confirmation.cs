/*
 * Asks the player a question and runs the action tied to the button pressed. Init hooks both
 * buttons once; Configure then sets the actions, texts and button count for each question, so it
 * has to be called before every opening. Either button ends in Answer, which runs its action, if
 * there is one, and requests the closing through GuiManagement.
 */
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// The game's modal yes/no dialog. <see cref="Configure"/> takes [yes action, no action, one-button
/// flag, message]; the chosen action runs before the dialog starts closing, and both are then forgotten.
/// </summary>
public sealed class GuiPanel_Confirmation : GuiPanel
{
    public const string Key_Yes = "GAME/WORDS/YES";
    public const string Key_No = "GAME/WORDS/NO";

    private Action? actionYes;
    private Action? actionNo;

    public string DefaultMessage { get; set; } = "Are you sure ?";

    public TextLabel? TextMessage { get; set; }

    public Button? BtnYes { get; set; }

    public Button? BtnNo { get; set; }

    public bool OneButton { get; private set; }

    public override void Init(params object?[] args)
    {
        base.Init(args);
        GuiManagement.RegisterButtonPressOn(BtnYes, OnYes);
        GuiManagement.RegisterButtonPressOn(BtnNo, OnNo);
    }

    public override void Configure(params object?[] args)
    {
        actionYes = args.Length > 0 ? args[0] as Action : null;
        actionNo = args.Length > 1 ? args[1] as Action : null;
        OneButton = args.Length > 2 && args[2] is true;
        // Fewer than four arguments give an empty message; a fourth that is null, empty or not a
        // string gives DefaultMessage.
        var message = args.Length > 3 ? (args[3] as string is { Length: > 0 } given ? given : DefaultMessage) : string.Empty;

        var texts = MenuTexts.Of(Runtime);
        MenuGameState.SetShown(BtnNo, !OneButton);
        SetFirstChildLabel(BtnYes, OneButton ? "OK" : texts.GetText(Key_Yes));
        SetFirstChildLabel(BtnNo, texts.GetText(Key_No));
        if (TextMessage.IsLive())
        {
            TextMessage.Text = message;
        }
    }

    private static void SetFirstChildLabel(Button? button, string text)
    {
        // The caption must sit on the button's first child; otherwise it stays unchanged.
        if (button.IsLive() && button.Transform.Children.Count > 0 && button.Transform.Children[0].Owner.GetComponent<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }

    private void OnYes() => Answer(actionYes, BtnYes);

    private void OnNo() => Answer(actionNo, BtnNo);

    private void Answer(Action? action, Button? pressed)
    {
        // Cleared before the call, so a second press during closing runs nothing, and an action
        // that calls Configure keeps the new actions it sets.
        actionYes = null;
        actionNo = null;
        action?.Invoke();
        var panel = GuiManagement.Current?.Panel_Confirmation ?? this;
        GuiManagement.SetPanelStatusThrough(pressed.IsLive() ? pressed.Owner : null, panel, StatusEnum.Deactivated, null, skipTransition: false);
    }
}
