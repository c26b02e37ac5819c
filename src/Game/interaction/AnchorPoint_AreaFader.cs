/*
 * Turns the side of the box a character stands on into one fade position that drives both groups
 * in opposite directions. The inherited trigger handling records the staying character in
 * lastInteractedObj and calls ApplyEffect from the physics step, which moves fadePosition a little
 * towards the current side. When that character leaves, or the anchor is switched off during an
 * active step, Finish jumps to the end of the fade, so the scenery is not left half faded.
 */
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;

namespace Sipario.Game;

/// <summary>
/// Fades two groups of scenery as a character crosses the box: the left group shows while the
/// character is on the left of the centre, the right group while it is on the right.
/// </summary>
public class AnchorPoint_AreaFader : AnchorPoint_StayingTrigger
{
    private DirEnum curSide;
    private float fadePosition;

    public enum DirEnum
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    public FadeObjectsConfiguration FadeObjs_Left { get; set; } = new();

    public FadeObjectsConfiguration FadeObjs_Right { get; set; } = new();

    public DirEnum OnInit_SetSide { get; set; }

    /// <summary>Fade position change per second.</summary>
    public float FadeSpeed { get; set; } = 3f;

    public DirEnum CurSide => curSide;

    /// <summary>0: the left group fully shown; 1: the right group fully shown.</summary>
    public float FadePosition => fadePosition;

    public override void Init()
    {
        base.Init();
        // With None nothing is applied here: both groups keep their scene look until the first
        // effect or snap.
        if (OnInit_SetSide != DirEnum.None)
        {
            curSide = OnInit_SetSide;
            Snap();
        }
    }

    /// <summary>Ends the fade on the current side at once.</summary>
    public void Snap()
    {
        if (curSide == DirEnum.Left)
        {
            fadePosition = 0f;
        }
        else if (curSide == DirEnum.Right)
        {
            fadePosition = 1f;
        }

        // With no side chosen yet, the position stays as it is and is still applied.
        Apply();
    }

    protected override void ApplyEffect(Character ch)
    {
        // A character exactly on the centre counts as right, as does any character when there is
        // no box.
        curSide = box is not null && ch.Transform.Position.X < box.Bounds.Center.X ? DirEnum.Left : DirEnum.Right;
        var step = FadeSpeed * Runtime.Time.Delta;
        // At speed 3 and a step of 0.02 s the position moves by 0.06, so a full fade takes about a
        // third of a second; turning back midway reverses from the current value.
        fadePosition = Math.Clamp(curSide == DirEnum.Left ? fadePosition - step : fadePosition + step, 0f, 1f);
        Apply();
    }

    protected override void OnTriggerExited(Sipario.Engine.Physics2D.Collider2D other)
    {
        base.OnTriggerExited(other);
        var ch = CharacterOf(other);
        // Only the tracked character ends the fade; another one leaving changes nothing here.
        if (ch is not null && lastInteractedObj == ch.Owner)
        {
            Finish();
        }
    }

    protected override void OnDisabled()
    {
        // Must come before the base call, which clears the active flag tested here.
        if (IsActiveThisStep)
        {
            Finish();
        }

        base.OnDisabled();
    }

    private void Finish()
    {
        Snap();
        // Forgetting the character lets its next stay run the interaction again.
        lastInteractedObj = null;
    }

    private void Apply()
    {
        // The two amounts add up to 1: at position 0.25 the left group gets 0.75 and the right
        // 0.25.
        FadeObjs_Left.Apply(1f - fadePosition);
        FadeObjs_Right.Apply(fadePosition);
    }

    /// <summary>A group of objects faded together.</summary>
    public sealed class FadeObjectsConfiguration
    {
        public SceneObject[] TargetGameObject { get; set; } = Array.Empty<SceneObject>();

        public bool ColorEnable { get; set; }

        public bool EntityRendererDisableOnZero { get; set; } = true;

        public Color ColorShow { get; set; } = Color.White;

        public Color ColorHide { get; set; } = new(1f, 1f, 1f, 0f);

        /// <summary>Every renderer below each target, not only its own.</summary>
        public bool Recursive { get; set; }

        /// <summary>Applies the fade at t (0 hidden, 1 shown).</summary>
        public void Apply(float t)
        {
            foreach (var target in TargetGameObject ?? Array.Empty<SceneObject>())
            {
                if (!target.IsLive())
                {
                    continue;
                }

                var renderers = new List<RendererComponent>();
                if (Recursive)
                {
                    renderers.AddRange(target.GetComponentsInChildren<RendererComponent>());
                }
                else
                {
                    target.GetComponents(renderers);
                }

                foreach (var renderer in renderers)
                {
                    ApplyTo(renderer, t);
                }
            }
        }

        private void ApplyTo(RendererComponent renderer, float t)
        {
            // A renderer on an entity's object fades through the entity's alpha alone; the colour
            // settings do not touch it.
            if (renderer.Owner.GetComponent<Entity>() is { } entity)
            {
                entity.CurAlpha = t;
                if (EntityRendererDisableOnZero)
                {
                    renderer.Enabled = t > 0f;
                }

                return;
            }

            var rig = renderer.Owner.GetComponent<RigAnimator>();
            var sprite = renderer as SpriteRenderer;
            var colour = sprite?.Color ?? rig?.Color ?? new Color(0f, 0f, 0f, 0f);
            // When off, the colour just read is written back, so t has no effect on renderers
            // without an entity.
            if (ColorEnable)
            {
                colour = Color.Lerp(ColorHide, ColorShow, t);
            }

            if (rig is not null)
            {
                rig.Color = colour;
            }
            else if (sprite is not null)
            {
                sprite.Color = colour;
            }
        }
    }
}
