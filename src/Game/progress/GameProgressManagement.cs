using System.Globalization;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The game's progress: the numbered progress variables, their authored defaults, and the save
/// game kept in the preferences store.
/// </summary>
public sealed partial class GameProgressManagement : CommandsDispatching
{
    private GameStatus? curGameStatus;
    private ActCheckpointRecorder? checkpoints;

    /// <summary>Variable identifiers; stored by their numbers, which never change.</summary>
    public enum VariableEnum
    {
        None = 0,
        GameData = 1,
        RythmGame = 2,
        TotalZoneTravels = 10,
        CurLevelResponsesPercentage = 11,
        GameResponsesPercentage = 12,
        Act1_0 = 100,
        Act1_1 = 101,
        Act1_2 = 102,
        Act1_3 = 103,
        Act1_4 = 104,
        Act1_5 = 105,
        Act1_6 = 106,
        Act1_7 = 107,
        Act1_8 = 108,
        Act1_9 = 109,
        Act2_1 = 201,
        Act2_2 = 202,
        Act2_3 = 203,
        Act2_4 = 204,
        Act2_5 = 205,
        Act3_1 = 301,
        Act3_2 = 302,
        Act4_1 = 401,
        Act5_0 = 500,
        Act5_1 = 501,
        Act6_0 = 600,
        Act6_1 = 601,
        Act6_2 = 602,
    }

    /// <summary>
    /// The authored default of every variable: whether it survives the reset at the start of
    /// each act and how many values it holds. Empty: every variable with one value, only
    /// <see cref="VariableEnum.GameData"/> permanent.
    /// </summary>
    public DefaultVariable[] DefaultVariables { get; set; } = Array.Empty<DefaultVariable>();

    /// <summary>The live progress; loaded on the first frame.</summary>
    public GameStatus CurGameStatus => curGameStatus ??= new GameStatus(Runtime.Preferences, Runtime.Log, BuildDefaults());

    /// <summary>The act checkpoints: written while an act plays, offered by the act page.</summary>
    public ActCheckpointRecorder Checkpoints => checkpoints ??= new ActCheckpointRecorder(new ActCheckpointStore(Runtime.Preferences, Runtime.Log), () => CurGameStatus);

    public void LoadGameStatus() => CurGameStatus.Load();

    public void UseDefaultGameStatus() => CurGameStatus.CreateCurDictionaryFromDefault();

    public void SaveGameStatus() => CurGameStatus.Save();

    public void SetVariable(VariableEnum var, bool status, bool evaluate = true)
    {
        CurGameStatus.SetVariable(var, status);
        if (evaluate)
        {
            Evaluate();
        }
    }

    public void SetVariable(VariableEnum var, float value, bool evaluate = true)
    {
        CurGameStatus.SetVariable(var, value);
        if (evaluate)
        {
            Evaluate();
        }
    }

    public GameStatus.ProgressVariable? GetVariable(VariableEnum var) => CurGameStatus.GetVariable(var);

    /// <summary>Re-arranges the scenes after a progress change: the global groups (forced), then the current zone's.</summary>
    public void Evaluate()
    {
        ProgressArrangementManager.Evaluate(force: true);
        foreach (var arrangement in Owner.GetComponentsInChildren<IProgressArrangement>())
        {
            arrangement.Evaluate(force: true);
        }

        if (Main.Instance?.GameManager.LevelManager.CurLevel?.CurSection?.CurZone is { } zone)
        {
            foreach (var arrangement in zone.ProgressArrangements)
            {
                arrangement.Evaluate(force: false);
            }
        }
    }

    protected override void OnFrame() => Checkpoints.Tick();

    private GameStatus.MyDictionary BuildDefaults()
    {
        var defaults = new GameStatus.MyDictionary();
        if (DefaultVariables is { Length: > 0 })
        {
            foreach (var entry in DefaultVariables)
            {
                if (entry is null || entry.Variable == VariableEnum.None)
                {
                    continue;
                }

                if (!Enum.IsDefined(entry.Variable))
                {
                    Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Name, Owner.Path, $"DefaultVariables: unknown variable {((int)entry.Variable).ToString(CultureInfo.InvariantCulture)}: skipped");
                    continue;
                }

                defaults[entry.Variable] = GameStatus.ProgressVariable.Fresh(entry.Permanent, Math.Max(1, entry.Values));
            }

            return defaults;
        }

        foreach (var var in Enum.GetValues<VariableEnum>())
        {
            if (var != VariableEnum.None)
            {
                defaults[var] = GameStatus.ProgressVariable.Fresh(var == VariableEnum.GameData, 1);
            }
        }

        return defaults;
    }

    /// <summary>One authored default: the variable, whether it is permanent and its number of values.</summary>
    public sealed class DefaultVariable
    {
        public VariableEnum Variable { get; set; }

        public bool Permanent { get; set; }

        public int Values { get; set; } = 1;
    }
}
