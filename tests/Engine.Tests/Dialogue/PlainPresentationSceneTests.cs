/*
 * Plays a sample conversation from start to end through a loaded scene, using mouse clicks and
 * drawn text alone. The constructor copies the shipped database and the scene into a test world,
 * where the scene's ConversationStarter finds the database by path. Click feeds a click in and
 * runs frames, and Texts draws a frame and returns its strings. The expected strings come from the
 * shipped database, so editing that sample's wording or flow breaks the test.
 */
using System.Numerics;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Tests.Dialogue;

public sealed class PlainPresentationSceneTests : IDisposable
{
    // The dialogue sandbox scene: a plain presentation running the shipped sample conversation.
    internal const string SandboxScene = """
        {
          "objects": [
            { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "BackgroundColor": "#1b2440" } ] },
            { "name": "Dialogue",
              "components": [ { "type": "PlainDialogueUI", "NpcSubtitlePanel": "./Line", "PlayerSubtitlePanel": "./Line", "DefaultMenuPanel": "./Menu" } ],
              "children": [
                { "name": "Line",
                  "components": [ { "type": "SubtitlePanel", "TextLabel": "./Text", "NameLabel": "./Name" } ],
                  "children": [
                    { "name": "Name", "components": [ { "type": "ScreenLabel", "Position": [960, 340], "FontSize": 40, "Alignment": "Center", "Color": "#ffd27a" } ] },
                    { "name": "Text", "components": [ { "type": "ScreenLabel", "Position": [960, 280], "FontSize": 48, "Alignment": "Center" } ] }
                  ] },
                { "name": "Menu",
                  "components": [ { "type": "PlainMenuPanel", "ResponseButtonTemplate": "./Button", "FirstPosition": [960, 400], "Spacing": 70 } ],
                  "children": [
                    { "name": "Button", "active": false,
                      "components": [ { "type": "ResponseButton" }, { "type": "ScreenLabel", "FontSize": 44, "Alignment": "Center", "Color": "#9fd3ff" } ] }
                  ] }
              ] },
            { "name": "Starter",
              "components": [ { "type": "ConversationStarter", "Database": "dialogue/sandbox.db.json", "Conversation": "Sandbox/Square", "Presentation": "Dialogue" } ] }
          ]
        }
        """;

    private readonly TestWorld world = new();

    public PlainPresentationSceneTests()
    {
        var shipped = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        // The path must match the Database value in the scene text, or the starter would not find
        // the copy.
        world.WriteFile("dialogue/sandbox.db.json", File.ReadAllText(Path.Combine(shipped, "dialogue", "sandbox.db.json")));
        world.WriteScene("dialogue-sandbox", SandboxScene);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Clicks_continue_lines_and_choose_responses_on_screen()
    {
        world.Runtime.Scenes.Load("dialogue-sandbox");
        // Both speakers use the same Line panel, so a name and a line are expected each time, in
        // the order they are drawn.
        Assert.Equal(new[] { "Anna", "Good morning! Lovely day for the market." }, Texts());

        // This point is away from the labels and answers, so the click just continues the line.
        Click(new Vector2(960, 900));
        Assert.Equal(new[] { "1. Ask about the market", "2. Say goodbye" }, Texts());

        // answers can be chosen once they have been on show a moment
        world.Host.RunFrames(40);
        // The first answer sits at y 400 and the next one a spacing of 70 lower, at 330. Taking
        // off 20 more aims at 310, within the second answer.
        Click(new Vector2(960, 400 - 70 - 20));
        Assert.Equal(new[] { "Bruno", "Sorry, I am in a hurry." }, Texts());

        // Two clicks are needed to get from Bruno's line to Anna's; what shows in between is not
        // checked.
        Click(new Vector2(960, 900));
        Click(new Vector2(960, 900));
        Assert.Equal(new[] { "Anna", "See you around. This was visit number 1." }, Texts());

        Click(new Vector2(960, 900));
        Assert.Empty(Texts());
        Assert.False(DialogueRunner.Of(world.Runtime).IsConversationActive);
        // Stricter than a check for errors: a debug line or a warning fails it too.
        Assert.DoesNotContain(world.Logs.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Takes a point in the scene's 1080-high layout. In a window 540 high the scale is 0.5, so
    /// (960, 900) becomes (480, 450).
    /// </summary>
    private void Click(Vector2 reference)
    {
        var scale = world.Host.Input.WindowSize.Y / 1080f;
        world.Host.ClickNext(reference * scale);
        // Lets the click take effect before the caller reads the screen.
        world.Host.RunFrames(2);
    }

    /// <summary>
    /// Reading the screen runs a frame, so each call also moves the game on. Drawing commands
    /// without text are left out.
    /// </summary>
    private string[] Texts() =>
        world.Host.RunFrameAndDraw().Commands.Where(c => !string.IsNullOrEmpty(c.Text)).Select(c => c.Text!).ToArray();
}
