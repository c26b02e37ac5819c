using MoonSharp.Interpreter;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Runs entry conditions and scripts in Lua. The interpreter sees only the safe core modules
/// (text, maths, tables, error handling): no files, no operating system, no loading of code,
/// no debug access. Conversation variables are the table <c>vars</c>; functions registered
/// from code are globals. Every run has budgets that hold wherever its code runs, also inside
/// library functions that call back into Lua: <see cref="InstructionBudget"/> instructions,
/// <see cref="AllocationBudget"/> bytes, a stack that never runs out, texts no longer than
/// <see cref="LuaSizeCaps.MaxTextLength"/>; code nested too deeply is refused before it is read
/// (<see cref="LuaSourceLimits"/>). Errors never escape: they are logged and a condition that
/// fails is false.
/// </summary>
public sealed class DialogueScripts
{
    /// <summary>Name of the Lua table that reads and writes <see cref="VariableStore"/>.</summary>
    public const string VariablesTableName = "vars";

    /// <summary>Instructions one condition or script may run before it is stopped.</summary>
    public const long InstructionBudget = 200_000;

    /// <summary>Bytes one condition or script may allocate before it is stopped.</summary>
    public const long AllocationBudget = 64L * 1024 * 1024;

    private const CoreModules SafeModules =
        CoreModules.Basic | CoreModules.GlobalConsts | CoreModules.TableIterators | CoreModules.String |
        CoreModules.Table | CoreModules.Math | CoreModules.Bit32 | CoreModules.ErrorHandling;

    private readonly Log log;
    private readonly LuaRunGuard guard = new(InstructionBudget, AllocationBudget);
    private Script script;
    private Table variablesTable;
    private readonly Dictionary<string, DynValue> compiled = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DynValue> registered = new(StringComparer.Ordinal);

    public DialogueScripts(VariableStore variables, Log log)
    {
        Variables = variables;
        this.log = log;
        Output = new ScriptOutput(log);
        (script, variablesTable) = CreateScript();
    }

    public VariableStore Variables { get; }

    /// <summary>Where <c>print</c> writes; limited per conversation.</summary>
    public ScriptOutput Output { get; }

    /// <summary>Makes a function callable from conditions and scripts under <paramref name="name"/>.</summary>
    public void RegisterFunction(string name, Action<string, double> function) =>
        Register(name, args => function(args.TextAt(0), args.NumberAt(1)));

    public void RegisterFunction(string name, Action<string> function) =>
        Register(name, args => function(args.TextAt(0)));

    public void RegisterFunction(string name, Action function) => Register(name, _ => function());

    /// <summary>A function returning a value; numbers, booleans and texts reach Lua as such.</summary>
    public void RegisterFunction(string name, Func<IReadOnlyList<object?>, object?> function)
    {
        var callback = new CallbackFunction((_, args) =>
        {
            var values = new object?[args.Count];
            for (var i = 0; i < args.Count; i++)
            {
                values[i] = ToClr(args[i]);
            }

            return ToLua(function(values));
        });
        SetFunction(name, DynValue.NewCallback(callback));
    }

    /// <summary>
    /// True when the Lua expression holds. Empty conditions hold. A failing condition logs one
    /// line naming <paramref name="where"/> and counts as false.
    /// </summary>
    public bool EvaluateCondition(string conditions, string where)
    {
        if (string.IsNullOrWhiteSpace(conditions))
        {
            return true;
        }

        return Run("return (" + conditions + "\n)", conditions, where, "condition") is { } result && result.CastToBool();
    }

    /// <summary>Runs Lua statements; a failing script logs one line naming <paramref name="where"/>.</summary>
    public void RunScript(string code, string where)
    {
        if (!string.IsNullOrWhiteSpace(code))
        {
            Run(code, code, where, "script");
        }
    }

    private void Register(string name, Action<CallbackArguments> body)
    {
        var callback = new CallbackFunction((_, args) =>
        {
            body(args);
            return DynValue.Nil;
        });
        SetFunction(name, DynValue.NewCallback(callback));
    }

    private void SetFunction(string name, DynValue function)
    {
        registered[name] = function;
        script.Globals[name] = function;
    }

    private (Script Script, Table Variables) CreateScript()
    {
        var created = new Script(SafeModules);
        created.Options.DebugPrint = Output.Print;
        LuaSizeCaps.Install(created);
        created.AttachDebugger(guard);
        created.DebuggerEnabled = true;
        var table = MakeVariablesTable(created);
        created.Globals[VariablesTableName] = table;
        foreach (var (name, function) in registered)
        {
            created.Globals[name] = function;
        }

        return (created, table);
    }

    private DynValue? Run(string chunk, string source, string where, string kind)
    {
        if (LuaSourceLimits.Check(chunk) is { } refused)
        {
            log.Error($"Dialogue {kind} refused at {where}: {refused}. Code: {Shorten(OneLine(source))}");
            return null;
        }

        try
        {
            RestoreGlobals();
            if (!compiled.TryGetValue(chunk, out var function))
            {
                function = script.LoadString(chunk, null, kind);
                compiled[chunk] = function;
            }

            guard.Begin();
            try
            {
                return script.Call(function);
            }
            finally
            {
                guard.End();
            }
        }
        catch (InterpreterException ex)
        {
            log.Error($"Dialogue {kind} error at {where}: {ex.DecoratedMessage ?? ex.Message}. Code: {Shorten(OneLine(source))}");
            return null;
        }
        catch (Exception ex)
        {
            // A run stopped part-way (or the interpreter failing inside) may leave its state
            // half-changed: the next run starts on a fresh interpreter with the same variables.
            log.Error($"Dialogue {kind} stopped at {where}: {(ex is LuaRunStoppedException ? ex.Message : "the interpreter failed (" + ex.GetType().Name + ")")}. Code: {Shorten(OneLine(source))}");
            compiled.Clear();
            (script, variablesTable) = CreateScript();
            return null;
        }
    }

    // A script may have replaced the variables table or a registered function; put them back so
    // one bad script cannot break the next.
    private void RestoreGlobals()
    {
        script.Globals[VariablesTableName] = variablesTable;
        foreach (var (name, function) in registered)
        {
            script.Globals[name] = function;
        }
    }

    private Table MakeVariablesTable(Script owner)
    {
        var table = new Table(owner);
        var meta = new Table(owner);
        meta["__index"] = DynValue.NewCallback((_, args) => ToLua(Variables.Get(args.TextAt(1))));
        meta["__newindex"] = DynValue.NewCallback((_, args) =>
        {
            var name = args.TextAt(1);
            switch (ToClr(args[2]))
            {
                case null:
                    Variables.Remove(name);
                    break;
                case bool flag:
                    Variables.Set(name, flag);
                    break;
                case double number:
                    Variables.Set(name, number);
                    break;
                case var other:
                    Variables.Set(name, Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    break;
            }

            return DynValue.Nil;
        });
        table.MetaTable = meta;
        return table;
    }

    private static object? ToClr(DynValue value) => value.Type switch
    {
        DataType.Boolean => value.Boolean,
        DataType.Number => value.Number,
        DataType.String => value.String,
        DataType.Nil or DataType.Void => null,
        _ => value.ToPrintString(),
    };

    private static DynValue ToLua(object? value) => value switch
    {
        null => DynValue.Nil,
        bool flag => DynValue.NewBoolean(flag),
        double number => DynValue.NewNumber(number),
        float number => DynValue.NewNumber(number),
        int number => DynValue.NewNumber(number),
        long number => DynValue.NewNumber(number),
        string text => DynValue.NewString(text),
        _ => DynValue.NewString(value.ToString() ?? ""),
    };

    private static string OneLine(string code) => code.ReplaceLineEndings(" ").Trim();

    // A log line names the code, it does not repeat a huge one.
    private static string Shorten(string code) => code.Length <= 200 ? code : code[..200] + "…";
}

internal static class CallbackArgumentsExtensions
{
    public static string TextAt(this CallbackArguments args, int index)
    {
        var value = args[index];
        return value.Type switch
        {
            DataType.String => value.String,
            DataType.Number => value.Number.ToString("G", System.Globalization.CultureInfo.InvariantCulture),
            DataType.Boolean => value.Boolean ? "true" : "false",
            _ => "",
        };
    }

    public static double NumberAt(this CallbackArguments args, int index) =>
        args[index].CastToNumber() is { } number && double.IsFinite(number) ? number : 0;
}
