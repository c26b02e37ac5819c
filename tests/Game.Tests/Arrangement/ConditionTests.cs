using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.ProgressArrangementManagement;
using Op = Sipario.Game.GameProgressManagement.VariableConditionConfig.ConditionOperatorEnum;

namespace Sipario.Game.Tests.Arrangement;

public class ConditionTests
{
    private const VariableEnum A = VariableEnum.Act1_1;
    private const VariableEnum B = VariableEnum.Act1_2;
    private const VariableEnum C = VariableEnum.Act1_3;

    /// <summary>
    /// Condition texts: groups separated by "|", each "terms;group operator"; a term is
    /// "[!]variable letter, operator to the next term". Flags: the letters that are set.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData(";none", "abc", false)]
    [InlineData("A,none;none", "a", true)]
    [InlineData("A,none;none", "", false)]
    [InlineData("!A,none;none", "", true)]
    [InlineData("!A,none;none", "a", false)]
    [InlineData("A,AND B,OR C,none;none", "c", true)]
    [InlineData("A,AND B,OR C,none;none", "a", false)]
    [InlineData("A,AND B,OR C,none;none", "ab", true)]
    [InlineData("A,OR B,AND C,none;none", "a", false)]
    [InlineData("A,EQUAL B,none;none", "b", false)]
    [InlineData("A,EQUAL B,none;none", "a", true)]
    [InlineData("A,none;AND|B,none;none", "a", false)]
    [InlineData("A,none;OR|B,none;none", "b", true)]
    [InlineData("A,none;EQUAL|B,none;none", "a", true)]
    [InlineData("A,none;EQUAL|B,none;none", "b", false)]
    [InlineData("A,none;AND|B,none;OR|C,none;none", "c", true)]
    [InlineData(";OR|A,none;none", "a", true)]
    public void Conditions_fold_strictly_left_to_right(string condition, string flags, bool expected)
    {
        Assert.Equal(expected, ArrangementGroup.Eval(Parse(condition), v => flags.Contains(Letter(v))));
    }

    [Theory]
    [InlineData(Op.EQUAL, 2f, 2f, true)]
    [InlineData(Op.LESS, 1f, 2f, true)]
    [InlineData(Op.GREATER, 1f, 2f, false)]
    [InlineData(Op.LESSEQUAL, 2f, 2f, true)]
    [InlineData(Op.GREATEREQUAL, 1f, 2f, false)]
    [InlineData(Op.DIFFERENT, 1f, 2f, true)]
    [InlineData(Op.ODD, 3f, 0f, true)]
    [InlineData(Op.EVEN, 3f, 0f, false)]
    [InlineData(Op.GREATERANDODD, 3f, 1f, true)]
    [InlineData(Op.GREATERANDEVEN, 4f, 4f, false)]
    [InlineData(Op.AND, 1f, 1f, false)]
    [InlineData(Op.none, 1f, 1f, false)]
    public void The_number_test_compares_the_value_with_the_given_number(Op op, float v, float x, bool expected) =>
        Assert.Equal(expected, VariableConditionConfig.Test(op, v, x));

    [Theory]
    [InlineData(ArrangementGroup.VariableOperatorEnum.ADD, 3f, 2f, 5f)]
    [InlineData(ArrangementGroup.VariableOperatorEnum.SUB, 3f, 2f, 1f)]
    [InlineData(ArrangementGroup.VariableOperatorEnum.MUL, 3f, 2f, 6f)]
    [InlineData(ArrangementGroup.VariableOperatorEnum.DIV, 3f, 2f, 1.5f)]
    [InlineData(ArrangementGroup.VariableOperatorEnum.DIV, 3f, 0f, 3f)]
    [InlineData(ArrangementGroup.VariableOperatorEnum.none, 3f, 2f, 3f)]
    [InlineData(ArrangementGroup.VariableOperatorEnum.MUL, 3e38f, 10f, float.MaxValue)]
    public void The_number_update_stays_finite(ArrangementGroup.VariableOperatorEnum op, float v, float x, float expected) =>
        Assert.Equal(expected, ArrangementGroup.Apply(op, v, x));

    private static char Letter(VariableEnum v) => v switch { A => 'a', B => 'b', C => 'c', _ => '?' };

    private static VariableConditionGroupConfig[] Parse(string condition) =>
        condition.Length == 0
            ? Array.Empty<VariableConditionGroupConfig>()
            : condition.Split('|').Select(group =>
            {
                var parts = group.Split(';');
                var terms = parts[0].Length == 0 ? Array.Empty<string>() : parts[0].Split(' ');
                return new VariableConditionGroupConfig
                {
                    GrpOperator = Enum.Parse<Op>(parts[1]),
                    Variables = terms.Select(term =>
                    {
                        var pieces = term.Split(',');
                        var inverted = pieces[0].StartsWith('!');
                        var letter = pieces[0].TrimStart('!');
                        return new VariableConditionConfig
                        {
                            Variable = letter switch { "A" => A, "B" => B, _ => C },
                            Inverted = inverted,
                            Operator = Enum.Parse<Op>(pieces[1]),
                        };
                    }).ToArray(),
                };
            }).ToArray();
}
