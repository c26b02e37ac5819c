using MoonSharp.Interpreter;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Replaces the library functions that can build a huge text in one call (repeating a text,
/// joining a table, replacing matches, formatting) with versions that first check the result
/// stays under <see cref="MaxTextLength"/> characters, and those that return many values at
/// once (unpacking a table, the bytes of a text) with versions that return at most
/// <see cref="MaxValues"/>. Going over is an ordinary Lua error.
/// Growth one instruction at a time (joining texts with "..") is bounded by the run's
/// allocation budget instead.
/// </summary>
internal static class LuaSizeCaps
{
    /// <summary>Longest text a library function may return.</summary>
    public const int MaxTextLength = 1_000_000;

    /// <summary>Most values a library function may return at once.</summary>
    public const int MaxValues = 1_000_000;

    public static void Install(Script script)
    {
        if (script.Globals.Get("string").Table is { } strings)
        {
            Wrap(strings, "rep", CheckRep);
            Wrap(strings, "format", CheckFormat);
            Wrap(strings, "byte", CheckBytes);
            WrapGsub(strings);
        }

        if (script.Globals.Get("table").Table is { } tables)
        {
            Wrap(tables, "concat", CheckConcat);
            Wrap(tables, "unpack", CheckUnpack);
        }

        if (script.Globals.Get("unpack").Type == DataType.ClrFunction)
        {
            Wrap(script.Globals, "unpack", CheckUnpack);
        }
    }

    private static void Wrap(Table library, string name, Action<string, CallbackArguments> check)
    {
        var original = library.Get(name);
        if (original.Type != DataType.ClrFunction)
        {
            return;
        }

        library[name] = DynValue.NewCallback((context, args) =>
        {
            check(name, args);
            return original.Callback.Invoke(context, args.GetArray());
        }, name);
    }

    private static void CheckRep(string name, CallbackArguments args)
    {
        var text = args[0].CastToString() ?? "";
        var count = args[1].CastToNumber() ?? 0;
        var separator = args[2].CastToString() ?? "";
        if (count > 0)
        {
            Require(name, (text.Length * count) + (separator.Length * (count - 1)));
        }
    }

    private static void CheckFormat(string name, CallbackArguments args)
    {
        double length = 0;
        for (var i = 0; i < args.Count; i++)
        {
            // Every argument may appear once, padded to a width of at most 99.
            length += (args[i].CastToString()?.Length ?? 0) + 99;
        }

        Require(name, length);
    }

    private static void CheckUnpack(string name, CallbackArguments args)
    {
        var first = args[1].CastToNumber() ?? 1;
        var last = args[2].CastToNumber() ?? (args[0].Table?.Length ?? 0);
        RequireCount(name, last - first + 1);
    }

    private static void CheckBytes(string name, CallbackArguments args)
    {
        var length = args[0].CastToString()?.Length ?? 0;
        var first = Position(args[1].CastToNumber() ?? 1, length);
        var last = Position(args[2].CastToNumber() ?? first, length);
        RequireCount(name, Math.Min(last, length) - Math.Max(first, 1) + 1);
    }

    // A negative position counts from the end of the text, as the library reads it.
    private static double Position(double position, int length) => position < 0 ? length + position + 1 : position;

    private static void RequireCount(string name, double count)
    {
        if (count > MaxValues)
        {
            throw new ScriptRuntimeException($"{name}: more than {MaxValues} values asked for");
        }
    }

    private static void CheckConcat(string name, CallbackArguments args)
    {
        if (args[0].Table is not { } list)
        {
            return;
        }

        var separator = args[1].CastToString() ?? "";
        var first = args[2].CastToNumber() ?? 1;
        var last = args[3].CastToNumber() ?? list.Length;
        double length = 0;
        for (var i = first; i <= last; i++)
        {
            // The original stops with an error at the first item that is not text; so do we.
            if (list.Get(i).CastToString() is not { } item)
            {
                return;
            }

            length += item.Length + separator.Length;
            Require(name, length);
        }
    }

    // A text replacement is checked before the call; a function or table replacement is counted
    // as the matches come, since only its results show how long the text becomes.
    private static void WrapGsub(Table strings)
    {
        var original = strings.Get("gsub");
        if (original.Type != DataType.ClrFunction)
        {
            return;
        }

        strings["gsub"] = DynValue.NewCallback((context, args) =>
        {
            var values = args.GetArray();
            var subject = args[0].CastToString() ?? "";
            var replacement = args[2];
            if (replacement.Type is DataType.String or DataType.Number)
            {
                var text = replacement.CastToString() ?? "";
                var insertions = text.Count(c => c == '%');
                Require("gsub", subject.Length + ((subject.Length + 1) * (text.Length + ((double)insertions * subject.Length))));
            }
            else if (replacement.Type is DataType.Function or DataType.ClrFunction or DataType.Table && values.Length > 2)
            {
                double produced = subject.Length;
                values[2] = DynValue.NewCallback((innerContext, innerArgs) =>
                {
                    var result = replacement.Type == DataType.Table
                        ? replacement.Table.Get(innerArgs[0])
                        : innerContext.Call(replacement, innerArgs.GetArray());
                    produced += result.Type is DataType.String or DataType.Number ? result.CastToString()!.Length : 0;
                    Require("gsub", produced);
                    return result;
                });
            }

            return original.Callback.Invoke(context, values);
        }, "gsub");
    }

    private static void Require(string name, double length)
    {
        if (length > MaxTextLength)
        {
            throw new ScriptRuntimeException($"{name}: the result would be longer than {MaxTextLength} characters");
        }
    }
}
