/*
 * Looks up what stored event arguments refer to and words each problem as text. Check walks events
 * and slots, CheckSlot resolves a slot's key to a registered method and judges its arguments, and
 * NameProblem does the lookups in the ContentIndex; ContentReferenceCheck also calls NameProblem
 * directly for component settings. As a side result, started conversations collect in
 * SpokenConversations, which the caller may swap between scenes. Check and CheckSlot are
 * iterators, so nothing is checked or collected until the caller enumerates them, and a partial
 * enumeration leaves the set incomplete.
 */
using System.Globalization;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game.Tools.ContentCheck;

/// <summary>
/// Checks what the stored arguments of events mean, beyond their decoding: an enumeration value
/// must be one of its members, and a conversation, entry, music or sound effect an argument
/// names must exist. Keys that name no method are the timeline check's business and are skipped.
/// </summary>
public sealed class EventArgumentCheck
{
    private readonly ContentIndex index;
    private readonly MethodRegistry registry;

    public EventArgumentCheck(ContentIndex index, MethodRegistry? registry = null)
    {
        this.index = index;
        this.registry = registry ?? MethodRegistry.Shared;
    }

    /// <summary>Conversations the checked events start in speech over the characters, where speakers show portraits.</summary>
    public HashSet<string> SpokenConversations { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Problems of every slot of the events, each prefixed with "event e slot m".</summary>
    public IEnumerable<string> Check(IReadOnlyList<EzEvent?> events)
    {
        for (var e = 0; e < events.Count; e++)
        {
            // A null event counts as one without slots, and skipped slots still advance m, so the
            // numbers in a message are positions in the stored lists.
            var slots = events[e]?.MethodConfigurations ?? Array.Empty<EzEvent.MethodConfiguration>();
            for (var m = 0; m < slots.Length; m++)
            {
                if (slots[m] is not { HandlerKey: { } key, ArgValues: { } args })
                {
                    continue;
                }

                foreach (var problem in CheckSlot(key, args))
                {
                    yield return $"event {e} slot {m}: {problem}";
                }
            }
        }
    }

    /// <summary>Problems of one call: the key and its argument texts.</summary>
    public IEnumerable<string> CheckSlot(string key, IReadOnlyList<string> args)
    {
        // The count must match because the loops below index args by parameter position. An empty
        // key, an unresolved key or a differing count ends the check without a message.
        if (key.Length == 0 || FindMethod(key) is not { } method || args.Count != method.Parameters.Count)
        {
            yield break;
        }

        var parameters = method.Info.GetParameters();
        // A separate first pass, since an entry or answer number may stand before the conversation
        // it belongs to. With several conversation parameters, the last one wins.
        string? conversation = null;
        for (var i = 0; i < parameters.Length; i++)
        {
            if (ContentNameRules.OfParameter(method.Name, parameters[i].Name) == ContentNameKind.Conversation)
            {
                conversation = args[i];
            }
        }

        // Runs before the first yield, so a call is recorded even when its arguments turn out to
        // have problems. The title need not exist: the portrait check only picks database
        // conversations whose titles are in the set.
        if (conversation is { Length: > 0 } && method.Name.StartsWith("Dialogue_StartConversation", StringComparison.Ordinal) && ShownAsSpeech(method, args))
        {
            SpokenConversations.Add(conversation);
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            var type = method.Parameters[i];
            var text = args[i];
            var where = $"argument {i} ({parameters[i].Name}) of '{key}'";
            // Flags enumerations are left out because Enum.IsDefined rejects unnamed combinations:
            // with members 1 and 2, the valid value 3 would be reported. Text that does not decode
            // falls through to the name lookup instead of being reported here.
            if (type.IsEnum && !type.ClrType.IsDefined(typeof(FlagsAttribute), false) && ExtensionMethods.TryDecode(text, type, out var value) && !Enum.IsDefined(type.ClrType, value!))
            {
                yield return $"{where}: {text.Trim()} is not a member of {type.Name} (valid: {Members(type.ClrType)})";
                continue;
            }

            if (NameProblem(ContentNameRules.OfParameter(method.Name, parameters[i].Name), text, conversation) is { } problem)
            {
                yield return $"{where}: {problem}";
            }
        }
    }

    /// <summary>What is wrong with a name of this kind, or null when it is fine or empty (none named).</summary>
    public string? NameProblem(ContentNameKind kind, string text, string? conversationTitle)
    {
        // A case whose guard fails ends in default, so an empty name or a name that is found gives
        // null.
        switch (kind)
        {
            case ContentNameKind.Conversation when text.Length > 0 && index.FindConversation(text) is null:
                return $"no conversation is titled '{text}'";
            case ContentNameKind.Music when text.Length > 0 && !index.HasMusic(text):
                return $"no music is named '{text}' in the audio file";
            case ContentNameKind.SoundEffect when text.Length > 0 && !index.HasSound(text):
                return $"no sound effect is named '{text}' in the audio file";
            case ContentNameKind.EffectSound when text.Length > 0 && !index.HasEffectSound(text):
                return $"no sound effect is named '{text}' in the audio file or audio/sfx/";
            case ContentNameKind.Image when text.Length > 0 && !index.HasImage(text):
                return $"'{text}' is not a readable picture";
            // The guard covers all three number kinds. Without a conversation title, or with an
            // unknown one, the number is not judged; the unknown title is reported at its own
            // argument.
            case ContentNameKind.StartEntryId or ContentNameKind.EntryIndex or ContentNameKind.AnswerNumber when conversationTitle is { Length: > 0 } && index.FindConversation(conversationTitle) is { } conversation:
                // A failed parse leaves number at 0, and blank text goes on with that 0: it passes
                // as a start entry, is reported as an answer number, and is looked up as position
                // 0 for an entry index.
                if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && text.Trim().Length > 0)
                {
                    return null; // decoding problems are reported with the argument's type
                }

                // Only positive ids are looked up, one higher than written: "4" requires database
                // entry 5. Zero and negative ids pass unchecked.
                if (kind == ContentNameKind.StartEntryId && number > 0 && conversation.FindEntry(number + 1) is null)
                {
                    return $"conversation '{conversationTitle}' has no entry {number + 1} to start at (entry ids given here are one below the database's)";
                }

                // The var pattern always matches and only keeps the count for the message; the &&
                // order means menus are counted for answer numbers alone. With at most 3 answers,
                // 1 to 3 pass while 0 and 4 are reported; with none, any number is.
                if (kind == ContentNameKind.AnswerNumber && MostAnswers(conversation) is var most && (number < 1 || number > most))
                {
                    return most == 0
                        ? $"conversation '{conversationTitle}' offers no answers to choose"
                        : $"conversation '{conversationTitle}' has no answer {number} (its menus have {most} at most)";
                }

                if (kind == ContentNameKind.EntryIndex && conversation.EntryAt(number) is null)
                {
                    return $"conversation '{conversationTitle}' has no entry at position {number} (it has {conversation.Entries.Count})";
                }

                return null;
            default:
                return null;
        }
    }

    /// <summary>The most answers any menu of the conversation offers: links to lines of player actors, as written.</summary>
    private int MostAnswers(Engine.Dialogue.Conversation conversation) =>
        conversation.Entries.Select(entry => entry.Links.Count(link => index.Dialogue.FindEntry(link) is { } destination && index.Dialogue.FindActor(destination.SpeakerId)?.IsPlayer == true))
            .DefaultIfEmpty(0)
            .Max();

    /// <summary>
    /// The first parameter of the UI type enumeration decides: true only if its text decodes to
    /// CharactersTalk, so undecodable text counts as not speech.
    /// </summary>
    private static bool ShownAsSpeech(RegisteredMethod method, IReadOnlyList<string> args)
    {
        for (var i = 0; i < method.Parameters.Count; i++)
        {
            if (method.Parameters[i].ClrType == typeof(GuiManagement.DialogConversationUiTypeEnum))
            {
                return ExtensionMethods.TryDecode(args[i], method.Parameters[i], out var value) && Equals(value, GuiManagement.DialogConversationUiTypeEnum.CharactersTalk);
            }
        }

        // A method without such a parameter counts as speech.
        return true;
    }

    /// <summary>
    /// Gives each member as number and name, such as "0 A, 1 B", so a message shows both forms of
    /// the valid values.
    /// </summary>
    private static string Members(Type enumType) =>
        string.Join(", ", Enum.GetValues(enumType).Cast<object>().Select(v => $"{System.Convert.ToInt64(v, CultureInfo.InvariantCulture)} {v}"));

    /// <summary>
    /// Splits the key into class, method name and argument types, then picks the overload whose
    /// parameter types agree position by position. Returns null if the class is unknown, the key
    /// yields no type list or no overload fits.
    /// </summary>
    private RegisteredMethod? FindMethod(string key)
    {
        var parsed = new TimelineEzEventsHelper.MethodNameArgsStruct(key, registry);
        var owner = parsed.DeclaringType is { } name ? registry.FindClass(name) : null;
        // The count comparison comes before the type comparison, which indexes Parameters by the
        // key's type positions and could otherwise run past the end.
        return owner?.Methods.FirstOrDefault(method =>
            method.Name == parsed.TargetMethodName
            && parsed.TargetMethodArgTypes is { } types
            && types.Count == method.Parameters.Count
            && types.Select((t, i) => method.Parameters[i].SameAs(t)).All(same => same));
    }
}
