/*
 * Pins down the results of small shared helpers: number parsing, bit masks, enum listing, cyclic
 * counters, language codes, shuffling and constraint text. The tests don't depend on one another,
 * and the one that changes the current culture puts it back.
 */
using System.Globalization;
using Sipario.Game;

namespace Sipario.Game.Tests.Core;

public class UtilitiesTests
{
    /// <summary>
    /// Minus is -1, which read as unsigned is the largest value, so a listing by unsigned value
    /// gives 0, 2, -1.
    /// </summary>
    private enum Signed
    {
        Minus = -1,
        Zero = 0,
        Two = 2,
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2.5e1 ", -25f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData("(3)", -3f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    public void Numbers_parse_in_the_invariant_culture_on_any_device_language(string text, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // Italian uses the comma as decimal mark and the dot for grouping, so parsing "1.5" in the
        // current culture would give 15 instead of 1.5.
        CultureInfo.CurrentCulture = new CultureInfo("it-IT");
        try
        {
            Assert.Equal(expected, Helpers.FloatParse(text));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread doesn't
            // run in Italian.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// One shared bit is enough: 5 (101) and 6 (110) share the bit worth 4, while 5 and 2 (010)
    /// share none.
    /// </summary>
    [Theory]
    [InlineData(5, 6, true)]
    [InlineData(5, 2, false)]
    [InlineData(0, 7, false)]
    public void Bits_are_set_when_they_share_any_bit(int flags, int flag, bool expected) => Assert.Equal(expected, Helpers.BitIsSet(flags, flag));

    [Fact]
    public void Enum_bits_set_and_unset()
    {
        var mask = InputConstraints.ConstraintTypeEnum.None;
        Helpers.BitSet(ref mask, InputConstraints.ConstraintTypeEnum.Cutscenes | InputConstraints.ConstraintTypeEnum.AnchorPoints);
        Helpers.BitUnset(ref mask, InputConstraints.ConstraintTypeEnum.AnchorPoints);

        Assert.Equal(InputConstraints.ConstraintTypeEnum.Cutscenes, mask);
    }

    [Fact]
    public void Enumerations_list_by_unsigned_value() => Assert.Equal(new[] { Signed.Zero, Signed.Two, Signed.Minus }, Helpers.EnumGetIterator<Signed>());

    [Fact]
    public void Number_cyclers_count_per_key_and_survive_a_zero_bound()
    {
        // Counts are remembered per key object, so new objects make both sequences start at 0
        // whatever ran before.
        var a = new object();
        var b = new object();

        var first = Enumerable.Range(0, 4).Select(_ => NumberCycler.Get(a, 3)).ToArray();

        Assert.Equal(new[] { 0, 1, 2, 0 }, first);
        Assert.Equal(0, NumberCycler.Get(b, 3));
        // A bound of 0 leaves no number in range, yet the call must return 0 and not fail.
        Assert.Equal(0, NumberCycler.Get(b, 0));
    }

    [Theory]
    [InlineData(21, "IT")]
    [InlineData(3, "BY")]
    [InlineData(17, "IW")]
    [InlineData(39, "VI")]
    [InlineData(40, "EN")]
    [InlineData(42, "EN")]
    [InlineData(-1, "EN")]
    public void System_languages_map_to_two_letter_codes(int language, string code) => Assert.Equal(code, Helpers.Get2LetterISOCodeFromSystemLanguage(language));

    [Fact]
    public void Shuffling_keeps_every_element()
    {
        var items = Enumerable.Range(0, 20).ToArray();

        // The fixed seed gives the same order on each run, so the check that the order changed
        // can't fail by chance.
        new Random(4).Shuffle(items);

        Assert.Equal(Enumerable.Range(0, 20), items.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), items);
    }

    [Fact]
    public void The_constraint_text_names_each_flag()
    {
        var constraints = new InputConstraints(InputConstraints.ConstraintScopeEnum.Global, charMovements: true, cutScenes: true);

        Assert.Equal(
            "<color=blue><b>CharacterMovements</b></color> = (True) <color=blue><b>AnchorsPoints</b></color> = (False) <color=blue><b>Cutscenes</b></color> = (True) ",
            VectorExtensions.GetString(constraints));
    }
}
