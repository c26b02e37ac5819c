namespace Sipario.Game;

public sealed partial class GameProgressManagement
{
    /// <summary>One term of an arrangement condition: a variable's flag, maybe inverted, and the operator joining it to the next term.</summary>
    public sealed class VariableConditionConfig
    {
        public enum ConditionOperatorEnum
        {
            none = 0,
            AND = 1,
            OR = 2,
            EQUAL = 3,
            LESS = 4,
            GREATER = 5,
            LESSEQUAL = 6,
            GREATEREQUAL = 7,
            DIFFERENT = 8,
            ODD = 9,
            EVEN = 10,
            GREATERANDODD = 11,
            GREATERANDEVEN = 12,
        }

        public VariableEnum Variable { get; set; }

        /// <summary>Joins this term to the following one; the last term's operator is not used.</summary>
        public ConditionOperatorEnum Operator { get; set; }

        public bool Inverted { get; set; }

        /// <summary>
        /// The number test of the progress commands: <paramref name="v"/> against <paramref name="x"/>.
        /// The joining operators (none, AND, OR) test false.
        /// </summary>
        public static bool Test(ConditionOperatorEnum op, float v, float x) => op switch
        {
            ConditionOperatorEnum.EQUAL => v == x,
            ConditionOperatorEnum.LESS => v < x,
            ConditionOperatorEnum.GREATER => v > x,
            ConditionOperatorEnum.LESSEQUAL => v <= x,
            ConditionOperatorEnum.GREATEREQUAL => v >= x,
            ConditionOperatorEnum.DIFFERENT => v != x,
            ConditionOperatorEnum.ODD => v % 2f != 0f,
            ConditionOperatorEnum.EVEN => v % 2f == 0f,
            ConditionOperatorEnum.GREATERANDODD => v > x && v % 2f != 0f,
            ConditionOperatorEnum.GREATERANDEVEN => v > x && v % 2f == 0f,
            _ => false,
        };
    }

    /// <summary>A group of terms and the operator joining the group's result to the following group's.</summary>
    public sealed class VariableConditionGroupConfig
    {
        public VariableConditionConfig[] Variables { get; set; } = Array.Empty<VariableConditionConfig>();

        /// <summary>Joins this group to the following one; the last group's operator is not used.</summary>
        public VariableConditionConfig.ConditionOperatorEnum GrpOperator { get; set; }
    }
}
