using System.Collections.Concurrent;
using System.Globalization;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;

namespace Sipario.Game;

/// <summary>
/// Plays an entity's animations on its rig. Entering a state picks one entry of the state's
/// animation group (directly or by super-state, at random, or in a cycle shared by every entity)
/// and plays it on track 0 with the state's speed factor. For half a second after each change it
/// re-applies the entity's props, so the new animation's attachment keys do not undo the look.
/// </summary>
public sealed partial class AnimController : Component
{
    /// <summary>How long after an animation change the props are re-applied, in seconds of game time.</summary>
    public const float PropRefreshSeconds = 0.5f;

    // One boxed key per group value, so every entity and state with the same group shares one cycle.
    private static readonly ConcurrentDictionary<AnimStateMachineGroupEnum, object> CycleKeys = new();

    private readonly Dictionary<AnimStateMachineGroupEnum, List<AnimStateMachineGroup>> groups = new();
    private EventManager? bus;
    private TrackEntry? curTrackEntry;
    private double lastAnimChange = double.NegativeInfinity;

    public enum AnimStateMachineEnum
    {
        None = 0,
        Anm_Idle = 1,
        Anm_Move = 2,
        Anm_Run = 3,
        Anm_SlowWalk = 4,
    }

    public enum AnimStateMachineGroupEnum
    {
        None = 0,
        AnmGrp_Idle = 1,
        AnmGrp_Move = 2,
        AnmGrp_Run = 3,
        AnmGrp_SlowWalk = 4,
    }

    public enum AnimEventsEnum
    {
        AnimClipFinished = 0,
    }

    public enum AnimSelectionModeEnum
    {
        Direct = 0,
        Random = 1,
        GlobalGroupCycle = 2,
    }

    public Entity? LinkedEntity { get; private set; }

    public AnimStateMachineEnum CurAnimState { get; private set; }

    /// <summary>The groups registered by the entity's states, by group value.</summary>
    public IReadOnlyDictionary<AnimStateMachineGroupEnum, List<AnimStateMachineGroup>> Groups => groups;

    public void Init(Entity entity)
    {
        LinkedEntity = entity;
        if (entity.SkeletonAnim is { } rig)
        {
            rig.Animation = "<None>";
            bus = new EventManager();
        }
    }

    public void AddGroup(AnimStateMachineGroup group)
    {
        if (!groups.TryGetValue(group.Group, out var list))
        {
            groups[group.Group] = list = new List<AnimStateMachineGroup>();
        }

        list.Add(group);
    }

    /// <summary>Plays the animation chosen for a state; nothing for a choice without a state.</summary>
    public void PlayStateAnim(StateConfig? sc, float speedFactor = 1f)
    {
        if (sc is null)
        {
            return;
        }

        var choice = sc.GetAnimation(null, Runtime.Random);
        if (choice.StateMachine is { } entry && entry.State != AnimStateMachineEnum.None)
        {
            SetAnimation(choice, speedFactor);
        }
    }

    /// <summary>Plays an animation on a track at once, or queues it after the current one.</summary>
    public TrackEntry? PlayAnim(int trackIndex, string animName, bool enqueue, bool loop)
    {
        var rig = LinkedEntity?.SkeletonAnim;
        if (rig is null)
        {
            return null;
        }

        return enqueue ? rig.Queue(trackIndex, animName, loop, 0f) : rig.Play(trackIndex, animName, loop);
    }

    public AnimStateMachineEnum GetCurrentAnimState() => CurAnimState;

    public bool GetCurrentAnimHasFinished() => CurAnimState == AnimStateMachineEnum.None || curTrackEntry is null || curTrackEntry.IsComplete;

    public float GetCurrentAnimCurrentTime() => CurAnimState == AnimStateMachineEnum.None || curTrackEntry is null ? -1f : curTrackEntry.TrackTime;

    /// <summary>Seconds into the current animation (wrapping while it loops), not a fraction; -1 without one.</summary>
    public float GetCurrentAnimCurrentNormalizedTime() => CurAnimState == AnimStateMachineEnum.None || curTrackEntry is null ? -1f : curTrackEntry.AnimationTime;

    public TrackEntry? GetCurrentRigTrackEntry() => LinkedEntity?.SkeletonAnim?.State.GetCurrent(0);

    public AnimationData? GetCurrentRigAnim() => GetCurrentRigTrackEntry()?.Animation;

    public void AddListener(AnimEventsEnum evt, Action<AnimEventsEnum, AnimStateMachineEnum> listener) => bus?.AddListener((int)evt, listener);

    public void AnimStateClipFinished(AnimStateMachineEnum state) => bus?.Broadcast((int)AnimEventsEnum.AnimClipFinished, AnimEventsEnum.AnimClipFinished, state);

    protected override void OnFrame() => RefreshProps();

    protected override void OnLateFrame() => RefreshProps();

    private static object CycleKey(AnimStateMachineGroupEnum group) => CycleKeys.GetOrAdd(group, static g => new object());

    private void RefreshProps()
    {
        if (LinkedEntity is not null && Runtime.Time.Now - lastAnimChange < PropRefreshSeconds)
        {
            LinkedEntity.SuperStateRefresh();
        }
    }

    private void SetAnimation(AnimStruct choice, float speedFactor)
    {
        var entry = choice.StateMachine!;
        if (DEBUG.IsActive)
        {
            DEBUG.Log(
                DEBUG.TypeEnum.Anims,
                "(<b>" + Owner.Name + "</b>) SetAnimState: " + entry + " AnimGroup: " + choice.AnimStateMachineGroup + " - Speed Factor: " + speedFactor.ToString(CultureInfo.InvariantCulture),
                LinkedEntity);
        }
        CurAnimState = entry.State;
        var rig = LinkedEntity?.SkeletonAnim;
        if (rig is null)
        {
            return;
        }

        if (rig.State.GetCurrent(0) is { } previous)
        {
            previous.AttachmentThreshold = 0f;
        }

        // Only this controller reads the entry it played: it hands it back once replaced.
        var replaced = curTrackEntry;
        curTrackEntry = rig.Play(0, entry.AnimName, entry.Looped);
        if (!ReferenceEquals(replaced, curTrackEntry))
        {
            rig.State.Recycle(replaced);
        }
        if (curTrackEntry is not null)
        {
            curTrackEntry.AttachmentThreshold = 0f;
        }

        lastAnimChange = Runtime.Time.Now;
        rig.TimeScale = speedFactor;
    }

    /// <summary>The animation picked for a state: the entry, its group value and an index that is always 0.</summary>
    public readonly record struct AnimStruct(AnimStateMachineGroup.AnimEntry? StateMachine, AnimStateMachineGroupEnum AnimStateMachineGroup, int AnimStateMachineIndex);

    /// <summary>How one state chooses its animation: its groups (only the first is used) and the fallback rule.</summary>
    public sealed class AnimationsConfiguration
    {
        public bool EvaluateGroupConditions { get; set; }

        public AnimStateMachineGroup[] AnimStatesMachineGroups { get; set; } = Array.Empty<AnimStateMachineGroup>();

        public StateConfig? LinkedStateConfig { get; private set; }

        public void Init(StateConfig sc)
        {
            LinkedStateConfig = sc;
            foreach (var group in AnimStatesMachineGroups ?? Array.Empty<AnimStateMachineGroup>())
            {
                group?.Init(sc);
            }
        }

        /// <summary>Picks an entry of the first group by its selection mode; an empty group picks none.</summary>
        public AnimStruct GetFinalAnimation(string? newSuperState = null, Random? random = null)
        {
            var choice = new AnimStruct(null, AnimStateMachineGroupEnum.None, 0);
            var first = AnimStatesMachineGroups is { Length: > 0 } all ? all[0] : null;
            var entries = first?.AnimEntries ?? Array.Empty<AnimStateMachineGroup.AnimEntry>();
            if (first is not null && entries.Length > 0)
            {
                var entry = first.AnimSelectionMode switch
                {
                    AnimSelectionModeEnum.GlobalGroupCycle => entries[NumberCycler.Get(CycleKey(first.Group), entries.Length)],
                    AnimSelectionModeEnum.Random => entries[(random ?? Random.Shared).Next(entries.Length)],
                    _ => ChooseDirect(entries, newSuperState ?? first.LinkedStateMachine?.ExtraStatesManager.CurSuperState),
                };
                choice = new AnimStruct(entry, first.Group, 0);
            }

            if (EvaluateGroupConditions && choice.AnimStateMachineGroup == AnimStateMachineGroupEnum.None && first is not null && entries.Length > 0)
            {
                var machine = first.LinkedStateMachine;
                DEBUG.Log(
                    DEBUG.TypeEnum.WARNING,
                    "WARNING! ( " + machine?.Owner.Name + " ) Tried to evaluate anim condition for " + LinkedStateConfig?.StateType + " but didn't get any result. Playing first one by default",
                    machine?.LinkedEntity);
                choice = new AnimStruct(entries[0], first.Group, 0);
            }

            return choice;
        }

        private static AnimStateMachineGroup.AnimEntry ChooseDirect(AnimStateMachineGroup.AnimEntry[] entries, string? superState)
        {
            if (!string.IsNullOrEmpty(superState))
            {
                foreach (var entry in entries)
                {
                    if (entry is not null && !string.IsNullOrEmpty(entry.CustomData) && entry.CustomData == superState)
                    {
                        return entry;
                    }
                }
            }

            return entries[0];
        }
    }

    /// <summary>A group of animation entries of one state and how one is selected.</summary>
    public sealed class AnimStateMachineGroup
    {
        public AnimSelectionModeEnum AnimSelectionMode { get; set; }

        public AnimStateMachineGroupEnum Group { get; set; }

        public AnimEntry[] AnimEntries { get; set; } = Array.Empty<AnimEntry>();

        public StateConfig? LinkedStateConfig { get; private set; }

        public StateMachineBase? LinkedStateMachine { get; private set; }

        public void Init(StateConfig sc)
        {
            LinkedStateConfig = sc;
            LinkedStateMachine = sc.LinkedStateMachine;
            LinkedStateMachine?.LinkedEntity?.AddAnimStateMachineGroupToDict(this);
        }

        /// <summary>One rig animation of a group; <see cref="CustomData"/> names the super-state it is chosen for.</summary>
        public sealed class AnimEntry
        {
            public AnimStateMachineEnum State { get; set; }

            public string AnimName { get; set; } = string.Empty;

            public string CustomData { get; set; } = string.Empty;

            public bool Looped { get; set; }

            public override string ToString() => State + " (" + AnimName + ")";
        }
    }
}
