/*
 * Keeps the blocked kinds as bits in one private mask, which the constructor, SetSingles and UnSet
 * edit through the generic flag functions of Helpers. Scope sits beside the mask: no mask
 * operation reads it, but equality and hashing do.
 */
namespace Sipario.Game;

/// <summary>
/// A set of blocked input kinds with the scope under which the level keeps the request: one
/// request per requesting object, or the level's single global request. A plain value: copied
/// on assignment and on return.
/// </summary>
public struct InputConstraints : IEquatable<InputConstraints>
{
    /// <summary>
    /// Zero in a default value, which therefore blocks nothing and has scope InvokingObj.
    /// </summary>
    private ConstraintTypeEnum mask;

    public InputConstraints(ConstraintScopeEnum scope, bool charMovements = false, bool anchorPoints = false, bool cutScenes = false)
    {
        Scope = scope;
        mask = ConstraintTypeEnum.None;
        if (charMovements)
        {
            SetSingles(ConstraintTypeEnum.CharactersMovement);
        }

        if (anchorPoints)
        {
            SetSingles(ConstraintTypeEnum.AnchorPoints);
        }

        if (cutScenes)
        {
            SetSingles(ConstraintTypeEnum.Cutscenes);
        }
    }

    public enum ConstraintScopeEnum
    {
        InvokingObj = 0,
        Global = 1,
    }

    [Flags]
    public enum ConstraintTypeEnum
    {
        None = 0,
        CharactersMovement = 1,
        AnchorPoints = 2,
        Cutscenes = 4,
    }

    /// <summary>Every input kind blocked.</summary>
    public const ConstraintTypeEnum All = ConstraintTypeEnum.CharactersMovement | ConstraintTypeEnum.AnchorPoints | ConstraintTypeEnum.Cutscenes;

    public ConstraintScopeEnum Scope { get; set; }

    public static bool operator ==(InputConstraints a, InputConstraints b) => a.Equals(b);

    public static bool operator !=(InputConstraints a, InputConstraints b) => !a.Equals(b);

    public readonly ConstraintTypeEnum Get() => mask;

    /// <summary>
    /// Replaces the whole mask, so kinds absent from the argument become unblocked.
    /// </summary>
    public void SetAll(ConstraintTypeEnum bits) => mask = bits;

    /// <summary>
    /// Adds to the kinds already set; called on a value a property returns, it changes only a
    /// temporary copy.
    /// </summary>
    public void SetSingles(ConstraintTypeEnum bits) => Helpers.BitSet(ref mask, bits);

    /// <summary>
    /// Clears only the given bits: 7 without AnchorPoints (2) leaves 5.
    /// </summary>
    public void UnSet(ConstraintTypeEnum bits) => Helpers.BitUnset(ref mask, bits);

    /// <summary>
    /// One shared bit is enough: mask 1 tested against All gives true, while testing None gives
    /// false.
    /// </summary>
    public readonly bool IsSet(ConstraintTypeEnum bits) => Helpers.BitIsSet(mask, bits);

    public void Clear() => mask = ConstraintTypeEnum.None;

    /// <summary>
    /// Equal masks under different scopes are unequal.
    /// </summary>
    public readonly bool Equals(InputConstraints other) => Scope == other.Scope && mask == other.mask;

    public override readonly bool Equals(object? obj) => obj is InputConstraints other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Scope, mask);

    public override readonly string ToString() => VectorExtensions.GetString(this);
}
