using Sipario.Engine.Dialogue;

namespace Sipario.Game;

/// <summary>
/// Speech over the characters (and the presentations that need nothing more): the response menu
/// is laid out by the template variant, and choices in a menu of several score the act's
/// responses variable.
/// </summary>
public class DialogueSystem_CustomizedStandardDialogueUI : DialogueSystem_CustomizedBase
{
    public IReadOnlyList<Response> CurResponses { get; private set; } = Array.Empty<Response>();

    /// <summary>Variant 1 leaves room on the right, variant 2 on the left, any other is centred.</summary>
    public override void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout)
    {
        if (DefaultMenuPanel is DialogueSystemCustomizedMenuPanel panel)
        {
            panel.HorizontalSpacer_Right?.SetActive(CurTemplateSubIndex == 1);
            panel.HorizontalSpacer_Left?.SetActive(CurTemplateSubIndex == 2);
        }

        CurResponses = responses;
        base.ShowResponses(subtitle, responses, timeout);
    }

    public override void OnClick(Response response)
    {
        if (CurResponses.Count > 1 && Main.Instance?.GameManager.GameProgressManager.GetVariable(GameProgressManagement.VariableEnum.CurLevelResponsesPercentage)?.FirstValue is { } value)
        {
            value.FloatValue += response.Destination.Id > 1 ? 1f : -1f;
        }

        base.OnClick(response);
    }
}
