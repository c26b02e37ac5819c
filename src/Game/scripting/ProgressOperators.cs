namespace Sipario.Game;

/// <summary>
/// The arithmetic and comparisons of the progress-variable commands. Stored in events by member
/// value; the numbers never change.
/// </summary>
public static class ProgressOperators
{
    public enum VariableOperatorEnum
    {
        none = 0,
        ADD = 1,
        SUB = 2,
        MUL = 3,
        DIV = 4,
    }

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

    /// <summary>v op x; a division by 0 and <c>none</c> keep v.</summary>
    public static float Apply(float v, VariableOperatorEnum op, float x) => op switch
    {
        VariableOperatorEnum.ADD => v + x,
        VariableOperatorEnum.SUB => v - x,
        VariableOperatorEnum.MUL => v * x,
        VariableOperatorEnum.DIV when x != 0f => v / x,
        _ => v,
    };

    /// <summary>Compares v with x; <c>none</c>, <c>AND</c> and <c>OR</c> are false. Odd and even test the floating remainder of v ÷ 2.</summary>
    public static bool Compare(float v, ConditionOperatorEnum op, float x)
    {
        var odd = v % 2f != 0f;
        return op switch
        {
            ConditionOperatorEnum.EQUAL => v == x,
            ConditionOperatorEnum.LESS => v < x,
            ConditionOperatorEnum.GREATER => v > x,
            ConditionOperatorEnum.LESSEQUAL => v <= x,
            ConditionOperatorEnum.GREATEREQUAL => v >= x,
            ConditionOperatorEnum.DIFFERENT => v != x,
            ConditionOperatorEnum.ODD => odd,
            ConditionOperatorEnum.EVEN => !odd,
            ConditionOperatorEnum.GREATERANDODD => v > x && odd,
            ConditionOperatorEnum.GREATERANDEVEN => v > x && !odd,
            _ => false,
        };
    }
}
