/*
 * Builds the world that the anchor tests share: an AI world with Lia as main character, anchors
 * made in code, and a probe on each of those anchors that records the methods its event lists
 * call. A test creates an AnchorWorld, asks it for an anchor while setting fields in the configure
 * callback, triggers the anchor and reads the record through Probe. FakeGuiButtons stands between
 * a test and the registered buttons, so a press runs the action that was registered for the
 * anchor.
 */
using System.Numerics;
using Sipario.Engine.Animation;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;
using Sipario.Game.Tests.Ai;

namespace Sipario.Game.Tests.Interaction;

/// <summary>Methods the anchors' event lists call in these tests; it records each call.</summary>
public sealed class AnchorProbe : Component
{
    /// <summary>
    /// Runs before the first probe is made or a static member is used, so the class is registered
    /// even if nobody calls EnsureRegistered.
    /// </summary>
    static AnchorProbe() => MethodRegistry.Shared.RegisterClass<AnchorProbe>("AnchorProbe");

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Called for each new AnchorWorld, so the registry receives the same name repeatedly and has
    /// to accept that.
    /// </summary>
    public static void EnsureRegistered() => MethodRegistry.Shared.RegisterClass<AnchorProbe>("AnchorProbe");

    public bool Allow()
    {
        Calls.Add("allow");
        return true;
    }

    public bool Deny()
    {
        Calls.Add("deny");
        return false;
    }

    public string Text()
    {
        Calls.Add("text");
        return "false";
    }

    public void Note(string text) => Calls.Add(text);
}

/// <summary>The AI world with Lia as main character and anchors built in code.</summary>
internal sealed class AnchorWorld
{
    public AnchorWorld(float liaX = 0f)
    {
        AnchorProbe.EnsureRegistered();
        Ai = new AiWorld();
        Lia = Ai.Character<AICharacter>("Lia", liaX, rig: true);
        // Lia must have been created by now, because the registry is given only her enum name.
        Ai.Registry.SetMainCharacter(EntityManagement_Characters.CharactersNameEnum.Lia, hidePrevious: false);
    }

    public AiWorld Ai { get; }

    public Character Lia { get; }

    public FakeGuiButtons Gui => new(Ai.Game.Gui!);

    /// <summary>
    /// An anchor at <paramref name="x"/> whose first component is a probe (the target of its
    /// events), with a canvas group, a click-spring clip and an interact button.
    /// </summary>
    public T Anchor<T>(string name, float x, AnchorPointInteractible.InteractCharacterModeEnum mode = AnchorPointInteractible.InteractCharacterModeEnum.NeedCharacterProximity, AnchorPointInteractible.InteractInputEnum input = AnchorPointInteractible.InteractInputEnum.Click, Action<T>? configure = null)
        where T : AnchorPointInteractible, new()
    {
        var obj = Ai.Runtime.CreateObject(name);
        obj.Transform.Position = new Vector3(x, 0.5f, 0f);
        obj.AddComponent<AnchorProbe>();
        obj.AddComponent<CanvasGroup>();
        var clips = obj.AddComponent<ClipPlayer>();
        clips.AddClip(new KeyedClip(AnchorPointInteractible.ClickSpringClip, "test") { Length = 0.3f });
        var anchor = obj.AddComponent<T>();
        anchor.Btn_Interact = obj.CreateChild("Interact").AddComponent<Button>();
        anchor.InteractInputMode = input;
        anchor.InteractCharacterMode = mode;
        // Runs after the defaults above, so a test can override them, and before Init, so that
        // colliders and start values are in place when the anchor initialises.
        configure?.Invoke(anchor);
        anchor.Init();
        return anchor;
    }

    public AnchorPointInteractible Anchor(string name, float x, AnchorPointInteractible.InteractCharacterModeEnum mode = AnchorPointInteractible.InteractCharacterModeEnum.NeedCharacterProximity, AnchorPointInteractible.InteractInputEnum input = AnchorPointInteractible.InteractInputEnum.Click, Action<AnchorPointInteractible>? configure = null) =>
        Anchor<AnchorPointInteractible>(name, x, mode, input, configure);

    /// <summary>
    /// Each key is a method signature followed by its arguments, split at the bar:
    /// "AnchorProbe.Note(String)|finished" calls Note with "finished", and "AnchorProbe.Deny()"
    /// passes none. An argument can't contain a bar itself.
    /// </summary>
    public static TimelineEzEventsContainer Calls(params string[] keys) =>
        new() { Events = keys.Select(k => Sipario.Game.Tests.Scripting.Events.Call(k.Split('|')[0], k.Split('|').Skip(1).ToArray())).ToArray() };

    /// <summary>
    /// Returns the probe's own list, not a copy, so a reference kept by a test goes on growing with
    /// later calls.
    /// </summary>
    public static List<string> Probe(AnchorPointInteractible anchor) => anchor.Owner.GetComponent<AnchorProbe>()!.Calls;
}

/// <summary>Presses buttons registered with the stand-in GUI management.</summary>
internal readonly struct FakeGuiButtons
{
    private readonly Sipario.Game.Tests.Core.FakeGui gui;

    public FakeGuiButtons(Sipario.Game.Tests.Core.FakeGui gui) => this.gui = gui;

    public int Registered(AnchorPointInteractible anchor) => gui.Buttons.Count(b => b.Button == anchor.Btn_Interact!.Owner);

    public void Press(AnchorPointInteractible anchor)
    {
        foreach (var (button, action) in gui.Buttons.ToArray())
        {
            // Matches by the button's scene object. An anchor registered twice runs its action
            // twice, and one that isn't registered is passed over silently; Registered tells these
            // cases apart.
            if (button == anchor.Btn_Interact!.Owner)
            {
                action();
            }
        }
    }
}
