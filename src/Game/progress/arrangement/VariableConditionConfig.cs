namespace Sipario.Game;

public sealed partial class GameProgressManagement
{
    /// <summary>One term of an arrangement condition: a variable's flag, maybe inverted, and the operator joining it to the next term.</summary>
    public sealed class VariableConditionConfig
    {
        public VariableEnum Variable { get; set; }

        /// <summary>Joins this term to the following one (none, AND or OR); the last term's operator is not used.</summary>
        public ProgressOperators.ConditionOperatorEnum Operator { get; set; }

        public bool Inverted { get; set; }
    }

    /// <summary>A group of terms and the operator joining the group's result to the following group's.</summary>
    public sealed class VariableConditionGroupConfig
    {
        public VariableConditionConfig[] Variables { get; set; } = Array.Empty<VariableConditionConfig>();

        /// <summary>Joins this group to the following one; the last group's operator is not used.</summary>
        public ProgressOperators.ConditionOperatorEnum GrpOperator { get; set; }
    }
}
