/*
 * Writes random conversation scripts and damages text, with every choice drawn from the Random
 * passed in so that a seed repeats its result. Valid writes one to three conversations; Entries
 * fills them with lines and calls itself for the branches of a choice, and Entry writes one spoken
 * line with its optional parts. Mutate knows nothing of the script format, so JSON and Lua go
 * through it as well. The order of the draws is part of the result: adding or moving one changes
 * what existing seeds produce.
 */
using System.Text;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Fuzzing;

/// <summary>
/// Seeded conversation scripts for property tests: <see cref="Valid"/> writes scripts the parser
/// must accept and the serializer must give back exactly; <see cref="Mutate"/> damages any text
/// the way careless edits, wrong encodings and hostile files do.
/// </summary>
public static class ScriptGenerator
{
    /// <summary>
    /// Holds the script's own markup characters so that escaping is exercised, but no line break,
    /// which would split an entry's line.
    /// </summary>
    private const string TextAlphabet = "abcdefgh ijklmnop  ÀèìòùßΩ語{}|\\:#[]/!@=\"'-$()<>.,;\t";
    private static readonly string[] Specials = { "{", "(", "function() ", "not ", "}", "|", "\\", "[", "]", "//", "#", ":", "!", "@", "\r", "\n", "\r\n", "\t", "--", "'", "\"", "[[", "]]", "\u0000", "\uFFFD", "é" };

    public static string Valid(Random random)
    {
        var script = new StringBuilder();
        var ids = new HashSet<int>();
        // Counts choices across the whole script and is passed by reference through the recursion,
        // so no two choices share a name and each closing line matches one opening line.
        var names = 0;
        for (var c = random.Next(1, 4); c > 0; c--)
        {
            if (random.Next(3) == 0)
            {
                script.Append("// ").Append(Comment(random)).Append(" //\n");
            }

            int id;
            do
            {
                // Redrawn until unused; with at most three ids out of 1000 this ends quickly.
                id = random.Next(0, 1000);
            }
            while (!ids.Add(id));

            script.Append('#').Append(id).Append(' ').Append("Title ").Append(id).Append('/').Append(Word(random)).Append('\n');
            Entries(random, script, 0, ref names, random.Next(1, 4));
        }

        return script.ToString();
    }

    /// <summary>The text with a few random edits: cuts, repeats, inserted specials and line endings.</summary>
    public static string Mutate(string text, Random random)
    {
        var mutated = new StringBuilder(text);
        for (var edits = random.Next(1, 6); edits > 0; edits--)
        {
            // Always inside the text, so an insertion lands before an existing character unless
            // the text is empty.
            var at = mutated.Length == 0 ? 0 : random.Next(mutated.Length);
            switch (random.Next(6))
            {
                case 0:
                    mutated.Remove(at, Math.Min(mutated.Length - at, random.Next(1, 20)));
                    break;
                case 1:
                    mutated.Insert(at, Specials[random.Next(Specials.Length)]);
                    break;
                case 2:
                    var length = Math.Min(mutated.Length - at, random.Next(1, 60));
                    // Repeats the piece in place: "abc" with at 1 and length 2 becomes "abcbc".
                    mutated.Insert(at, mutated.ToString(at, length));
                    break;
                case 3:
                    // The range ends below the surrogates, so this adds no broken surrogate pair.
                    mutated.Insert(at, new string((char)random.Next(32, 0x3000), random.Next(1, 4)));
                    break;
                case 4:
                    // Cuts off the rest. At 0 the text becomes empty, and later edits must cope
                    // with that.
                    mutated.Length = at;
                    break;
                default:
                    // The special is drawn once and then repeated 2 to 299 times, so an opening
                    // bracket gives deep unclosed nesting.
                    mutated.Insert(at, string.Concat(Enumerable.Repeat(Specials[random.Next(Specials.Length)], random.Next(2, 300))));
                    break;
            }
        }

        return mutated.ToString();
    }

    private static void Entries(Random random, StringBuilder script, int depth, ref int names, int count)
    {
        var indent = new string('\t', depth);
        for (var i = 0; i < count; i++)
        {
            Entry(random, script, indent);
            // Choices stop at depth 4, which bounds the recursion.
            if (depth < 4 && random.Next(4) == 0)
            {
                var branches = random.Next(2, 4);
                for (var b = 0; b < branches; b++)
                {
                    var name = "Choice " + names++;
                    script.Append(indent).Append('[').Append(name).Append(']');
                    if (b == 0 && random.Next(3) == 0)
                    {
                        script.Append(" {Menu(").Append(Word(random)).Append(")}");
                    }

                    script.Append('\n');
                    // An empty branch leads straight to the entry after the choice, so one is
                    // written only where such an entry follows.
                    if (b == 0 || i == count - 1 || random.Next(5) > 0)
                    {
                        // Branch entries are indented one tab deeper than the lines that open and
                        // close the branch.
                        Entries(random, script, depth + 1, ref names, random.Next(1, 3));
                    }

                    script.Append(indent).Append('[').Append(name).Append("]\n");
                }
            }
        }
    }

    private static void Entry(Random random, StringBuilder script, string indent)
    {
        if (random.Next(5) == 0)
        {
            script.Append(indent).Append("// ").Append(Comment(random)).Append(" //\n");
        }

        var text = Text(random);
        // The raw text may hold markup, so it is escaped here; it may also be empty, leaving a
        // speaker with nothing said.
        script.Append(indent).Append(new[] { "Anna", "Bruno", "Carla" }[random.Next(3)]).Append(": ").Append(ConversationSerializer.EscapeText(text));
        if (random.Next(3) == 0)
        {
            script.Append(" {Delay(").Append(random.Next(5)).Append(")}");
        }

        if (random.Next(3) == 0)
        {
            // The bar before the x is inside a quoted Lua string, as in |vars.w == 'ab|x' or
            // vars.n == 3|, so the parser must not take it for the end of the condition.
            script.Append(" |vars.w == '").Append(Word(random)).Append("|x' or vars.n == ").Append(random.Next(9)).Append('|');
        }

        script.Append('\n');
        if (random.Next(4) == 0)
        {
            script.Append(indent).Append("! vars.n = ").Append(random.Next(9)).Append('\n');
            // The extra spaces and the trailing Lua comment are there to be kept by the round
            // trip.
            script.Append(indent).Append("!   vars.w = 'a' -- indented, with a comment\n");
        }

        if (random.Next(4) == 0)
        {
            script.Append(indent).Append("@Mood = ").Append(Word(random)).Append(' ').Append(Word(random)).Append('\n');
        }
    }

    private static string Text(Random random)
    {
        var text = new StringBuilder();
        for (var i = random.Next(0, 40); i > 0; i--)
        {
            text.Append(TextAlphabet[random.Next(TextAlphabet.Length)]);
        }

        // Trimmed, so an entry's text has no white space at its ends.
        return text.ToString().Trim();
    }

    private static string Comment(Random random) =>
        string.Join(random.Next(4) == 0 ? "\n" : " ", Enumerable.Range(0, random.Next(1, 4)).Select(_ => Word(random)));

    /// <summary>
    /// One to seven letters from a to z, so a word needs no escaping wherever it is placed.
    /// </summary>
    private static string Word(Random random) => new string(Enumerable.Range(0, random.Next(1, 8)).Select(_ => (char)('a' + random.Next(26))).ToArray());
}
