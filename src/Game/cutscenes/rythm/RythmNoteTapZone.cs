using System.Numerics;
using Sipario.Engine.Animation;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Particles;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Where a note arrives and the player taps. It accepts a tap from 40% of the flight until 6% of the
/// flight after the note's arrival; the tap succeeds when the note's collider touches the zone's at the
/// moment of the tap. Untapped at that deadline it is missed. At most one result; the game drives it
/// with its clock (<see cref="Tick"/>), so a slow frame does not change a result.
/// </summary>
public sealed class RythmNoteTapZone : Component
{
    /// <summary>Share of the flight after which a tap counts.</summary>
    public const float TappableFrom = 0.4f;

    /// <summary>Share of the flight after the arrival until which a tap counts.</summary>
    public const float TappableAfterArrival = 0.06f;

    internal static readonly Color SuccessColor = new(0.55f, 0.95f, 0.45f);
    internal static readonly Color FailColor = new(0.95f, 0.35f, 0.3f);
    internal static readonly Color MissedColor = new(0.55f, 0.55f, 0.6f);

    private readonly List<Action<RythmNoteTapZone>> eventHandler_dispose = new();
    private double totalDuration;
    private Collider2D? mainCollider;
    private double startTime;
    private bool isDestroying;
    private double startDestroyTime;
    private AnimationStateMachine? animator;
    private SpriteRenderer? picture;
    private Color pictureBaseColor = Color.White;

    public ParticleSystem? Effect_Missed { get; set; }

    public ParticleSystem? Effect_Success { get; set; }

    public ParticleSystem? Effect_Fail { get; set; }

    public RythmNote? LinkedRythmNote { get; private set; }

    /// <summary>Clock time at which the note reaches the zone.</summary>
    public double EndTime { get; private set; }

    public float DestroyDuration { get; set; } = 2f;

    public bool ClickedOnce { get; private set; }

    public float Worth { get; set; } = 1f;

    public CutSceneRythmGame.NoteResult CurResult { get; private set; }

    public bool IsDestroying => isDestroying;

    public Collider2D? MainCollider => mainCollider;

    public static RythmNoteTapZone? Create(SceneObject template, Action<RythmNoteTapZone> disposeCallBack)
    {
        var zone = template.Runtime.Instantiate(template).GetComponent<RythmNoteTapZone>();
        zone?.Init(disposeCallBack);
        return zone;
    }

    public void Init(Action<RythmNoteTapZone> disposeCallBack)
    {
        eventHandler_dispose.Add(disposeCallBack);
        mainCollider = Owner.GetComponent<Collider2D>();
        animator = Owner.GetComponent<AnimationStateMachine>();
        picture = Owner.GetComponent<SpriteRenderer>();
        if (picture.IsLive())
        {
            pictureBaseColor = picture.Color;
        }

        Owner.SetActive(false);
    }

    public void Spawn(RythmNote note, Vector3 worldPos, float worth, float duration, double now)
    {
        CurResult = CutSceneRythmGame.NoteResult.None;
        LinkedRythmNote = note;
        Owner.SetActive(true);
        startTime = now;
        totalDuration = Math.Max(duration, CutSceneRythmGame.MinimumDuration);
        EndTime = now + totalDuration;
        Transform.Position = worldPos;
        ClickedOnce = false;
        Worth = worth;
        isDestroying = false;

        // The collider stays on while the zone waits: whether a tap counts is decided by the tap's own time.
        if (mainCollider.IsLive())
        {
            mainCollider.Enabled = true;
        }

        if (picture.IsLive())
        {
            picture.Color = pictureBaseColor;
        }

        PlayState("Normal");
    }

    /// <summary>Share of the flight done at clock time <paramref name="time"/>.</summary>
    public float LifetimeAt(double time) => (float)((time - startTime) / totalDuration);

    /// <summary>The last clock time at which a tap still counts.</summary>
    public double Deadline => EndTime + (TappableAfterArrival * totalDuration);

    /// <summary>Whether a tap at clock time <paramref name="time"/> can give this zone a result.</summary>
    public bool AcceptsTapAt(double time) =>
        Owner.ActiveSelf && !isDestroying && !ClickedOnce && CurResult == CutSceneRythmGame.NoteResult.None
        && LifetimeAt(time) > TappableFrom && time <= Deadline;

    /// <summary>Whether the note's collider touches the zone's with the note where it was at clock time <paramref name="time"/>.</summary>
    public bool HasNoteOver(double time)
    {
        var note = LinkedRythmNote;
        if (note is null || !note.MainCollider.IsLive() || !mainCollider.IsLive() || note.IsDestroying)
        {
            return false;
        }

        var placed = note.Transform.LocalPosition;
        note.Transform.LocalPosition = note.LocalPositionAt(time);
        var over = note.MainCollider.Touches(mainCollider);
        note.Transform.LocalPosition = placed;
        return over;
    }

    /// <summary>
    /// Runs the zone up to clock time <paramref name="now"/>: its lifetime for the animation, the missed deadline,
    /// its end. Taps are judged <paramref name="inputLatency"/> seconds back, so the deadline waits as long for them.
    /// </summary>
    public void Tick(double now, float inputLatency = 0f)
    {
        if (!Owner.ActiveSelf)
        {
            return;
        }

        if (!isDestroying)
        {
            if (now - inputLatency <= Deadline)
            {
                animator?.SetFloat("CurLifetime", Math.Min(LifetimeAt(now), 1f + TappableAfterArrival));
            }
            else if (!ClickedOnce)
            {
                ApplyResult(CutSceneRythmGame.NoteResult.Missed, now);
            }

            return;
        }

        if (now - startDestroyTime > DestroyDuration)
        {
            dispose();
            return;
        }

        if (animator is null && picture.IsLive())
        {
            var fade = 1f - Math.Clamp((float)((now - startDestroyTime) / DestroyDuration), 0f, 1f);
            picture.Color = ResultColor() with { A = fade };
        }
    }

    public void ApplyResult(CutSceneRythmGame.NoteResult result, double now)
    {
        if (CurResult != CutSceneRythmGame.NoteResult.None || result == CutSceneRythmGame.NoteResult.None)
        {
            return;
        }

        CurResult = result;
        if (result != CutSceneRythmGame.NoteResult.Missed)
        {
            ClickedOnce = true;
        }

        StartDestroy(now);
        PlayState(CutSceneRythmGame.StateNameOf(result));
        LinkedRythmNote?.ApplyResult(result, now);
        if (LinkedRythmNote?.LinkedCutSceneRythmGame is { } game)
        {
            game.OnNoteResult(this);
        }
    }

    /// <summary>Starts the end (with or without a result): the note ends too, the collider goes off.</summary>
    public void StartDestroy(double now)
    {
        if (isDestroying)
        {
            return;
        }

        LinkedRythmNote?.StartDestroy(now);
        if (CurResult == CutSceneRythmGame.NoteResult.None)
        {
            PlayState("GameEnding");
        }

        if (mainCollider.IsLive())
        {
            mainCollider.Enabled = false;
        }

        isDestroying = true;
        startDestroyTime = now;
    }

    public void PlayEffect_Success() => Effect_Success?.Play();

    public void PlayEffect_Fail() => Effect_Fail?.Play();

    public void PlayEffect_Missed() => Effect_Missed?.Play();

    private void dispose()
    {
        Effect_Success?.Clear();
        Effect_Fail?.Clear();
        Effect_Missed?.Stop();
        isDestroying = false;
        foreach (var listener in eventHandler_dispose)
        {
            listener(this);
        }
    }

    private Color ResultColor() => RythmResultLook.ColorOf(CurResult, pictureBaseColor);

    private void PlayState(string state) => RythmResultLook.Play(animator, state);
}

/// <summary>How notes and tap zones show a result: the animation state when they have one, else a colour.</summary>
internal static class RythmResultLook
{
    public static Color ColorOf(CutSceneRythmGame.NoteResult result, Color none) => result switch
    {
        CutSceneRythmGame.NoteResult.Success => RythmNoteTapZone.SuccessColor,
        CutSceneRythmGame.NoteResult.Fail => RythmNoteTapZone.FailColor,
        CutSceneRythmGame.NoteResult.Missed => RythmNoteTapZone.MissedColor,
        _ => none,
    };

    public static void Play(AnimationStateMachine? animator, string state)
    {
        if (animator.IsLive() && animator.HasState(state))
        {
            animator.Play(state);
        }
    }
}
