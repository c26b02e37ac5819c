/*
 * Makes one left-to-right pass over Lua source without building a syntax tree, and reports a
 * refusal as a returned reason. Check holds the whole state in local variables, so calls share
 * nothing. Its helpers take an index and return the index just past the string or comment they
 * skip, which keeps the loop moving forward even when that text is never closed. Mismatched
 * brackets or blocks are not reported here; only depth and length are judged.
 */
namespace Sipario.Engine.Dialogue;

/// <summary>
/// Refuses Lua code that the interpreter's recursive parser could not read without running out
/// of stack: code longer than <see cref="MaxLength"/> characters, or nested deeper than
/// <see cref="MaxNesting"/> levels (brackets, blocks and runs of unary operators). The scan
/// knows Lua's strings and comments, so brackets inside them do not count.
/// </summary>
public static class LuaSourceLimits
{
    /// <summary>Longest condition or script read.</summary>
    public const int MaxLength = 10_000;

    /// <summary>Deepest nesting of brackets, blocks and unary operators read.</summary>
    public const int MaxNesting = 100;

    /// <summary>Null when the code may be parsed; otherwise why it is refused.</summary>
    public static string? Check(string code)
    {
        var depth = 0;
        var unaryRun = 0;
        // True when the last token could end a value, which tells a subtraction from a negation.
        // In "a - -b" the first minus follows an operand and is not counted, the second raises
        // unaryRun to 1, and b resets it to 0.
        var afterOperand = false;
        var i = 0;
        while (i < code.Length)
        {
            var c = code[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '-' && At(code, i + 1) == '-')
            {
                i = SkipComment(code, i + 2);
                continue;
            }

            if (c is '"' or '\'')
            {
                i = SkipQuoted(code, i);
                afterOperand = true;
                unaryRun = 0;
                continue;
            }

            if (c == '[' && LongBracketLevel(code, i) is { } level)
            {
                i = SkipLongBracket(code, i, level);
                afterOperand = true;
                unaryRun = 0;
                continue;
            }

            if (char.IsLetter(c) || c == '_')
            {
                var start = i;
                // The whole word is read before it is compared, so a name such as "endpoint" does
                // not close a block.
                while (i < code.Length && (char.IsLetterOrDigit(code[i]) || code[i] == '_'))
                {
                    i++;
                }

                // Each block counts once: loops at "do", not at "while" or "for". In "if a then …
                // elseif b then … end" the depth goes 1, 0, 1, 0, while "else" leaves it alone
                // because its block stays open.
                switch (code.AsSpan(start, i - start))
                {
                    case "function" or "do" or "then" or "repeat":
                        depth++;
                        afterOperand = false;
                        break;
                    case "end" or "until" or "elseif":
                        depth = Math.Max(0, depth - 1);
                        afterOperand = code.AsSpan(start, i - start) is "end";
                        break;
                    case "not":
                        unaryRun++;
                        afterOperand = false;
                        break;
                    case "and" or "or" or "if" or "while" or "for" or "in" or "local" or "return" or "else":
                        afterOperand = false;
                        unaryRun = 0;
                        break;
                    default:
                        afterOperand = true;
                        unaryRun = 0;
                        break;
                }
            }
            else
            {
                i++;
                switch (c)
                {
                    case '(' or '[' or '{':
                        depth++;
                        afterOperand = false;
                        unaryRun = 0;
                        break;
                    case ')' or ']' or '}':
                        // Stopping at zero keeps stray closers from offsetting the openers that
                        // come after them.
                        depth = Math.Max(0, depth - 1);
                        afterOperand = true;
                        break;
                    case '-' or '#' when !afterOperand:
                        unaryRun++;
                        break;
                    default:
                        // A dot after an operand keeps it one, so "1.5" reads as a single value.
                        afterOperand = char.IsDigit(c) || (c == '.' && afterOperand);
                        if (afterOperand)
                        {
                            unaryRun = 0;
                        }

                        break;
                }
            }

            // A sum of exactly 100 passes and 101 is refused at once, so nesting is the reason
            // given when code is also too long.
            if (depth + unaryRun > MaxNesting)
            {
                return $"it is nested more than {MaxNesting} levels deep";
            }
        }

        return code.Length > MaxLength ? $"it is {code.Length} characters long, more than the {MaxLength} allowed" : null;
    }

    /// <summary>
    /// Returning '\0' past the end lets callers look ahead without a bounds check.
    /// </summary>
    private static char At(string code, int index) => index < code.Length ? code[index] : '\0';

    private static int SkipComment(string code, int from)
    {
        if (LongBracketLevel(code, from) is { } level)
        {
            return SkipLongBracket(code, from, level);
        }

        var end = code.IndexOf('\n', from);
        return end < 0 ? code.Length : end + 1;
    }

    private static int SkipQuoted(string code, int open)
    {
        var i = open + 1;
        // A line break also ends the string, unless a backslash precedes it.
        while (i < code.Length && code[i] != code[open] && code[i] != '\n')
        {
            i += code[i] == '\\' ? 2 : 1;
        }

        // A backslash as the last character pushes i past the end, hence the cap.
        return Math.Min(code.Length, i + 1);
    }

    // "[[", "[=[", "[==[" … open a long string or comment; the number of "=" is its level.
    private static int? LongBracketLevel(string code, int open)
    {
        if (At(code, open) != '[')
        {
            return null;
        }

        var i = open + 1;
        while (At(code, i) == '=')
        {
            i++;
        }

        // For "[=[" at 0, i stops at 2 and the level is 1; "[[" gives 0. A plain index bracket
        // gives null and counts as nesting.
        return At(code, i) == '[' ? i - open - 1 : null;
    }

    private static int SkipLongBracket(string code, int open, int level)
    {
        var closing = "]" + new string('=', level) + "]";
        // The search starts after the opening bracket, whose length is level + 2, and only a
        // closer of the same level matches.
        var end = code.IndexOf(closing, open + level + 2, StringComparison.Ordinal);
        return end < 0 ? code.Length : end + closing.Length;
    }
}
