namespace Sipario.Engine.Physics2D;

/// <summary>
/// Names of the 32 physics layers (an object's <c>Layer</c> number) and layer masks built from them.
/// Layer 0 is "Default" unless the engine settings name it otherwise.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    /// <summary>A mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly string[] names = new string[Count];

    public PhysicsLayers() => Define(new[] { "Default" });

    /// <summary>Replaces the table: entry i names layer i; empty entries leave a layer unnamed.</summary>
    public void Define(IEnumerable<string> layerNames)
    {
        Array.Fill(names, string.Empty);
        var i = 0;
        foreach (var name in layerNames)
        {
            if (i >= Count)
            {
                break;
            }

            names[i++] = name.Trim();
        }
    }

    /// <summary>The name of a layer number; empty when unnamed or out of range.</summary>
    public string NameOf(int layer) => layer is >= 0 and < Count ? names[layer] : string.Empty;

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public int NumberOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(names, name);
    }

    /// <summary>A mask with the named layers; unknown names add nothing.</summary>
    public int MaskOf(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var number = NumberOf(name);
            if (number >= 0)
            {
                mask |= 1 << number;
            }
        }

        return mask;
    }

    /// <summary>Whether a layer number is in a mask; numbers outside 0..31 are in no mask but "all layers".</summary>
    public static bool InMask(int layer, int mask) => mask == AllLayers || (layer is >= 0 and < Count && (mask & (1 << layer)) != 0);
}
