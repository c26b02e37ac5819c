using System.Runtime.CompilerServices;

namespace Sipario.Game;

/// <summary>Per-object cyclic counters: 0, 1, …, max − 1, 0, … Counters are never reset.</summary>
public static class NumberCycler
{
    private static readonly ConditionalWeakTable<object, Counter> Counters = new();

    /// <summary>The key's next number below <paramref name="maxNumber"/>; 0 (and no count) for a bound below 1.</summary>
    public static int Get(object key, int maxNumber)
    {
        if (maxNumber < 1)
        {
            return 0;
        }

        var counter = Counters.GetOrCreateValue(key);
        var value = (int)(counter.Value % maxNumber);
        counter.Value++;
        return value;
    }

    private sealed class Counter
    {
        public long Value { get; set; }
    }
}
