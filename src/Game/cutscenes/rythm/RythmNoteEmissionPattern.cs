using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Groups of couples used one after another (in a shuffled order when <see cref="RandomGroup"/>). Once
/// every group has been used the pattern tells its sequence it has finished and starts over.
/// </summary>
public sealed class RythmNoteEmissionPattern : Component
{
    private RythmNoteEmissionCoupleGroup[] coupleGroups = Array.Empty<RythmNoteEmissionCoupleGroup>();
    private int curGroupSuccessionIndex;
    private CutSceneRythmGame.EmissionManagement.Level.Sequence? linkedSequence;
    private int[]? groupSuccessionArr;

    public bool RandomGroup { get; set; } = true;

    public IReadOnlyList<RythmNoteEmissionCoupleGroup> CoupleGroups => coupleGroups;

    /// <summary>The order in which the groups are used, by index.</summary>
    public IReadOnlyList<int> GroupSuccession => groupSuccessionArr ?? Array.Empty<int>();

    public void Init()
    {
        coupleGroups = Owner.GetComponentsInChildren<RythmNoteEmissionCoupleGroup>(includeInactive: true).ToArray();
        foreach (var group in coupleGroups)
        {
            group.Init(this);
        }

        generateSuccession();
    }

    public void Begin(CutSceneRythmGame.EmissionManagement.Level.Sequence? sequence = null)
    {
        linkedSequence = sequence ?? linkedSequence;
        generateSuccession();
        curGroupSuccessionIndex = 0;
    }

    /// <summary>
    /// The next group in the order. After the last place the sequence hears that the pattern finished and gets
    /// place 0 once more without moving on, so groups A, B give A, B, A before the sequence changes pattern.
    /// </summary>
    public RythmNoteEmissionCoupleGroup? GetCoupleGroup(CutSceneRythmGame.EmissionManagement.Level.Sequence? sequence)
    {
        if (coupleGroups.Length == 0 || groupSuccessionArr is null)
        {
            return null;
        }

        if (curGroupSuccessionIndex < coupleGroups.Length)
        {
            return coupleGroups[groupSuccessionArr[curGroupSuccessionIndex++]];
        }

        (sequence ?? linkedSequence)?.PatternFinished(this);
        curGroupSuccessionIndex = 0;
        return coupleGroups[groupSuccessionArr[0]];
    }

    private void generateSuccession()
    {
        groupSuccessionArr = CutSceneRythmGame.BuildSuccession(groupSuccessionArr, coupleGroups.Length, RandomGroup, Runtime.Random);
    }
}
