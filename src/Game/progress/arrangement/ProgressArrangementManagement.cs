using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Blender;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

public sealed partial class GameProgressManagement
{
    /// <summary>The global arrangement groups, re-applied after every progress change.</summary>
    public ProgressArrangementManagement ProgressArrangementManager { get; set; } = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        ProgressArrangementManager ??= new();
        ProgressArrangementManager.Init(Owner);
    }

    /// <summary>
    /// A set of arrangement groups: each group's condition over progress flags picks one of two
    /// outcomes (events to invoke and blenders that put objects in place). All groups of the set
    /// share one blend map.
    /// </summary>
    public sealed partial class ProgressArrangementManagement : IProgressArrangement
    {
        private long evaluationCount;

        /// <summary>Evaluated in array order.</summary>
        public ArrangementGroup[] Groups { get; set; } = Array.Empty<ArrangementGroup>();

        /// <summary>The blend map of every blender of every group of this set.</summary>
        public Dictionary<Transform, TimelineTransformBlender.BlendData> TargetTransformsBlendDataDict { get; } = new();

        /// <summary>Reads a variable's flag; the current progress when not set (tests give their own).</summary>
        public Func<VariableEnum, bool>? FlagSource { get; set; }

        /// <summary>
        /// Initialises every group and gathers the blenders' targets. Event lists without a target
        /// object call the methods of <paramref name="owner"/> (the zone's or the progress object).
        /// </summary>
        public void Init(SceneObject? owner = null)
        {
            Groups ??= Array.Empty<ArrangementGroup>();
            for (var i = 0; i < Groups.Length; i++)
            {
                Groups[i] ??= new ArrangementGroup();
                Groups[i].DefaultEventsTarget = owner;
                Groups[i].Init(this);
            }

            TimelineTransformBlenderHelper.PopulateTransformBlenderObjectsInDictionary(TargetTransformsBlendDataDict);

            // Only the outcome a group chooses is applied: the start values gathered above are not an outcome.
            foreach (var record in TargetTransformsBlendDataDict.Values)
            {
                record.Reset();
            }
        }

        /// <summary>Evaluates every group in order.</summary>
        public void Evaluate(bool force = false)
        {
            foreach (var group in Groups)
            {
                group?.Evaluate(force);
            }
        }

        internal bool ReadFlag(VariableEnum variable)
        {
            if (FlagSource is { } source)
            {
                return source(variable);
            }

            return Main.Instance?.GameManager?.GameProgressManager?.GetVariable(variable)?.FirstValue?.BoolValue ?? false;
        }

        /// <summary>A new id for one outcome's blenders, so their records start afresh and never pile up.</summary>
        internal long NextEvaluationId() => ++evaluationCount;
    }
}
