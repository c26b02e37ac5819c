using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Blender;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

public sealed partial class GameProgressManagement
{
    public sealed partial class ProgressArrangementManagement
    {
        /// <summary>
        /// A condition over progress flags and two outcomes. A group applies the outcome of its
        /// result when the result changed since the last applied one (or always when forced).
        /// </summary>
        public class ArrangementGroup
        {
            private bool? lastResult;

            public VariableConditionGroupConfig[] VariableGroups { get; set; } = Array.Empty<VariableConditionGroupConfig>();

            public ProgressArrangementManagement? LinkedManager { get; private set; }

            /// <summary>The result of the last evaluation that applied an outcome; none after <see cref="Init"/>.</summary>
            public bool? LastResult => lastResult;

            public TimelineEzEventsContainer TRUE_EzEvents { get; set; } = new() { OperateMode = TimelineEzEventsContainer.OperatingOnEnum.Manual };

            public TimelineEzEventsContainer FALSE_EzEvents { get; set; } = new() { OperateMode = TimelineEzEventsContainer.OperatingOnEnum.Manual };

            public TimelineTransformBlenderContainer TRUE_TransformBlenders { get; set; } = new() { OperateMode = TimelineTransformBlenderContainer.OperatingOnEnum.Manual };

            public TimelineTransformBlenderContainer FALSE_TransformBlenders { get; set; } = new() { OperateMode = TimelineTransformBlenderContainer.OperatingOnEnum.Manual };

            internal SceneObject? DefaultEventsTarget { get; set; }

            /// <summary>
            /// The condition: a strict left-to-right fold without precedence. No groups is true; a group
            /// without terms is false; a joining operator other than AND and OR leaves the result as it was.
            /// </summary>
            public static bool Eval(VariableConditionGroupConfig[]? groups, Func<VariableEnum, bool> flag)
            {
                if (groups is not { Length: > 0 })
                {
                    return true;
                }

                var acc = false;
                var gop = ProgressOperators.ConditionOperatorEnum.none;
                foreach (var group in groups)
                {
                    var g = false;
                    var op = ProgressOperators.ConditionOperatorEnum.none;
                    foreach (var term in group?.Variables ?? Array.Empty<VariableConditionConfig>())
                    {
                        if (term is null)
                        {
                            continue;
                        }

                        var t = flag(term.Variable) ^ term.Inverted;
                        g = Join(op, g, t, g);
                        op = term.Operator;
                    }

                    acc = Join(gop, acc, g, acc);
                    gop = group?.GrpOperator ?? ProgressOperators.ConditionOperatorEnum.none;
                }

                return acc;
            }

            /// <summary>Forgets the last result, links the set and initialises the four outcome lists.</summary>
            public virtual void Init(ProgressArrangementManagement manager)
            {
                lastResult = null;
                LinkedManager = manager;
                foreach (var events in new[] { TRUE_EzEvents ??= new(), FALSE_EzEvents ??= new() })
                {
                    events.TargetGameObject ??= DefaultEventsTarget;
                    events.Init();
                }

                (TRUE_TransformBlenders ??= new()).Init(manager.TargetTransformsBlendDataDict);
                (FALSE_TransformBlenders ??= new()).Init(manager.TargetTransformsBlendDataDict);
            }

            /// <summary>Computes the condition and, when its result changed or <paramref name="force"/>, applies that outcome. Returns the result.</summary>
            public virtual bool Evaluate(bool force = false)
            {
                var manager = LinkedManager;
                var r = Eval(VariableGroups, manager is null ? static _ => false : manager.ReadFlag);
                if (lastResult is { } last && last == r && !force)
                {
                    return r;
                }

                lastResult = r;
                if (manager is null)
                {
                    return r;
                }

                var map = manager.TargetTransformsBlendDataDict;
                var id = manager.NextEvaluationId();
                foreach (var blender in (r ? TRUE_TransformBlenders : FALSE_TransformBlenders)?.Blenders ?? Array.Empty<TimelineTransformBlender>())
                {
                    if (blender is { IsEnabled: true, TargetTransform: { } target })
                    {
                        TimelineTransformBlenderHelper.ProcessBlenders(map, blender, target, 1f, 0f, id);
                    }
                }

                (r ? TRUE_EzEvents : FALSE_EzEvents)?.InvokeEvents();
                TimelineTransformBlenderHelper.ApplyBlendData(map);
                return r;
            }

            private static bool Join(ProgressOperators.ConditionOperatorEnum op, bool current, bool next, bool unchanged) => op switch
            {
                ProgressOperators.ConditionOperatorEnum.none => next,
                ProgressOperators.ConditionOperatorEnum.OR => current || next,
                ProgressOperators.ConditionOperatorEnum.AND => current && next,
                _ => unchanged,
            };
        }
    }
}
