using Sipario.Engine.Input;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Skeleton;

/// <summary>
/// Keyboard controls for trying rigs out: 1–4 play the idle (again: its other variant), walk,
/// run and slow-walk animations, G plays the first gesture a rig has and goes back, S moves to
/// the next skin, P and H show or hide the phone and hat props, F flips. A label shows the state.
/// </summary>
public sealed class RigSandboxControls : Component
{
    private string locomotion = string.Empty;
    private bool otherIdle;
    private readonly List<object?> shown = new();

    public List<RigAnimator> Rigs { get; set; } = new();

    /// <summary>Animation names for keys 1 to 4.</summary>
    public List<string> Locomotion { get; set; } = new() { "idle", "walk", "run", "slow-walk" };

    /// <summary>The second idle, played when 1 is pressed while idling.</summary>
    public string OtherIdle { get; set; } = "idle-look";

    /// <summary>Gesture animations; each rig plays the first one it has.</summary>
    public List<string> Gestures { get; set; } = new() { "wave", "talk" };

    public string PhoneSlot { get; set; } = "phone";

    public string HatSlot { get; set; } = "hat";

    public ScreenLabel? Status { get; set; }

    protected internal override void OnStarted() => ShowStatus();

    protected internal override void OnFrame()
    {
        var input = Runtime.Input;
        var keys = new[] { Key.D1, Key.D2, Key.D3, Key.D4 };
        for (var i = 0; i < keys.Length && i < Locomotion.Count; i++)
        {
            if (input.IsKeyDown(keys[i]))
            {
                otherIdle = i == 0 && locomotion == Locomotion[0] && !otherIdle;
                locomotion = Locomotion[i];
                ForEachRig(rig => rig.Play(0, CurrentLocomotion, loop: true));
            }
        }

        if (input.IsKeyDown(Key.G))
        {
            ForEachRig(PlayGesture);
        }

        if (input.IsKeyDown(Key.S))
        {
            ForEachRig(NextSkin);
        }

        if (input.IsKeyDown(Key.P))
        {
            ForEachRig(rig => Toggle(rig, PhoneSlot));
        }

        if (input.IsKeyDown(Key.H))
        {
            ForEachRig(rig => Toggle(rig, HatSlot));
        }

        if (input.IsKeyDown(Key.F))
        {
            ForEachRig(rig => rig.FlipX = !rig.FlipX);
        }

        ShowStatus();
    }

    private string CurrentLocomotion => otherIdle ? OtherIdle : locomotion;

    private void ForEachRig(Action<RigAnimator> action)
    {
        foreach (var rig in Rigs)
        {
            if (rig != null)
            {
                action(rig);
            }
        }
    }

    private void PlayGesture(RigAnimator rig)
    {
        if (Gestures.FirstOrDefault(g => rig.Skeleton.FindAnimation(g) is not null) is not { } gesture)
        {
            return;
        }

        // Back to what the rig was doing, unless that was the gesture itself.
        var before = rig.State.GetCurrent(0);
        var resume = before is null || before.Animation.Name == gesture ? CurrentLocomotion : before.Animation.Name;
        rig.Play(0, gesture, loop: false);
        rig.Queue(0, resume, loop: true);
    }

    private static void NextSkin(RigAnimator rig)
    {
        // The default skin holds the shared parts; the costumes are the other skins.
        var costumes = rig.Skeleton.Data.Skins.Keys.Where(n => n != RigData.DefaultSkinName).Order(StringComparer.Ordinal).ToList();
        if (costumes.Count > 0)
        {
            var next = (costumes.IndexOf(rig.Skeleton.SkinName) + 1) % costumes.Count;
            rig.Skeleton.SetSkin(costumes[next]);
        }
    }

    private static void Toggle(RigAnimator rig, string slotName)
    {
        var shown = rig.Skeleton.GetSlotAttachment(slotName) is not null;
        rig.Skeleton.SetAttachment(slotName, shown ? null : slotName);
    }

    private void ShowStatus()
    {
        if (Status == null)
        {
            return;
        }

        // Rebuilt only when an entry or skin changes, so a quiet frame makes no new text.
        var index = 0;
        var changed = false;
        foreach (var rig in Rigs)
        {
            if (rig != null)
            {
                changed |= Remember(index++, rig.State.GetCurrent(0));
                changed |= Remember(index++, rig.Skeleton.Skin);
            }
        }

        if (!changed)
        {
            return;
        }

        var rigs = string.Join(" · ", Rigs.Where(r => r != null).Select(r => $"{r.Name}: {r.State.GetCurrent(0)?.Animation.Name ?? "none"}, {r.Skeleton.SkinName}"));
        Status.Text = $"1 idle  2 walk  3 run  4 slow walk  G gesture  S skin  P phone  H hat  F flip     {rigs}";
    }

    private bool Remember(int index, object? value)
    {
        if (index < shown.Count && ReferenceEquals(shown[index], value))
        {
            return false;
        }

        while (shown.Count <= index)
        {
            shown.Add(null);
        }

        shown[index] = value;
        return true;
    }
}
