using System.Text;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Puts variable values into displayed lines: <c>$(name)</c> becomes the value of the variable
/// <c>name</c> (empty when unset). <c>$$</c> writes one dollar sign. Everything else is kept,
/// rich-text tags included.
/// </summary>
public static class TextMarkup
{
    public static string Substitute(string text, VariableStore variables)
    {
        if (text.IndexOf('$') < 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '$' && i + 1 < text.Length && text[i + 1] == '$')
            {
                result.Append('$');
                i += 2;
                continue;
            }

            if (c == '$' && i + 1 < text.Length && text[i + 1] == '(')
            {
                var close = text.IndexOf(')', i + 2);
                if (close > 0)
                {
                    result.Append(variables.GetText(text.Substring(i + 2, close - i - 2).Trim()));
                    i = close + 1;
                    continue;
                }
            }

            result.Append(c);
            i++;
        }

        return result.ToString();
    }
}
