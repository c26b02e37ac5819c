using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// An entity that walks. Each physics step it chooses its state from the wanted direction and
/// pace, probes the ground under its capsule, turns its rig towards the wanted direction and
/// moves its body; the direction and pace last that one step.
/// </summary>
[RunOrder(100)]
public class Character : Entity
{
    public const int GroundHitBufferSize = 5;

    private readonly List<RayHit> hitBuffer = new(GroundHitBufferSize);
    private PhysicsWorld? physics;

    public enum CharacterTypeEnum
    {
        Main = 0,
        Npc = 1,
    }

    public EntityManagement_Characters.CharactersNameEnum NameFromEnum { get; set; }

    public CharacterTypeEnum CharacterType { get; private set; }

    /// <summary>Layers that count as ground; by default the layer named "Ground", or every layer when there is none.</summary>
    public int? GroundedLayerMask { get; set; }

    /// <summary>Extra length of the ground probe below the capsule.</summary>
    public float groundedRaycastDistance { get; set; } = 0.1f;

    public CapsuleCollider2D? CapsuleCollider { get; private set; }

    /// <summary>Centre of the capsule in world units, where the ground probe starts.</summary>
    public Vector2 RayStart { get; private set; }

    public Vector2 FallVelocity { get; private set; }

    public Vector2 GroundNormal { get; private set; }

    public Quaternion GroundRotation { get; private set; } = Quaternion.Identity;

    public Zone? LinkedToZone { get; private set; }

    public override void Init(object? obj = null)
    {
        if (Initialized)
        {
            return;
        }

        LinkedToZone = obj as Zone;
        CharacterType = LinkedToZone is null ? CharacterTypeEnum.Main : CharacterTypeEnum.Npc;
        (LinkedRegistry ?? EntityManagement.CurrentRegistry)?.AddPopUpManager(this);
        base.Init(obj);
        CapsuleCollider = Owner.GetComponent<CapsuleCollider2D>();
        physics = PhysicsWorld.Of(Runtime);
        if (GroundedLayerMask is null)
        {
            var layers = physics.Layers;
            GroundedLayerMask = layers.NumberOf("Ground") >= 0 ? layers.MaskOf("Ground") : PhysicsLayers.AllLayers;
        }
    }

    /// <summary>Flips the rig exactly when the direction points left.</summary>
    public override void SetRotation(Vector2 rot)
    {
        if (SkeletonAnim is not null)
        {
            SkeletonAnim.FlipX = rot.X < 0f;
        }
    }

    /// <summary>One physics step: state, ground probe, facing, movement, then the step's direction and pace are dropped.</summary>
    public void DoPhysicsStep()
    {
        base.OnStep();
        if (StateMachine is { Enabled: true })
        {
            SetCurState(ChooseState(), false, 1f);
        }

        if (MainCollider is { IsTrigger: false })
        {
            ProbeGround();
        }

        if (DirectControlWantedDir is { } dir)
        {
            SetRotation(dir);
        }

        Move();
        DirectControlWantedDir = null;
        MoveType = MoveTypeEnum.Walk;
    }

    protected override void OnStep()
    {
        if (Initialized)
        {
            DoPhysicsStep();
        }
    }

    protected override void stateEntered(StateMachineBase.StateEventsEnum evt, StateMachineBase.StatesEnum state, float speedFactor) =>
        AnimController?.PlayStateAnim(GetStateConfig(state), speedFactor);

    private StateMachineBase.StatesEnum ChooseState()
    {
        if (DirectControlWantedDir is null || !IsGrounded)
        {
            return StateMachineBase.StatesEnum.Character_Idle;
        }

        return MoveType switch
        {
            MoveTypeEnum.Walk => StateMachineBase.StatesEnum.Character_Move,
            MoveTypeEnum.SlowWalk => StateMachineBase.StatesEnum.Character_SlowWalk,
            MoveTypeEnum.Run => StateMachineBase.StatesEnum.Character_Run,
            _ => StateMachineBase.StatesEnum.Character_Idle,
        };
    }

    private void ProbeGround()
    {
        var scale = Transform.LossyScale;
        var capsuleOffset = CapsuleCollider?.Offset ?? Vector2.Zero;
        var capsuleSize = CapsuleCollider?.Size ?? Vector2.Zero;
        ColliderOffset = new Vector2(capsuleOffset.X * scale.X, capsuleOffset.Y * scale.Y);
        ColliderHalfExtent = new Vector2(capsuleSize.X * scale.X / 2f, capsuleSize.Y * scale.Y / 2f);

        var bodyPosition = RigidBody?.Position ?? Transform.Position.ToVector2();
        RayStart = bodyPosition + ColliderOffset;
        // Kept from initialisation: looking the world up each step would allocate.
        var world = physics ??= PhysicsWorld.Of(Runtime);
        world.CastRayAll(RayStart, new Vector2(0f, -1f), hitBuffer, groundedRaycastDistance + ColliderHalfExtent.Y, GroundedLayerMask ?? PhysicsLayers.AllLayers, includeTriggers: false);

        GroundNormal = Vector2.Zero;
        if (hitBuffer.Count > 0)
        {
            var hit = hitBuffer[0];
            GroundHitPosition = hit.Point;
            GroundNormal = hit.Normal.LengthSquared() > 0f ? Vector2.Normalize(hit.Normal) : Vector2.Zero;
            GroundRotation = FromUpTo(GroundNormal);
        }

        if (GroundNormal.LengthSquared() < 1e-12f)
        {
            IsGrounded = false;
            FallVelocity = new Vector2(FallVelocity.X, FallVelocity.Y + (Engine.Time.GameTime.StepDelta * world.Gravity.Y * 0.2f));
        }
        else
        {
            IsGrounded = true;
            FallVelocity = Vector2.Zero;
        }

        hitBuffer.Clear();
    }

    private void Move()
    {
        var velocity = IsGrounded ? Vector2.Zero : FallVelocity;
        if (DirectControlWantedDir is { } d)
        {
            var along = Vector3.Transform(new Vector3(d * MoveSpeed, 0f), GroundRotation);
            velocity += new Vector2(along.X, along.Y);
        }

        TranslateRb(velocity);
    }

    /// <summary>The rotation that turns "up" into the given normal.</summary>
    private static Quaternion FromUpTo(Vector2 normal)
    {
        if (normal.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var angle = MathF.Atan2(normal.Y, normal.X) - (MathF.PI / 2f);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
