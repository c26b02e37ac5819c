/*
 * Runs each window key through KeyMap.ToEngine and groups the results by engine key, so that an
 * engine key with no source or with several fails by name. A few fixed pairs follow, since the
 * grouping alone would still pass if two keys were swapped.
 */
using Sipario.Desktop.Input;
using Sipario.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Sipario.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_comes_from_exactly_one_window_key()
    {
        // Window keys that map to Key.None are dropped: many may share it, and it is left out of
        // the check below too.
        var sources = Enum.GetValues<XnaKeys>()
            .Select(key => (Window: key, Engine: KeyMap.ToEngine(key)))
            .Where(pair => pair.Engine != Key.None)
            .GroupBy(pair => pair.Engine)
            .ToDictionary(group => group.Key, group => group.Select(pair => pair.Window).ToList());

        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            Assert.True(sources.TryGetValue(key, out var from) && from.Count == 1, $"{key} comes from {(from is null ? "no key" : string.Join(", ", from))}");
        }

        Assert.Equal(Key.Q, KeyMap.ToEngine(XnaKeys.Q));
        Assert.Equal(Key.D7, KeyMap.ToEngine(XnaKeys.D7));
        Assert.Equal(Key.F11, KeyMap.ToEngine(XnaKeys.F11));
        Assert.Equal(Key.Backspace, KeyMap.ToEngine(XnaKeys.Back));
    }
}
