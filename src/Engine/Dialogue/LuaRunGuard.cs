using System.Runtime.CompilerServices;
using MoonSharp.Interpreter;
using MoonSharp.Interpreter.Debugging;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Watches every Lua instruction of one run, wherever it executes (also inside library
/// functions that call back into Lua, such as a sort comparator or a replacement function),
/// and stops the run when it goes over its instruction budget, allocates more than its memory
/// budget, or recurses so deep that the thread's stack would run out. The interpreter calls
/// <see cref="IsPauseRequested"/> before each instruction; the stop is an exception that no
/// Lua error handler catches.
/// </summary>
internal sealed class LuaRunGuard : IDebugger
{
    private readonly long instructionBudget;
    private readonly long allocationBudget;
    private long instructions;
    private long allocatedAtStart;
    private int nesting;

    public LuaRunGuard(long instructionBudget, long allocationBudget)
    {
        this.instructionBudget = instructionBudget;
        this.allocationBudget = allocationBudget;
    }

    /// <summary>
    /// Starts counting a run. A run started from inside another (a registered function that
    /// evaluates a condition) counts within the outer run's budgets.
    /// </summary>
    public void Begin()
    {
        if (nesting++ == 0)
        {
            instructions = 0;
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public void End() => nesting = Math.Max(0, nesting - 1);

    public bool IsPauseRequested()
    {
        if (nesting == 0)
        {
            return false;
        }

        if (++instructions > instructionBudget)
        {
            throw new LuaRunStoppedException("it ran too long");
        }

        // The allocation counter is cheap but not free: read it every few instructions.
        if ((instructions & 63) == 0 && GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart > allocationBudget)
        {
            throw new LuaRunStoppedException("it used too much memory");
        }

        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new LuaRunStoppedException("it called itself too deeply");
        }

        return false;
    }

    public DebuggerCaps GetDebuggerCaps() => 0;

    public void SetDebugService(DebugService debugService)
    {
    }

    public void SetSourceCode(SourceCode sourceCode)
    {
    }

    public void SetByteCode(string[] byteCode)
    {
    }

    public bool SignalRuntimeException(ScriptRuntimeException ex) => false;

    public DebuggerAction GetAction(int ip, SourceRef sourceref) => new() { Action = DebuggerAction.ActionType.Run };

    public void SignalExecutionEnded()
    {
    }

    public void Update(WatchType watchType, IEnumerable<WatchItem> items)
    {
    }

    public List<DynamicExpression> GetWatchItems() => new();

    public void RefreshBreakpoints(IEnumerable<SourceRef> refs)
    {
    }
}

/// <summary>A Lua run stopped by its guard; the reason reads after "stopped: ".</summary>
internal sealed class LuaRunStoppedException : Exception
{
    public LuaRunStoppedException(string reason)
        : base(reason)
    {
    }
}
