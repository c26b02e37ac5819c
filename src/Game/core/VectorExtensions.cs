using System.Numerics;

namespace Sipario.Game;

/// <summary>Vector shortcuts and the log text of input constraints.</summary>
public static class VectorExtensions
{
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    /// <summary>The platform-log text of a constraint set; the markup is part of the text.</summary>
    public static string GetString(InputConstraints c) =>
        "<color=blue><b>CharacterMovements</b></color> = (" + Flag(c, InputConstraints.ConstraintTypeEnum.CharactersMovement)
        + ") <color=blue><b>AnchorsPoints</b></color> = (" + Flag(c, InputConstraints.ConstraintTypeEnum.AnchorPoints)
        + ") <color=blue><b>Cutscenes</b></color> = (" + Flag(c, InputConstraints.ConstraintTypeEnum.Cutscenes) + ") ";

    private static string Flag(InputConstraints c, InputConstraints.ConstraintTypeEnum bit) => c.IsSet(bit) ? "True" : "False";
}
