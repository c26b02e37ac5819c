/*
 * Checks how event data is read from text: method keys are parsed and bound to scene objects, and
 * argument texts are decoded to typed values and encoded again. The key tests parse with
 * MethodNameArgsStruct or search an object with GetSuitableInvocationData, and both rely on the
 * fake classes that EventWorld registers when it is first constructed. The decoding tests run
 * under an Italian culture, where the comma is the decimal separator, so any use of the machine's
 * culture shows up as a wrong value.
 */
using System.Globalization;
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Game.Scripting.Events;
using static Sipario.Game.Scripting.Events.TimelineEzEventsHelper;

namespace Sipario.Game.Tests.Scripting;

public class EventDataTests
{
    /// <summary>
    /// The class ends at the last dot before the parentheses, so "A.B.C()" gives "A.B" and "C". A
    /// "?" stands for a null type: unknown names give one, and so does " Boolean" after a comma and
    /// a space, because the blank is not trimmed.
    /// </summary>
    [Theory]
    [InlineData("CommandsDispatching.Timeline_GotoTime(Double,Boolean)", "CommandsDispatching", "Timeline_GotoTime", "Double|Boolean")]
    [InlineData("A.B.C()", "A.B", "C", "")]
    [InlineData("A.B", "A", "B", "")]
    [InlineData("FakeCommands.Move(Vector3,Int32,FakeCommands+ModeEnum)", "FakeCommands", "Move", "Vector3|Int32|FakeCommands+ModeEnum")]
    [InlineData("X.Y(Double,Nope)", "X", "Y", "Double|?")]
    [InlineData("X.Y(Double, Boolean)", "X", "Y", "Double|?")]
    public void Keys_parse_into_class_method_and_parameter_types(string key, string declaringType, string method, string types)
    {
        _ = new EventWorld(); // registers the fakes
        var parsed = new MethodNameArgsStruct(key);

        Assert.Equal(declaringType, parsed.DeclaringType);
        Assert.Equal(method, parsed.TargetMethodName);
        Assert.Equal(types, string.Join("|", parsed.TargetMethodArgTypes!.Select(t => t?.Name ?? "?")));
        // A key without parentheses gets "()" added, so "A.B" comes back as "A.B()".
        Assert.Equal(key.Contains('(') ? key : key + "()", parsed.GetFullName());
    }

    [Fact]
    public void An_empty_key_parses_to_nothing()
    {
        var parsed = new MethodNameArgsStruct(string.Empty);
        Assert.Equal(string.Empty, parsed.MethodNameNoArgs);
        Assert.Null(parsed.DeclaringType);
        Assert.Null(parsed.TargetMethodArgTypes);
    }

    /// <summary>
    /// The parameter types must match as well as the name, so Record(Int32) finds nothing. An
    /// inherited method is found under the class that declares it, and only with baseMethods set.
    /// SecondComponent is added after FakeCommands, so firstComponentOnly hides it.
    /// </summary>
    [Theory]
    [InlineData("FakeCommands.Record(String)", true, false, true)]
    [InlineData("FakeCommands.Record(Int32)", false, false, false)]
    [InlineData("FakeCommands.Record(Nope)", false, false, false)]
    [InlineData("FakeCommands.BaseCall()", false, false, false)]
    [InlineData("FakeBase.BaseCall()", false, false, false)]
    [InlineData("FakeBase.BaseCall()", false, true, true)]
    [InlineData("SecondComponent.OnSecond()", true, false, false)]
    [InlineData("SecondComponent.OnSecond()", false, false, true)]
    [InlineData("FakeCommands.StaticCall()", true, false, true)]
    public void Keys_bind_only_on_the_components_and_classes_the_flags_admit(string key, bool firstComponentOnly, bool baseMethods, bool found)
    {
        using var world = new EventWorld();
        world.Actor.Owner.AddComponent<SecondComponent>();

        var results = GetSuitableInvocationData(world.Actor.Owner, null, false, firstComponentOnly, false, baseMethods, false, key);

        // The count is tested first so that an empty result does not fail on the index.
        Assert.Equal(found, results.Count > 0 && results[0].HasData());
    }

    [Fact]
    public void The_scene_object_itself_is_a_candidate_only_without_first_component_only()
    {
        using var world = new EventWorld();
        MethodRegistry.Shared.RegisterClass<Sipario.Engine.Scene.SceneObject>("SceneObject");
        const string key = "SceneObject.SetActive(Boolean)";

        Assert.Empty(GetSuitableInvocationData(world.Actor.Owner, null, false, true, false, false, false, key));
        // Differs from the call above only in the fourth argument, firstComponentOnly, now false.
        var found = Assert.Single(GetSuitableInvocationData(world.Actor.Owner, null, false, false, false, false, false, key));
        Assert.Same(world.Actor.Owner, found.TargetObject);
    }

    /// <summary>
    /// The rows fix the lenient cases. A Vector3 with too few parts decodes to zero and still
    /// succeeds, a fourth part is dropped, and an empty part counts as 0. Blanks around numbers and
    /// Booleans are ignored but kept in strings, and an enumeration is read from its number.
    /// </summary>
    public static TheoryData<string, string, object> Decodings => new()
    {
        { "1.5 , 2 , -3", "Vector3", new Vector3(1.5f, 2f, -3f) },
        { "1,2", "Vector3", Vector3.Zero },
        { "1,2,3,4", "Vector3", new Vector3(1, 2, 3) },
        { "1,,3", "Vector3", new Vector3(1, 0, 3) },
        { "0.5,0.25", "Vector2", new Vector2(0.5f, 0.25f) },
        { "1,0.5,0,1", "Color", new Color(1, 0.5f, 0, 1) },
        { "1,2,3,4", "Vector4", new Vector4(1, 2, 3, 4) },
        { string.Empty, "Int32", 0 },
        { " -42 ", "Int32", -42 },
        { "4294967295", "UInt32", uint.MaxValue },
        { "-9000000000", "Int64", -9000000000L },
        { "1.25e2", "Single", 125f },
        { " 2.5 ", "Double", 2.5 },
        { string.Empty, "String", string.Empty },
        { " keep  blanks ", "String", " keep  blanks " },
        { "true", "Boolean", true },
        { " FALSE ", "Boolean", false },
        { string.Empty, "Boolean", false },
        { "1", "FakeCommands+ModeEnum", FakeCommands.ModeEnum.One },
    };

    [Theory]
    [MemberData(nameof(Decodings))]
    public void Argument_texts_decode_in_the_invariant_culture_whatever_the_machine_culture(string text, string type, object expected)
    {
        _ = new EventWorld();
        using var culture = new CultureScope("it-IT");
        Assert.True(ExtensionMethods.TryDecode(text, GetEzType(type)!, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// "1,5" is the telling row: Italian rules would read 1.5, and the invariant culture with group
    /// separators allowed would read 15, so both must be ruled out. A part that is not a number
    /// refuses the whole vector, unlike an empty part.
    /// </summary>
    [Theory]
    [InlineData("1,5", "Single")]
    [InlineData("abc", "Int32")]
    [InlineData("-1", "UInt32")]
    [InlineData("1.5", "Int32")]
    [InlineData("yes", "Boolean")]
    [InlineData("1,x,3", "Vector3")]
    [InlineData("", "FrameData")]
    public void Texts_that_do_not_parse_are_refused(string text, string type)
    {
        using var culture = new CultureScope("it-IT");
        Assert.False(ExtensionMethods.TryDecode(text, GetEzType(type)!, out _));
        if (type == "Int32")
        {
            // ToType reports by exception what TryDecode reports by returning false.
            Assert.Throws<FormatException>(() => text.ToType<int>());
        }
    }

    [Fact]
    public void Vectors_and_colours_encode_with_spaced_commas_and_seven_digits()
    {
        using var culture = new CultureScope("it-IT");
        Assert.Equal("1.5 , 2 , -3", new Vector3(1.5f, 2, -3).GetAsSerializedString());
        Assert.Equal("0.3333333 , 1E+10", new Vector2(1f / 3f, 1e10f).GetAsSerializedString());
        Assert.Equal("1 , 0.5 , 0 , 1", new Color(1, 0.5f, 0, 1).GetAsSerializedString());
        // The encoded text must be readable by the decoder, blanks around the commas included.
        Assert.Equal(new Vector4(0.1f, 2, 3, 4), new Vector4(0.1f, 2, 3, 4).GetAsSerializedString().ToType<Vector4>());
    }

    /// <summary>
    /// The nearest key is not simply the one with the fewest edits overall:
    /// "FakeCommands.Move(Vector3)" is 10 edits from "FakeCommands.Main()" but 28 from the full
    /// Move key that is expected.
    /// </summary>
    [Fact]
    public void The_lost_method_lookup_proposes_the_nearest_key()
    {
        using var world = new EventWorld();
        var all = GetSuitableInvocationData(world.Actor.Owner, null, false, true, true, false, false);

        Assert.Equal("FakeCommands.Record(String)", MethodHandlerKeyNameSimilarityLostLookup(all, new MethodNameArgsStruct("FakeCommands.record(String)")));
        Assert.Equal("FakeCommands.Move(Vector3,Int32,FakeCommands+ModeEnum)", MethodHandlerKeyNameSimilarityLostLookup(all, new MethodNameArgsStruct("FakeCommands.Move(Vector3)")));
        Assert.Equal("()", MethodHandlerKeyNameSimilarityLostLookup(new List<BehaviourMethodData>(), new MethodNameArgsStruct("FakeCommands.Record(String)")));
        Assert.Equal(" - None - ", ExtensionMethods.GetAllMethodInfoNames(all, addFirstNone: true)[0]);
        // Three edits: k becomes s, e becomes i, and g is added.
        Assert.Equal(3, StringLevenshteinDistanceCompute("kitten", "sitting"));
        Assert.Equal(0, StringLevenshteinDistanceCompute(string.Empty, string.Empty));
    }

    [Fact]
    public void Object_reference_names_follow_the_clip_id_or_the_component_prefix()
    {
        var clip = new TimelineEzEventsClip { UniqueId = "0f8fad5b-d9cb-469f-a165-70867728950e" };
        Assert.Equal("TimelineEzClipObjRef-0f8fad5b-d9cb-469f-a165-70867728950e(0,1,2)", GenerateObjectReferenceExposedName(clip, 0, 1, 2));
        Assert.Equal("TimelineEzObjRef(3,1,0)", GenerateObjectReferenceExposedName(null, 3, 1, 0));
    }

    /// <summary>
    /// The closing delimiter is sought after the opening one, not from the offset. In "a(b)c(d)"
    /// offset 3 is itself a ")", yet the result is "d". A delimiter that is missing or empty gives
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("(", ")", "a(b)c", 0, "b")]
    [InlineData("(", ")", "a(b)c(d)", 3, "d")]
    [InlineData("(", ")", "abc", 0, "")]
    [InlineData("(", "", "a(b)", 0, "")]
    public void Substrings_between_delimiters(string a, string b, string text, int offset, string expected) =>
        Assert.Equal(expected, GetSubstringByDelimiters(a, b, text, offset));

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
