using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;
using Sipario.Engine.UI;

namespace Sipario.Game.Scripting.Blender;

public sealed partial class TimelineTransformBlender
{
    /// <summary>
    /// What all blenders of one frame ask of one target, summed, and the lists of what the target
    /// carries (renderers, canvas groups, rigs, camera effects, entities, audio objects), gathered once.
    /// </summary>
    public sealed class BlendData
    {
        public BlendData(Transform targetTransform, TimelineTransformBlenderContainer? container)
        {
            TargetTransform = targetTransform;
            LinkedToBlenderContainer = container;
        }

        public enum IsActiveStateEnum
        {
            NotSet = 0,
            False = 1,
            True = 2,
        }

        /// <summary>Frame of the last accumulation; a new frame starts the record from nothing.</summary>
        public long FrameId { get; set; }

        public TimelineTransformBlenderContainer? LinkedToBlenderContainer { get; set; }

        public List<RigAnimator>? TargetSkeletonAnims { get; set; }

        public List<CanvasGroup>? TargetCanvasGroups { get; set; }

        public List<SpriteRenderer>? TargetSpriteRenderers { get; set; }

        public List<CameraEffectsManagement>? TargetCameraEffectsManagers { get; set; }

        public List<SmallEntity>? TargetSmallEntities { get; set; }

        public List<AudioObjBase>? TargetAudioObjects { get; set; }

        public bool SupportColorOrAlpha { get; set; }

        public bool SupportRecursion { get; set; }

        public bool SupportSmallEntities { get; set; }

        public bool SupportAudioObjects { get; set; }

        public bool ActivationAffected { get; set; }

        public bool DisablingAffected { get; set; }

        public bool PositionAffected { get; set; }

        public bool RotationAffected { get; set; }

        public bool ScaleAffected { get; set; }

        public bool ColorAffected { get; set; }

        public bool AlphaAffected { get; set; }

        public bool AudioVolumeAffected { get; set; }

        public IsActiveStateEnum IsActivated { get; set; }

        public IsActiveStateEnum IsDisabled { get; set; }

        /// <summary>Only <see cref="TimelineTransformBlenderHelper.Vector3StartEnd.Vector"/> and the flags are used.</summary>
        public TimelineTransformBlenderHelper.Vector3StartEnd Position;

        public TimelineTransformBlenderHelper.Vector3StartEnd LocalScale;

        public TimelineTransformBlenderHelper.Vector3StartEnd LocalRotationAngles;

        public Color CColor { get; set; }

        public float ColorLift { get; set; }

        public float Alpha { get; set; }

        public float AudioVolume { get; set; }

        public Transform TargetTransform { get; }

        /// <summary>Sum of the weights given to position this frame; below 1 the rest goes to the blend base.</summary>
        public float PositionWeight { get; set; }

        public float RotationWeight { get; set; }

        public float ScaleWeight { get; set; }

        /// <summary>
        /// The target's own position, angles and scale when blenders started driving it (after a
        /// frame without them); partial weights blend towards these.
        /// </summary>
        public Vector3? BasePosition { get; set; }

        public Vector3? BaseRotationAngles { get; set; }

        public Vector3? BaseScale { get; set; }

        /// <summary>Every value, flag and state back to zero, false or not set.</summary>
        public void Reset()
        {
            ActivationAffected = DisablingAffected = PositionAffected = RotationAffected = ScaleAffected = false;
            ColorAffected = AlphaAffected = AudioVolumeAffected = false;
            IsActivated = IsDisabled = IsActiveStateEnum.NotSet;
            Position = default;
            LocalScale = new TimelineTransformBlenderHelper.Vector3StartEnd { WorldSpace = LocalScale.WorldSpace };
            LocalRotationAngles = new TimelineTransformBlenderHelper.Vector3StartEnd { WorldSpace = LocalRotationAngles.WorldSpace };
            CColor = default;
            ColorLift = Alpha = AudioVolume = 0f;
            PositionWeight = RotationWeight = ScaleWeight = 0f;
        }
    }
}
