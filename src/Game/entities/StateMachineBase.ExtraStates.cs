using Sipario.Engine.Skeleton;

namespace Sipario.Game;

public partial class StateMachineBase
{
    /// <summary>
    /// The entity's super-state: a named look that shows some props and hides others. A prop is
    /// a set of rig slots showing given attachments.
    /// </summary>
    public sealed class ExtraStatesManagement
    {
        private readonly Dictionary<string, SuperStateConfiguration> superStateMap = new(StringComparer.Ordinal);
        private readonly Dictionary<string, PropConfiguration> propMap = new(StringComparer.Ordinal);

        public Entity? LinkedEntity { get; private set; }

        public SuperStateConfiguration[] SuperStates { get; set; } = Array.Empty<SuperStateConfiguration>();

        public PropConfiguration[] PropConfigs { get; set; } = Array.Empty<PropConfiguration>();

        public string? CurSuperState { get; private set; }

        public void Init(Entity entity)
        {
            LinkedEntity = entity;
            var log = entity.Runtime.Log;
            superStateMap.Clear();
            foreach (var superState in SuperStates ?? Array.Empty<SuperStateConfiguration>())
            {
                if (superState is null)
                {
                    continue;
                }

                if (!superStateMap.TryAdd(superState.Name ?? string.Empty, superState))
                {
                    log.Error("SuperStateName: " + superState.Name + " is Duplicate!");
                }
            }

            propMap.Clear();
            foreach (var prop in PropConfigs ?? Array.Empty<PropConfiguration>())
            {
                if (prop is null)
                {
                    continue;
                }

                if (!propMap.TryAdd(prop.Name ?? string.Empty, prop))
                {
                    log.Error("PropName: " + prop.Name + " is Duplicate!");
                }

                prop.Init(this, entity.SkeletonAnim);
            }
        }

        public void SetCurSuperState(string superStateName)
        {
            var entity = LinkedEntity;
            entity?.Runtime.Log.Debug("SetSuperstate: " + superStateName + " on : " + entity.Owner.Name);
            if (superStateName is not null && superStateMap.TryGetValue(superStateName, out var superState))
            {
                var enabled = superState.EnabledProps ?? Array.Empty<string>();
                foreach (var prop in PropConfigs ?? Array.Empty<PropConfiguration>())
                {
                    if (prop is null)
                    {
                        continue;
                    }

                    var shown = Array.IndexOf(enabled, prop.Name) >= 0;
                    if (shown || superState.DisableOtherProps)
                    {
                        prop.SetAttachmentState(shown);
                    }
                }
            }
            else
            {
                entity?.Runtime.Log.Error("SuperStateName: " + superStateName + " not Found on: " + entity.Owner.Name);
            }

            CurSuperState = superStateName;
        }

        /// <summary>Sets the super-state at the index; an index outside the list does nothing.</summary>
        public void SetCurSuperState(int superStateIndex)
        {
            var states = SuperStates ?? Array.Empty<SuperStateConfiguration>();
            if (superStateIndex >= 0 && superStateIndex < states.Length && states[superStateIndex] is { } superState)
            {
                SetCurSuperState(superState.Name);
            }
        }

        /// <summary>Every prop shows or hides its slots again (animations may have changed them).</summary>
        public void SuperStateRefresh()
        {
            foreach (var prop in PropConfigs ?? Array.Empty<PropConfiguration>())
            {
                prop?.SetAttachmentState(prop.CurState);
            }
        }
    }

    /// <summary>A named look: the props it shows and whether it hides the rest.</summary>
    public sealed class SuperStateConfiguration
    {
        public string Name { get; set; } = string.Empty;

        public string[] EnabledProps { get; set; } = Array.Empty<string>();

        public bool DisableOtherProps { get; set; } = true;
    }

    /// <summary>A prop: rig slots that show given attachments while the prop is shown.</summary>
    public sealed class PropConfiguration
    {
        public string Name { get; set; } = "SlotPlace";

        public SlotConfiguration[] Configs { get; set; } = Array.Empty<SlotConfiguration>();

        /// <summary>Whether the prop is shown.</summary>
        public bool CurState { get; set; }

        public ExtraStatesManagement? Manager { get; private set; }

        public void Init(ExtraStatesManagement manager, RigAnimator? rig)
        {
            Manager = manager;
            var configs = Configs ?? Array.Empty<SlotConfiguration>();
            for (var i = 0; i < configs.Length; i++)
            {
                configs[i].Resolve(rig);
            }
        }

        /// <summary>
        /// Shows the prop's attachments, or hides them: a slot is emptied only while it shows this
        /// prop's attachment, so what an animation or another prop put there stays.
        /// </summary>
        public void SetAttachmentState(bool shown)
        {
            foreach (var config in Configs ?? Array.Empty<SlotConfiguration>())
            {
                if (config.SlotObj is not { } slot)
                {
                    continue;
                }

                CurState = shown;
                if (shown)
                {
                    slot.Attachment = config.AttachmentObj;
                }
                else if (config.AttachmentObj is not null && ReferenceEquals(slot.Attachment, config.AttachmentObj))
                {
                    slot.Attachment = null;
                }
            }
        }
    }

    /// <summary>One slot of a prop and the attachment it shows; the rig objects are found at initialisation.</summary>
    public struct SlotConfiguration
    {
        public string SlotName { get; set; }

        public string Attachment { get; set; }

        public Slot? SlotObj { get; private set; }

        public RegionAttachment? AttachmentObj { get; private set; }

        internal void Resolve(RigAnimator? rig)
        {
            var skeleton = rig?.Skeleton;
            SlotObj = SlotName is null ? null : skeleton?.FindSlot(SlotName);
            AttachmentObj = SlotObj is null || skeleton is null ? null : skeleton.GetAttachment(SlotName!, Attachment);
        }
    }
}
