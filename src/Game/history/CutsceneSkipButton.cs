using Sipario.Engine.Input;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Shows its button while a cutscene the player has watched before runs, and skips it when
/// pressed, or with S (Tab moves the focus in answer lists). Hidden while the game is paused,
/// and once the skip has begun.
/// </summary>
public sealed class CutsceneSkipButton : Component
{
    private bool hooked;
    private string labelLanguage = "\0";

    public Button? Btn_Skip { get; set; }

    public TextLabel? Label { get; set; }

    /// <summary>Menu text of the button's word.</summary>
    public string LabelText { get; set; } = "GAME/WORDS/SKIP";

    protected override void OnFrame()
    {
        if (!Btn_Skip.IsLive())
        {
            return;
        }

        if (!hooked)
        {
            hooked = true;
            Btn_Skip.Clicked.Add(SkipOffered);
        }

        var offered = Runtime.Time.Scale > 0f && !LineHistoryPanel.IsOpenIn(Runtime) ? CutsceneSkip.Of(Runtime).Offered() : null;
        if (Btn_Skip.Owner.ActiveSelf != offered is not null)
        {
            Btn_Skip.Owner.SetActive(offered is not null);
        }

        if (Label.IsLive() && labelLanguage != MenuTexts.Of(Runtime).Language)
        {
            labelLanguage = MenuTexts.Of(Runtime).Language;
            Label.Text = MenuTexts.Of(Runtime).GetText(LabelText);
        }

        if (offered is not null && Runtime.Input.IsKeyDown(Key.S))
        {
            CutsceneSkip.Of(Runtime).Skip(offered);
        }
    }

    private void SkipOffered()
    {
        if (CutsceneSkip.Of(Runtime).Offered() is { } cutscene)
        {
            CutsceneSkip.Of(Runtime).Skip(cutscene);
        }
    }
}
