/*
 * Passes icon and bark requests on to two independent pop-ups, which keep their own timing and
 * click listeners. Init has to run first, since it finds the clip players that the fades need.
 */
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>The two pop-ups of a character: its icon bubble and its speech bark. Either may be missing.</summary>
public sealed class EntityPopUpManagement : Component, IEntityPopUpManagement
{
    public PopUpIcon? PopUpIcon { get; set; }

    public PopUpBark? PopUpBark { get; set; }

    /// <summary>Hides both pop-ups at once.</summary>
    public void Init()
    {
        PopUpIcon?.Init();
        PopUpBark?.Init();
    }

    /// <summary>
    /// Without an icon pop-up the callback is neither stored nor called, so a caller that waits for
    /// it needs Has(false) first.
    /// </summary>
    public void SetPopupIcon(int iconIndex, float lifeDuration = -1f, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true) =>
        PopUpIcon?.SetIcon(iconIndex, lifeDuration, restartIfPlaying, hideOnClick, clickCallback, showAlso);

    public void HidePopupIcons(bool skipAnims) => PopUpIcon?.SetWantedStatus(false, skipAnims);

    /// <summary>
    /// A duration of 0 keeps the bark up until hidden, 2.5 starts its fade-out after 2.5 seconds,
    /// and -1 keeps the previous life.
    /// </summary>
    public void SetBark(string conversationName, int dialogueEntryId, float duration, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true) =>
        PopUpBark?.SetBark(conversationName, dialogueEntryId, duration, restartIfPlaying, hideOnClick, clickCallback, showAlso);

    public void HideBark(bool skipAnims) => PopUpBark?.SetWantedStatus(false, skipAnims);

    public bool Has(bool bark) => bark ? PopUpBark.IsLive() : PopUpIcon.IsLive();
}
