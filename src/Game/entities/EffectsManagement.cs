/*
 * Starts and stops the particles and sounds that go with an entity's states and animations.
 * Entity.Init links the configurations once; after that, StateEnter effects are driven by state
 * machine events, while AnimTimeRange effects are polled by DoUpdate on the entity's frames. Both
 * ways meet in the configuration's Start and Stop, which pass the call on to its executors and
 * from there to particle systems and sound configurations. LastStartPosition carries the playing
 * state between updates, with -1 for not playing.
 */
using System.Numerics;
using Sipario.Engine.Particles;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;

namespace Sipario.Game;

/// <summary>An entity's effects: particles and sounds played on state entry or inside a window of its animation.</summary>
public sealed class EffectsManagement
{
    public Entity? LinkedEntity { get; private set; }

    /// <summary>
    /// A configuration gets its entity only in Init, so one put here later is passed over by
    /// DoUpdate and DoReset until its own Init has run.
    /// </summary>
    public EventEffectConfiguration[] EffectsConfig { get; set; } = Array.Empty<EventEffectConfiguration>();

    public void Init(Entity e)
    {
        LinkedEntity = e;
        var configs = EffectsConfig ?? Array.Empty<EventEffectConfiguration>();
        for (var i = 0; i < configs.Length; i++)
        {
            configs[i]?.Init(e, this, i);
        }
    }

    public void DoUpdate()
    {
        foreach (var config in EffectsConfig ?? Array.Empty<EventEffectConfiguration>())
        {
            config?.DoUpdate();
        }
    }

    /// <summary>Stops every effect.</summary>
    public void DoReset()
    {
        foreach (var config in EffectsConfig ?? Array.Empty<EventEffectConfiguration>())
        {
            config?.DoReset();
        }
    }
}

/// <summary>When one effect plays: on entering a state, or while the animation is inside a time window.</summary>
public sealed class EventEffectConfiguration
{
    private AnimationData? cachedAnim;
    private Entity? entity;

    /// <summary>
    /// Only StateEnter and AnimTimeRange lead to a start; with the other values Init adds no
    /// listeners and DoUpdate returns early.
    /// </summary>
    public enum EffectTriggerTypeEnum
    {
        Disabled = 0,
        StateEnter = 1,
        NotUsed = 2,
        AnimTimeRange = 3,
        NotUsed2 = 4,
    }

    public float AnimTimeStart { get; set; }

    /// <summary>
    /// The window includes its start and excludes its end: with 0.2 to 0.5, position 0.2 can start
    /// the effect and 0.5 stops it.
    /// </summary>
    public float AnimTimeEnd { get; set; }

    public EffectTriggerTypeEnum EffectTriggerType { get; set; }

    public StateMachineBase.StatesEnum State { get; set; }

    /// <summary>A rig animation whose own timing places the window (fractions of its duration).</summary>
    public string RigAnim { get; set; } = string.Empty;

    public AnimController.AnimStateMachineEnum Anim { get; set; }

    /// <summary>
    /// Read only for StateEnter effects. A time window with a State set stops on leaving that state
    /// whatever this says.
    /// </summary>
    public bool StopOnStateChange { get; set; } = true;

    public EffectExecutor[] EffectExecutions { get; set; } = Array.Empty<EffectExecutor>();

    /// <summary>Animation position at which the effect last started; -1 while it is not playing.</summary>
    public float LastStartPosition { get; private set; } = -1f;

    public int Index { get; private set; }

    public EffectsManagement? Manager { get; private set; }

    public void Init(Entity e, EffectsManagement manager, int index)
    {
        entity = e;
        Manager = manager;
        Index = index;
        // Looked up once, so a later change of RigAnim has no effect without another Init. When
        // this is null, DoUpdate goes by Anim and the controller's normalized time instead.
        cachedAnim = string.IsNullOrEmpty(RigAnim) ? null : e.SkeletonAnim?.Skeleton.FindAnimation(RigAnim);
        if (EffectTriggerType == EffectTriggerTypeEnum.StateEnter)
        {
            // Adding a listener does nothing on an entity without a state machine, so Entity.Init
            // must find the machine before it initialises the effects.
            e.AddStateMachineListener(StateMachineBase.StateEventsEnum.StateEntered, OnStateEvent);
            e.AddStateMachineListener(StateMachineBase.StateEventsEnum.StateExited, OnStateEvent);
            e.AddStateMachineListener(StateMachineBase.StateEventsEnum.StateChanged, OnStateEvent);
        }

        foreach (var executor in EffectExecutions ?? Array.Empty<EffectExecutor>())
        {
            executor?.Link(e);
        }

        LastStartPosition = -1f;
    }

    public void DoUpdate()
    {
        if (entity is null || EffectTriggerType != EffectTriggerTypeEnum.AnimTimeRange)
        {
            return;
        }

        if (cachedAnim is not null)
        {
            if (cachedAnim.Duration <= 0f || !ReferenceEquals(entity.GetCurrentRigAnim(), cachedAnim))
            {
                return;
            }
        }
        else if (Anim != AnimController.AnimStateMachineEnum.None && entity.GetCurrentAnimState() != Anim)
        {
            return;
        }

        var p = Position();
        // Copied before Stop can reset the property, so the start test below still compares with
        // the run that was playing when this update began.
        var last = LastStartPosition;
        var stateSet = State != StateMachineBase.StatesEnum.None;
        // A differing whole part means the position has passed into another cycle, as from 0.9 to
        // 1.1, so the old run ends even if the window's end was not reached.
        if (last > -1f && (p >= AnimTimeEnd || Whole(p) != Whole(last) || (stateSet && entity.CurState != State)))
        {
            Stop();
        }

        // Whole(-1) is -1 and positions from 0 up to 1 give 0, so an idle effect may start, while
        // one begun at 0.25 does not start again at 0.3. Without a rig animation, State must be
        // set and current.
        if (((stateSet && entity.CurState == State) || cachedAnim is not null) && Whole(p) != Whole(last) && AnimTimeStart <= p && p < AnimTimeEnd)
        {
            Start(p);
        }
    }

    public void DoReset()
    {
        if (entity is not null)
        {
            Stop();
        }
    }

    private static float Whole(float value) => MathF.Truncate(value);

    private float Position()
    {
        if (cachedAnim is not null && cachedAnim.Duration > 0f)
        {
            var time = entity!.SkeletonAnim?.State.GetCurrent(0)?.TrackTime ?? 0f;
            // Wraps the track time into one cycle and scales it to 0 up to 1: a track time of 2.5
            // with a duration of 2 gives 0.25.
            return (time % cachedAnim.Duration) / cachedAnim.Duration;
        }

        // Gives -1 when the entity has no animation controller; that matches the idle mark, so no
        // window starts.
        return entity!.GetCurrentAnimCurrentNormalizedTime();
    }

    private void OnStateEvent(StateMachineBase.StateEventsEnum evt, StateMachineBase.StatesEnum state, float speedFactor)
    {
        switch (evt)
        {
            case StateMachineBase.StateEventsEnum.StateEntered when state == State:
                // A named Anim must already be current when the state is entered; the test is not
                // repeated later, because DoUpdate leaves StateEnter effects alone.
                if ((entity!.Owner.ActiveInHierarchy && Anim == AnimController.AnimStateMachineEnum.None) || entity.GetCurrentAnimState() == Anim)
                {
                    Start(Position());
                }

                break;
            case StateMachineBase.StateEventsEnum.StateExited when state == State && StopOnStateChange:
                Stop();
                break;
            case StateMachineBase.StateEventsEnum.StateChanged:
                // Clears only the mark and leaves the executors alone, so an effect with
                // StopOnStateChange off can play on past its state.
                LastStartPosition = -1f;
                break;
        }
    }

    private void Start(float position)
    {
        if (DEBUG.IsActive)
        {
            DEBUG.Log(DEBUG.TypeEnum.Effects, "(" + entity!.Owner.Name + ") Effect Executed [" + Index + "] - Config: { " + EffectTriggerType + " - " + State + " - " + Anim + " }", entity);
        }

        LastStartPosition = position;
        foreach (var executor in EffectExecutions ?? Array.Empty<EffectExecutor>())
        {
            executor?.Play(entity!.Transform);
        }
    }

    private void Stop()
    {
        if (DEBUG.IsActive)
        {
            DEBUG.Log(DEBUG.TypeEnum.Effects, "(" + entity!.Owner.Name + ") Effect Stopped [" + Index + "] - Config: { " + EffectTriggerType + " - " + State + " - " + Anim + " }", entity);
        }

        LastStartPosition = -1f;
        foreach (var executor in EffectExecutions ?? Array.Empty<EffectExecutor>())
        {
            executor?.Stop();
        }
    }
}

/// <summary>What one effect plays: particle systems and sound configurations.</summary>
public sealed class EffectExecutor
{
    public ParticleSystem?[] ParticleSystems { get; set; } = Array.Empty<ParticleSystem?>();

    public SoundConfiguration[] SoundConfigs { get; set; } = Array.Empty<SoundConfiguration>();

    public Entity? LinkedEntity { get; private set; }

    public void Link(Entity entity) => LinkedEntity = entity;

    public void Play(Transform? forTransform)
    {
        foreach (var system in ParticleSystems ?? Array.Empty<ParticleSystem?>())
        {
            if (system.IsLive())
            {
                system.Play(withChildren: true);
            }
        }

        foreach (var sound in SoundConfigs ?? Array.Empty<SoundConfiguration>())
        {
            sound?.Play(LinkedEntity, forTransform);
        }
    }

    public void Stop()
    {
        foreach (var system in ParticleSystems ?? Array.Empty<ParticleSystem?>())
        {
            if (system.IsLive())
            {
                system.Stop(withChildren: true);
            }
        }

        foreach (var sound in SoundConfigs ?? Array.Empty<SoundConfiguration>())
        {
            sound?.StopLooping();
        }
    }
}

/// <summary>A set of sounds of which one plays per start, in turn or at random; a looping one plays only once at a time.</summary>
public sealed class SoundConfiguration
{
    private int sequence;
    /// <summary>
    /// Holds the one loop this configuration can stop; it stays null for one-off sounds.
    /// </summary>
    private IEffectSound? looping;

    public bool Random { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public SoundParams[] Sounds { get; set; } = Array.Empty<SoundParams>();

    public Transform? PlayedFor { get; private set; }

    public void Play(Entity? entity, Transform? forTransform)
    {
        var sounds = Sounds ?? Array.Empty<SoundParams>();
        if (sounds.Length == 0)
        {
            return;
        }

        SoundParams? chosen;
        if (Random)
        {
            // The entity's own runtime generator comes first and the shared one serves only when
            // there is no entity. Next excludes its upper bound, so the index is in range.
            chosen = sounds[(entity?.Runtime.Random ?? System.Random.Shared).Next(sounds.Length)];
        }
        else
        {
            chosen = sounds[sequence % sounds.Length];
            // The turn is used up before the checks below, so a start that is skipped because a
            // loop still sounds also moves the sequence on.
            sequence++;
        }

        // Starting a second loop would overwrite the only handle to the first, and StopLooping
        // could no longer reach it.
        if (chosen is null || string.IsNullOrEmpty(chosen.SfxName) || (Loop && looping is { IsPlaying: true }))
        {
            return;
        }

        PlayedFor = forTransform;
        // Resolved at each start rather than kept, so a player registered after Init is still
        // found.
        var player = EffectSounds.Resolve(entity);
        if (player is null)
        {
            return;
        }

        var follow = chosen.Target.IsLive() && chosen.FollowTarget ? chosen.Target : null;
        // The place falls back from the sound's own target to the entity's transform, then to the
        // world origin. A target that is not followed only supplies its position at the start.
        var at = chosen.Target.IsLive() ? chosen.Target.Position : forTransform.IsLive() ? forTransform.Position : Vector3.Zero;
        if (Loop)
        {
            looping = player.PlaySfx(chosen.SfxName, true, Volume, follow, at);
        }
        else
        {
            // Nothing stops a one-off sound: it needs no handle.
            player.PlaySfxOnce(chosen.SfxName, Volume, follow, at);
        }
    }

    /// <summary>Stops the looping sound this configuration started, at once, and forgets it.</summary>
    public void StopLooping()
    {
        if (Loop && looping is { IsPlaying: true })
        {
            looping.Stop();
        }

        looping = null;
    }
}

/// <summary>One sound of a sound configuration: its name and where it plays.</summary>
public sealed class SoundParams
{
    public string SfxName { get; set; } = string.Empty;

    public Transform? Target { get; set; }

    /// <summary>
    /// Matters only with a live Target; without one, no transform to follow is handed to the
    /// player.
    /// </summary>
    public bool FollowTarget { get; set; }
}
