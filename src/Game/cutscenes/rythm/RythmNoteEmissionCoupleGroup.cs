using Sipario.Engine;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>Notes sent together: every couple below the group flies at once, the group worth one note in all.</summary>
public sealed class RythmNoteEmissionCoupleGroup : Component
{
    private RythmNoteEmissionCouple[] couples = Array.Empty<RythmNoteEmissionCouple>();
    private RythmNoteEmissionPattern? linkedPattern;

    public RythmNoteEmissionPattern? LinkedPattern => linkedPattern;

    /// <summary>Collects the couples below (inactive ones too, in hierarchy order); couples with no flight are left out with one line each.</summary>
    public void Init(RythmNoteEmissionPattern pattern)
    {
        linkedPattern = pattern;
        var found = new List<RythmNoteEmissionCouple>();
        foreach (var couple in Owner.GetComponentsInChildren<RythmNoteEmissionCouple>(includeInactive: true))
        {
            if (!couple.HasFlight)
            {
                Runtime.Log.ContentError(Owner.Scene?.Name ?? string.Empty, couple.Owner.Path, "the note couple has no destination apart from its start: it is left out");
                continue;
            }

            couple.Init(this);
            found.Add(couple);
        }

        couples = found.ToArray();
    }

    public IReadOnlyList<RythmNoteEmissionCouple> GetCouples() => couples;
}
