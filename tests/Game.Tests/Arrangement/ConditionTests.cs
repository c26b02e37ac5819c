/*
 * Checks how ArrangementGroup.Eval combines terms and groups into one result. Each row gives a
 * condition in a compact text form, the letters of the flags that are set and the expected result.
 * Parse turns the text into condition groups, and Letter maps a variable back to its letter so
 * that the flag text can answer Eval's questions. Conditions are written in capitals and flags in
 * lower case.
 */
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.ProgressArrangementManagement;
using Op = Sipario.Game.ProgressOperators.ConditionOperatorEnum;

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
        // Folding left to right gives the operators no precedence: A OR B AND C with only a set is
        // (true OR false) AND false, so false, while binding AND first would give true. In the
        // EQUAL rows the running value on the left stands: A EQUAL B is true with only a set and
        // false with only b. No groups at all give true, but a group without terms counts as
        // false.
        Assert.Equal(expected, ArrangementGroup.Eval(Parse(condition), v => flags.Contains(Letter(v))));
    }

    /// <summary>
    /// A variable outside the three maps to a question mark, which no flag text contains, so it
    /// reads as unset.
    /// </summary>
    private static char Letter(VariableEnum v) => v switch { A => 'a', B => 'b', C => 'c', _ => '?' };

    /// <summary>
    /// The empty text is handled apart because splitting it would still yield one piece, and that
    /// piece would lack the operator read from parts[1].
    /// </summary>
    private static VariableConditionGroupConfig[] Parse(string condition) =>
        condition.Length == 0
            ? Array.Empty<VariableConditionGroupConfig>()
            : condition.Split('|').Select(group =>
            {
                var parts = group.Split(';');
                // Splitting an empty string returns one empty entry, so a group without terms
                // needs this check to get an empty array instead of a broken term.
                var terms = parts[0].Length == 0 ? Array.Empty<string>() : parts[0].Split(' ');
                return new VariableConditionGroupConfig
                {
                    GrpOperator = Enum.Parse<Op>(parts[1]),
                    Variables = terms.Select(term =>
                    {
                        // Each term needs its operator, even the last, which says "none". The
                        // names are parsed case-sensitively and must match the enum's spelling.
                        var pieces = term.Split(',');
                        var inverted = pieces[0].StartsWith('!');
                        var letter = pieces[0].TrimStart('!');
                        // Letters other than A and B become C, so a mistyped letter in a row is
                        // not reported. For "!A,none" this gives A, inverted, with operator none.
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
