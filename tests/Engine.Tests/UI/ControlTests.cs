/*
 * Checks the UI controls through a UiWorld: a menu loaded from a scene file, button listeners and
 * content calls, the slider, the input field and the drop-down. Tests place rectangles at known
 * canvas positions, simulate pointer and typed input there, and compare the control's state with
 * the events it raised. Click positions follow from the layout numbers, so changing a size or an
 * anchor means working them out again.
 */
using System.Numerics;
using Sipario.Engine.Text;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void The_documented_menu_loads_lays_out_and_runs_its_content_call()
    {
        using var ui = new UiWorld();
        // The sprite is written before the scene that names it is loaded; the test later requires
        // an empty error log.
        ui.World.WritePng("art/ui-sandbox/panel.png");
        ui.World.WriteScene("menu", """
{
  "objects": [
    { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
    {
      "name": "UI",
      "components": [ { "type": "Canvas" } ],
      "children": [
        {
          "name": "Menu",
          "components": [
            { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "SizeDelta": [400, 300], "AnchoredPosition": [300, 540] },
            { "type": "Image", "Sprite": "art/ui-sandbox/panel.png", "Type": "Sliced", "SliceBorder": [32, 32, 32, 32], "Color": "#2b2d42" },
            { "type": "VerticalLayoutGroup", "Padding": { "Left": 20, "Right": 20, "Top": 20, "Bottom": 20 }, "Spacing": 10, "ForceExpandWidth": true }
          ],
          "children": [
            {
              "name": "Play",
              "components": [
                { "type": "Image", "Color": "#8ecae6" },
                { "type": "Button", "OnClick": [ { "Target": "UI/Menu/Status", "Method": "SetText", "Argument": "<b>Play</b> pressed" } ] },
                { "type": "LayoutElement", "PreferredHeight": 80 }
              ]
            },
            {
              "name": "Status",
              "components": [
                { "type": "RichTextLabel", "Text": "Press <color=green>Play</color>", "FontSize": 32, "Alignment": "Center" },
                { "type": "LayoutElement", "PreferredHeight": 60 }
              ]
            }
          ]
        }
      ]
    }
  ]
}
""");
        ui.Runtime.Scenes.Load("menu");
        ui.Frame();
        var scene = ui.Runtime.Scenes.Loaded.Single(s => s.Name == "menu");
        var status = scene.FindByPath("UI/Menu/Status")!.GetComponent<RichTextLabel>()!;

        // The menu spans x 100..500, y 390..690; Play fills the top row under the padding.
        ui.Click(300, 630);

        Assert.True(!ui.World.Logs.Errors.Any(), string.Join("\n", ui.World.Logs.Errors));
        Assert.Equal("<b>Play</b> pressed", status.Text);
        // The width is the menu's 400 less 20 of padding on each side; the height is the preferred
        // 80.
        Assert.Equal(new Vector2(360, 80), RectTransform.Of(scene.FindByPath("UI/Menu/Play")!).Size);
    }

    [Fact]
    public void Copies_of_a_template_button_keep_their_own_listeners()
    {
        using var ui = new UiWorld();
        var template = ui.Rect("Template", null, 300, 300, 100, 100);
        template.AddComponent<Button>();
        var first = ui.Runtime.Instantiate(template, ui.Canvas.Transform);
        var second = ui.Runtime.Instantiate(template, ui.Canvas.Transform);
        RectTransform.Of(second).AnchoredPosition = new Vector2(600, 300);
        var clicks = new List<string>();
        first.GetComponent<Button>()!.Clicked.Add(() => clicks.Add("first"));
        second.GetComponent<Button>()!.Clicked.Add(() => clicks.Add("second"));
        // The template lies at the same place as the first copy, so it is switched off to leave
        // the click at 300 to that copy. This happens after copying, so the copies are made from
        // an active object.
        template.SetActive(false);

        ui.Click(300, 300);
        ui.Click(600, 300);

        Assert.Equal(new[] { "first", "second" }, clicks);
    }

    [Fact]
    public void A_copy_starts_without_the_template_s_listeners_and_the_template_keeps_them()
    {
        using var ui = new UiWorld();
        var template = ui.Rect("Template", null, 300, 300, 100, 100);
        var clicks = new List<string>();
        // The listener is added before the copy is made. The click on the copy at 600 must add
        // nothing, and the click on the template must add the single entry.
        template.AddComponent<Button>().Clicked.Add(() => clicks.Add("template"));
        var copy = ui.Runtime.Instantiate(template, ui.Canvas.Transform);
        RectTransform.Of(copy).AnchoredPosition = new Vector2(600, 300);

        ui.Click(600, 300);
        ui.Click(300, 300);

        Assert.Equal(new[] { "template" }, clicks);
    }

    [Fact]
    public void A_content_call_that_cannot_be_made_logs_once()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Button", null, 300, 300, 100, 100);
        var button = obj.AddComponent<Button>();
        button.OnClick.Add(new UiAction { Target = obj, Method = "NoSuchMethod" });

        // Two presses fail the same way, but one error is expected, so a broken call does not fill
        // the log at each press.
        button.Press();
        button.Press();

        Assert.Single(ui.World.Logs.Errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_reports_changes_once()
    {
        using var ui = new UiWorld();
        // The track spans x 300 to 700, so each 40 units of pointer travel is worth one step of
        // the range up to 10.
        var obj = ui.Rect("Slider", null, 500, 500, 400, 40);
        var slider = obj.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var fill = RectTransform.Of(ui.Rect("Fill", obj, 0, 0, 0, 0));
        slider.FillRect = fill;
        var values = new List<float>();
        slider.ValueChanged.Add(values.Add);

        ui.Press(500, 500);
        ui.MoveTo(520, 500);
        ui.MoveTo(521, 500);
        ui.MoveTo(2000, 500);
        ui.Release(2000, 500);
        slider.Value = 10;

        // Pressing at 500 gives 5; 520 gives 5.5, rounded to 6. At 521 the value is still 6 and
        // nothing is reported, 2000 is clamped to 10, and setting 10 again changes nothing.
        Assert.Equal(new[] { 5f, 6f, 10f }, values);
        // The fill's right anchor follows the value as a share of the range, here the full 1.
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_selected_and_ends_on_enter()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Field", null, 500, 500, 400, 60);
        var field = obj.AddComponent<InputField>();
        field.CharacterLimit = 4;
        field.TextComponent = ui.Rect("Text", obj, 200, 30, 400, 60, image: false).AddComponent<TextLabel>();
        var ended = new List<string>();
        field.EndEdit.Add(ended.Add);

        ui.World.Host.Input.TypedText = "no";
        ui.Frame();
        // The typed text stays set on the host until replaced, so it is cleared before the click
        // selects the field.
        ui.World.Host.Input.TypedText = string.Empty;
        ui.Click(500, 500);
        // Characters are handled one by one: "ab", then c is added and removed by the backspace,
        // then d and e reach the limit of 4. "fg" no longer fits, and the return ends the edit.
        foreach (var typed in new[] { "ab", "c\bde", "fg", "\r" })
        {
            ui.World.Host.Input.TypedText = typed;
            ui.Frame();
        }

        // Enter also deselected the field, so this letter must not arrive.
        ui.World.Host.Input.TypedText = "z";
        ui.Frame();

        Assert.Equal("abde", field.Text);
        Assert.Equal(new[] { "abde" }, ended);
        Assert.Equal("abde", field.TextComponent.Text);
        Assert.Null(ui.Ui.Events.SelectedObject);
    }

    [Fact]
    public void A_dropdown_lists_its_options_and_takes_the_one_clicked()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Dropdown", null, 500, 800, 300, 60);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Options = new List<string> { "English", "Italiano" };
        dropdown.Caption = ui.Rect("Caption", obj, 150, 30, 300, 60, image: false).AddComponent<TextLabel>();
        var list = ui.Rect("List", obj, 150, -100, 300, 200);
        list.AddComponent<VerticalLayoutGroup>().ForceExpandWidth = true;
        // The list starts hidden, and a click on the drop-down opens it.
        list.SetActive(false);
        var template = ui.Rect("Template", list, 0, 0, 300, 60);
        template.AddComponent<Button>();
        template.AddComponent<LayoutElement>().PreferredHeight = 60;
        ui.Rect("Label", template, 150, 30, 300, 60, image: false).AddComponent<TextLabel>();
        dropdown.List = list;
        dropdown.ItemTemplate = template;
        var chosen = new List<int>();
        dropdown.ValueChanged.Add(chosen.Add);
        ui.Frame();
        // The caption shows option 0 before anything is chosen, and ValueChanged does not report
        // that starting value.
        Assert.Equal("English", dropdown.Caption.Text);

        ui.Click(500, 800);
        Assert.True(dropdown.IsOpen);
        // A frame passes between opening and choosing, in which the layout group can place the
        // rows.
        ui.Frame();

        // The list spans y 570..770 below the drop-down; the second item's middle is 90 below its top.
        ui.Click(500, 680);

        Assert.False(dropdown.IsOpen);
        Assert.Equal(new[] { 1 }, chosen);
        Assert.Equal("Italiano", dropdown.Caption.Text);
    }
}
