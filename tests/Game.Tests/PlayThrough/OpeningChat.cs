using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Hosting;
using Sipario.Engine.UI;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>Act 1's opening ends with Mum's chat on the phone; tests that only need the square answer it as a hurried player does.</summary>
internal static class OpeningChat
{
    /// <summary>One step: the first answer offered, else the phone's own button to move on.</summary>
    public static void Step(HeadlessHost host)
    {
        var scene = host.Runtime.Scenes.Loaded[0];
        var answer = scene.GetComponentsInScene<ResponseButton>().FirstOrDefault(b => b.Owner.ActiveInHierarchy && b.Response is not null);
        if (answer?.Owner.GetComponent<Button>() is { } button)
        {
            button.Press();
        }
        else if (scene.FindByPath("GUI/Dialogue/PhoneChat") is { } phone
            && phone.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault(b => b.Owner.Name == "ChatContinue" && b.Owner.ActiveInHierarchy) is { } next)
        {
            next.Press();
        }
    }
}
