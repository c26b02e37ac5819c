using System.Numerics;
using Sipario.Engine.Animation;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Particles;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A note flying in a straight line from its couple's start to its tap zone, kept by the rhythm game's
/// clock (the music's own position), so where it is at a moment of the music does not depend on frames.
/// The game drives it (<see cref="Tick"/>); it returns to the pool <see cref="DestroyDuration"/> seconds after its end starts.
/// </summary>
public sealed class RythmNote : Component
{
    private readonly List<Action<RythmNote>> eventHandler_dispose = new();
    private Vector3 startLocalPosition;
    private Vector3 endLocalPosition;
    private RythmNoteTapZone? linkedTapZone;
    private double startTime;
    private bool isDestroying;
    private double startDestroyTime;
    private Vector3 mainBtnGraphicOriginalLocalPos;
    private double lastMaterialUVsetOffsetTime;
    private AnimationStateMachine? animator;
    private Vector3 originalDeltaNormToTarget;
    private Color imgBaseColor = Color.White;

    public CutSceneRythmGame.EmissionManagement.NotesPoolManagement.RythmNoteTypeEnum NoteType { get; set; }

    public float DestroyDuration { get; set; } = 1f;

    public ParticleSystem? Effect_Emission { get; set; }

    public ParticleSystem? Effect_Success { get; set; }

    public ParticleSystem? Effect_Fail { get; set; }

    public ParticleSystem? Effect_Missed { get; set; }

    public ParticleSystem? Effect_Destroy { get; set; }

    /// <summary>The streak behind the note; its alpha fades once the note has passed its zone.</summary>
    public SpriteRenderer? Trail { get; set; }

    public SpriteRenderer? Img { get; set; }

    public SpriteRenderer? Img_Glow { get; set; }

    public Collider2D? MainCollider { get; set; }

    public CutSceneRythmGame? LinkedCutSceneRythmGame { get; private set; }

    public RythmNoteTapZone? LinkedTapZone => linkedTapZone;

    public float TotalDuration { get; private set; }

    public bool IsDestroying => isDestroying;

    /// <summary>Alpha of the trail set by the last update.</summary>
    public float TrailAlpha { get; private set; } = 1f;

    /// <summary>Texture offset of the trail's shimmer, changed every 0.1 s.</summary>
    public Vector2 TrailOffset { get; private set; }

    public static RythmNote? Create(CutSceneRythmGame cutScene, SceneObject template, Action<RythmNote> disposeCallBack)
    {
        var note = cutScene.Runtime.Instantiate(template).GetComponent<RythmNote>();
        note?.Init(cutScene, disposeCallBack);
        return note;
    }

    public void Init(CutSceneRythmGame cutScene, Action<RythmNote> disposeCallBack)
    {
        LinkedCutSceneRythmGame = cutScene;
        if (Img.IsLive())
        {
            mainBtnGraphicOriginalLocalPos = Img.Transform.LocalPosition;
            imgBaseColor = Img.Color;
        }

        eventHandler_dispose.Add(disposeCallBack);
        animator = Owner.GetComponent<AnimationStateMachine>();
        MainCollider ??= Owner.GetComponent<Collider2D>();
        if (Trail.IsLive())
        {
            Trail.Enabled = false;
        }

        Owner.SetActive(false);
    }

    public void ApplyTemplate(CutSceneRythmGame.NotesConfigurationTemplate? template)
    {
        if (template is null)
        {
            return;
        }

        if (Img.IsLive() && template.Texture is not null)
        {
            Img.Sprite = template.Texture;
        }

        if (Img_Glow.IsLive() && template.TextureGlow is not null)
        {
            Img_Glow.Sprite = template.TextureGlow;
        }
    }

    /// <summary>Sends the note from <paramref name="startWorldPos"/> to <paramref name="destWorldPos"/>, starting at clock time <paramref name="now"/>.</summary>
    public void Emit(CutSceneRythmGame.NotesConfigurationTemplate? configTemplate, RythmNoteTapZone tapZone, Vector3 startWorldPos, Vector3 destWorldPos, float duration, double now)
    {
        ApplyTemplate(configTemplate);
        TotalDuration = Math.Max(duration, CutSceneRythmGame.MinimumDuration);
        linkedTapZone = tapZone;
        startTime = now;
        RestoreImg();
        Owner.SetActive(true);
        isDestroying = false;

        var parent = Transform.Parent;
        startLocalPosition = parent is null ? startWorldPos : parent.InverseTransformPoint(startWorldPos);
        endLocalPosition = parent is null ? destWorldPos : parent.InverseTransformPoint(destWorldPos);
        var delta = endLocalPosition - startLocalPosition;
        originalDeltaNormToTarget = delta.LengthSquared() > 0f ? Vector3.Normalize(delta) : new Vector3(0f, 1f, 0f);
        Transform.LocalPosition = startLocalPosition;

        if (Trail.IsLive())
        {
            Trail.Enabled = true;
        }

        if (MainCollider.IsLive())
        {
            MainCollider.Enabled = true;
        }

        TrailAlpha = 1f;
        SetColor(imgBaseColor);
        Effect_Emission?.Play();
        PlayState("Normal");
        Tick(now);
    }

    /// <summary>Where the note is (in its parent's space) at clock time <paramref name="time"/>: on the line past its zone too, one unit to its side.</summary>
    public Vector3 LocalPositionAt(double time)
    {
        var t = (float)((time - startTime) / TotalDuration);
        var point = startLocalPosition + ((endLocalPosition - startLocalPosition) * t);
        return point + new Vector3(originalDeltaNormToTarget.Y, -originalDeltaNormToTarget.X, 0f);
    }

    /// <summary>Moves the note to clock time <paramref name="now"/> and ends it when its end has lasted long enough.</summary>
    public void Tick(double now)
    {
        if (!Owner.ActiveSelf)
        {
            return;
        }

        if (now - lastMaterialUVsetOffsetTime > 0.1)
        {
            lastMaterialUVsetOffsetTime = now;
            var random = Runtime.Random;
            TrailOffset = new Vector2(((float)random.NextDouble() * 0.014f) - 0.007f, ((float)random.NextDouble() * 0.02f) - 0.01f);
        }

        var t = (float)((now - startTime) / TotalDuration);
        if (isDestroying)
        {
            if (linkedTapZone?.CurResult is CutSceneRythmGame.NoteResult.Fail or CutSceneRythmGame.NoteResult.None or null)
            {
                t = (float)(now - startDestroyTime) + 1f;
            }

            if (now - startDestroyTime > DestroyDuration)
            {
                dispose();
                return;
            }

            // Without an animation of its own the picture fades out over its end.
            if (animator is null)
            {
                var fade = 1f - Math.Clamp((float)((now - startDestroyTime) / DestroyDuration), 0f, 1f);
                SetColor(ResultColor() with { A = fade });
            }
        }

        var d = 0.1f * TotalDuration;
        TrailAlpha = t <= 1f ? 1f : Math.Clamp((d + 1f - t) / d, 0f, 1f);
        if (Trail.IsLive())
        {
            Trail.Color = Trail.Color with { A = TrailAlpha };
        }

        Transform.LocalPosition = LocalPositionAt(now);
    }

    public void ApplyResult(CutSceneRythmGame.NoteResult result, double now)
    {
        StartDestroy(now);
        PlayState(CutSceneRythmGame.StateNameOf(result));
        if (Img.IsLive() && Transform.Parent?.Parent is { } grandParent)
        {
            // The picture stays where the result happened while the note object flies on.
            Img.Transform.SetParent(grandParent, keepWorldPosition: true);
        }
    }

    /// <summary>Starts the end once: the collider goes off and the note returns to the pool after <see cref="DestroyDuration"/>.</summary>
    public void StartDestroy(double now)
    {
        if (isDestroying)
        {
            return;
        }

        if (linkedTapZone is null || linkedTapZone.CurResult == CutSceneRythmGame.NoteResult.None)
        {
            PlayState("GameEnding");
        }

        isDestroying = true;
        startDestroyTime = now;
        if (MainCollider.IsLive())
        {
            MainCollider.Enabled = false;
        }

        if (Effect_Destroy.IsLive())
        {
            Effect_Destroy.Owner.SetActive(true);
        }
    }

    public void PlayEffect_Normal() => Effect_Emission?.Play();

    public void PlayEffect_Success() => Effect_Success?.Play();

    public void PlayEffect_Fail() => Effect_Fail?.Play();

    public void PlayEffect_Missed() => Effect_Missed?.Play();

    private void dispose()
    {
        Effect_Emission?.Clear();
        Effect_Success?.Clear();
        Effect_Fail?.Clear();
        Effect_Success?.Stop();
        Effect_Fail?.Stop();
        Effect_Missed?.Stop();
        Effect_Destroy?.Stop();

        RestoreImg();
        if (Trail.IsLive())
        {
            Trail.Enabled = false;
        }

        isDestroying = false;
        foreach (var listener in eventHandler_dispose)
        {
            listener(this);
        }
    }

    private void RestoreImg()
    {
        if (Img.IsLive() && Img.Transform.Parent != Transform)
        {
            Img.Transform.SetParent(Transform, keepWorldPosition: false);
        }

        if (Img.IsLive())
        {
            Img.Transform.LocalPosition = mainBtnGraphicOriginalLocalPos;
        }
    }

    private Color ResultColor() => RythmResultLook.ColorOf(linkedTapZone?.CurResult ?? CutSceneRythmGame.NoteResult.None, imgBaseColor);

    private void SetColor(Color color)
    {
        if (Img.IsLive())
        {
            Img.Color = color;
        }
    }

    private void PlayState(string state) => RythmResultLook.Play(animator, state);
}
