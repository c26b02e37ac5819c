namespace Sipario.Game;

/// <summary>Array shuffling and text pass-through.</summary>
public static class MyExtensions
{
    /// <summary>Shuffles in place: from the end down to the second element, swap with a uniformly drawn earlier-or-same slot.</summary>
    public static void Shuffle<T>(this Random random, T[] array)
    {
        for (var n = array.Length; n > 1; n--)
        {
            var k = random.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }

    /// <summary>Returns the text unchanged: no character is removed.</summary>
    public static string RemoveIllegalCharacters(this string text) => text;
}
