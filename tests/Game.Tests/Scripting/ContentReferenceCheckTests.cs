/*
 * Runs the content reference check once over a small content tree written to a temporary folder,
 * then compares its messages with a fixed list. The tree holds a dialogue database, a scene and a
 * timeline that name conversations, entries, answers, sounds and pictures; some names are broken,
 * while others sit on the last valid value and must stay silent. The JSON texts and the expected
 * list depend on each other, so a changed title, entry count or event position also changes a
 * message. The files must all be written before Run is called.
 */
using Sipario.Game.Tools.ContentCheck;

namespace Sipario.Game.Tests.Scripting;

public class ContentReferenceCheckTests
{
    /// <summary>
    /// The second argument names the entry before the one to start at: for "5" the expected message
    /// speaks of entry 6, and "0" starts at entry 1.
    /// </summary>
    private const string StartKey = "CommandsDispatching.Dialogue_StartConversation(String,Int32,GuiManagement+DialogConversationUiTypeEnum,Boolean)";
    private const string SoundKey = "CommandsDispatching.Audio_PlaySoundFx(String,Single,Single)";
    /// <summary>
    /// The second argument is a position counted from 0. T/Talk has three entries, so 2 is accepted
    /// and 3 is reported.
    /// </summary>
    private const string TextKey = "CommandsDispatching.Dialogue_SetConversationTextToLabel(String,Int32,Object,Object)";
    /// <summary>
    /// The second argument is an answer number counted from 1. The menu in T/Ask has two answers,
    /// so 2 is accepted and 3 is reported.
    /// </summary>
    private const string AnswerKey = "CommandsDispatching.Dialogue_IsAnswerChosen(String,Int32)";

    /// <summary>
    /// Content for the one portrait that must pass the picture check; no expected line mentions
    /// art/lia.png.
    /// </summary>
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// The count comparison at the end matters as much as the list: it makes the test fail when a
    /// valid reference is reported, not just when a broken one is missed.
    /// </summary>
    [Fact]
    public void Each_missing_name_bad_enumeration_and_unreadable_portrait_is_one_line_with_file_place_and_member()
    {
        // A new GUID folder for each run keeps files of other runs out of the tree, where they
        // would add messages and upset the count.
        var root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        // Links use conversation ids, not positions, which is why the order 1, 3, 2 does no harm.
        // T/Talk is a single line of links between non-player speakers and so offers no answers,
        // while entry 1 of T/Ask links to two lines of the player and makes a menu of two. Franco
        // and Ugo have no portrait, but Ugo speaks only in T/Bark.
        Write(root, "dialogue/talk.db.json", """
            { "format": 1, "defaultLanguage": "en", "actors": [
                { "id": 1, "name": "Lia", "player": true, "portrait": "art/lia.png" },
                { "id": 2, "name": "Franco" },
                { "id": 3, "name": "Bruno", "portrait": "art/bruno.png" },
                { "id": 4, "name": "Ugo" }
              ],
              "conversations": [
                { "id": 1, "title": "T/Talk", "entries": [
                  { "id": 0, "speaker": 1, "links": [ { "conversation": 1, "entry": 1 } ] },
                  { "id": 1, "speaker": 2, "text": "Coffee?", "links": [ { "conversation": 1, "entry": 2 } ] },
                  { "id": 2, "speaker": 3, "text": "Please." } ] },
                { "id": 3, "title": "T/Ask", "entries": [
                  { "id": 0, "speaker": 1, "links": [ { "conversation": 3, "entry": 1 } ] },
                  { "id": 1, "speaker": 2, "text": "Coffee?", "links": [ { "conversation": 3, "entry": 2 }, { "conversation": 3, "entry": 3 } ] },
                  { "id": 2, "speaker": 1, "text": "Yes." },
                  { "id": 3, "speaker": 1, "text": "No." } ] },
                { "id": 2, "title": "T/Bark", "entries": [
                  { "id": 0, "speaker": 1, "links": [ { "conversation": 2, "entry": 1 } ] },
                  { "id": 1, "speaker": 4, "text": "Hey!" } ] }
              ] }
            """);
        WritePng(root, "art/lia.png");
        // The file exists but holds plain text, so Bruno's portrait fails on its content. The
        // missing file is covered by art/nobody.png in the scene.
        Write(root, "art/bruno.png", "not a picture");
        // Two objects are named Menu, one at the top and one under Cafe, so the messages can tell
        // them apart only by path. The place comes from the object names: the cook is reported as
        // Cafe/Cook although its NameFromEnum is Franco. The {0} in the portrait pattern must
        // reach the checker as it stands; it is filled with the speaker's name in lower case,
        // giving portrait-franco.png.
        Write(root, "scenes/startup.scene.json", """
            { "objects": [
              { "name": "Speech", "components": [ { "type": "DialogueSystemCustomizedSubtitlePanel", "PortraitPathPattern": "art/dialogue/portrait-{0}.png" } ] },
              { "name": "Menu", "components": [ { "type": "DialogueSystemCustomizedMenuPanel", "PlayerPortrait": "art/nobody.png" } ] },
              { "name": "Cafe", "children": [
                { "name": "Franco", "components": [ { "type": "AnchorPoint_Conversation", "ConversationName": "T/Talk", "ConversationRecapName": "T/Recap" } ] },
                { "name": "Cook", "components": [ { "type": "Character", "NameFromEnum": "Franco", "FxManager": { "EffectsConfig": [
                  { "EffectTriggerType": "StateEnter", "State": "Character_Run", "EffectExecutions": [ { "SoundConfigs": [ { "Sounds": [ { "SfxName": "Clank" } ] } ] } ] } ] } } ] },
                { "name": "Menu", "components": [ { "type": "AnchorPoint_Examine", "Events_OnInteract": { "Events": [
                  { "MethodConfigurations": [ null, { "HandlerKey": "{{StartKey}}", "ArgValues": ["T/Bark", "0", "9", "false"] } ] } ] } } ] }
              ] }
            ] }
            """.Replace("{{StartKey}}", StartKey, StringComparison.Ordinal));
        // Messages give the index of the event and of the slot, so the order here is part of the
        // expectation. Events 5 and 7 are the accepted limits and have no expected line. Events 6
        // to 8 put the answer check in slot 0 and a sound with an empty name in slot 1, and the
        // empty name must not be reported.
        Write(root, "timelines/cafe.timeline.json", $$"""
            { "tracks": [ { "name": "Cues", "kind": "events", "binding": "./", "clips": [
              { "id": "a", "name": "Talk", "start": 0, "duration": 1, "data": { "Events": [
                { "MethodConfigurations": [ null, { "HandlerKey": "{{StartKey}}", "ArgValues": ["T/Nobody", "0", "0", "true"] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "{{StartKey}}", "ArgValues": ["T/Talk", "5", "0", "true"] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "{{StartKey}}", "ArgValues": ["T/Talk", "1", "7", "true"] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "{{SoundKey}}", "ArgValues": ["Clonk", "0", "1"] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "{{TextKey}}", "ArgValues": ["T/Talk", "3", "", ""] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "{{TextKey}}", "ArgValues": ["T/Talk", "2", "", ""] } ] },
                { "MethodConfigurations": [ { "HandlerKey": "{{AnswerKey}}", "ArgValues": ["T/Talk", "1"] }, { "HandlerKey": "{{SoundKey}}", "ArgValues": ["", "0", "1"] } ] },
                { "MethodConfigurations": [ { "HandlerKey": "{{AnswerKey}}", "ArgValues": ["T/Ask", "2"] }, { "HandlerKey": "{{SoundKey}}", "ArgValues": ["", "0", "1"] } ] },
                { "MethodConfigurations": [ { "HandlerKey": "{{AnswerKey}}", "ArgValues": ["T/Ask", "3"] }, { "HandlerKey": "{{SoundKey}}", "ArgValues": ["", "0", "1"] } ] }
              ] } }
            ] } ] }
            """);

        var report = new ContentReferenceCheck().Run(root);

        // Each text is the start of a message, so a line may stop early: the one for UI type 7
        // leaves out the list of valid members that the one for 9 spells out.
        var expected = new[]
        {
            "Content error in dialogue/talk.db.json at 'actor 'Bruno'': portrait: 'art/bruno.png' is not a readable picture",
            "Content error in scenes/startup.scene.json at 'Cafe/Cook': Character.FxManager.EffectsConfig[0].EffectExecutions[0].SoundConfigs[0].Sounds[0].SfxName: no sound effect is named 'Clank' in the audio file or audio/sfx/",
            "Content error in scenes/startup.scene.json at 'Cafe/Franco': AnchorPoint_Conversation.ConversationRecapName: no conversation is titled 'T/Recap'",
            "Content error in scenes/startup.scene.json at 'Cafe/Menu': AnchorPoint_Examine.Events_OnInteract event 0 slot 1: argument 2 (uiType) of '" + StartKey + "': 9 is not a member of GuiManagement+DialogConversationUiTypeEnum (valid: 0 CharactersTalk, 1 Overlay, 2 CharactersPhoneChat, 3 VideoCall, 4 Offscreen)",
            "Content error in scenes/startup.scene.json at 'Menu': DialogueSystemCustomizedMenuPanel.PlayerPortrait: 'art/nobody.png' is not a readable picture",
            "Content error in scenes/startup.scene.json at 'Speech': DialogueSystemCustomizedSubtitlePanel.PortraitPathPattern: speaker 'Franco' has no portrait of its own and 'art/dialogue/portrait-franco.png' is not a readable picture",
            "Content error in timelines/cafe.timeline.json at 'Cues/clip 0 'Talk'': event 0 slot 1: argument 0 (conversationName) of '" + StartKey + "': no conversation is titled 'T/Nobody'",
            "Content error in timelines/cafe.timeline.json at 'Cues/clip 0 'Talk'': event 1 slot 1: argument 1 (dialogueEntryId) of '" + StartKey + "': conversation 'T/Talk' has no entry 6 to start at",
            "Content error in timelines/cafe.timeline.json at 'Cues/clip 0 'Talk'': event 2 slot 1: argument 2 (uiType) of '" + StartKey + "': 7 is not a member of GuiManagement+DialogConversationUiTypeEnum",
            "Content error in timelines/cafe.timeline.json at 'Cues/clip 0 'Talk'': event 3 slot 1: argument 0 (audioName) of '" + SoundKey + "': no sound effect is named 'Clonk' in the audio file",
            "Content error in timelines/cafe.timeline.json at 'Cues/clip 0 'Talk'': event 4 slot 1: argument 1 (entryIndex) of '" + TextKey + "': conversation 'T/Talk' has no entry at position 3 (it has 3)",
            "Content error in timelines/cafe.timeline.json at 'Cues/clip 0 'Talk'': event 6 slot 0: argument 1 (answer) of '" + AnswerKey + "': conversation 'T/Talk' offers no answers to choose",
            "Content error in timelines/cafe.timeline.json at 'Cues/clip 0 'Talk'': event 8 slot 0: argument 1 (answer) of '" + AnswerKey + "': conversation 'T/Ask' has no answer 3 (its menus have 2 at most)",
        };
        foreach (var line in expected)
        {
            // Fails on no match and also on two, so a problem reported twice is caught here.
            Assert.Single(report.Messages, m => m.StartsWith(line, StringComparison.Ordinal));
        }

        // Bruno's picture is his own (reported once, on the actor); Ugo's bark is not shown as speech; Lia has hers.
        Assert.True(expected.Length == report.Messages.Count, string.Join(Environment.NewLine, report.Messages));
    }

    /// <summary>
    /// Creates the parent folders first, because File.WriteAllText does not; the first call thereby
    /// creates the root as well.
    /// </summary>
    private static void Write(string root, string relative, string text)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private static void WritePng(string root, string relative)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, OnePixelPng);
    }
}
