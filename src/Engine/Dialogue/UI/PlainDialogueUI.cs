using System.Numerics;
using Sipario.Engine.Input;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Dialogue.UI;

/// <summary>
/// A plain presentation for trying conversations out: a click (or Space/Enter) ends the line
/// shown; while a menu shows, a click on a response's label, or its number key, chooses it.
/// </summary>
public class PlainDialogueUI : DialogueUI
{
    private static readonly Key[] NumberKeys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };

    protected internal override void OnFrame()
    {
        if (Runner is not { IsConversationActive: true } runner || runner.IsDialogueTimePaused)
        {
            return;
        }

        var input = Runtime.Input;
        if (runner.IsLineShowing)
        {
            if (input.IsButtonDown(0) || input.IsKeyDown(Key.Space) || input.IsKeyDown(Key.Enter))
            {
                OnContinue();
            }

            return;
        }

        if (!runner.IsMenuShowing || DefaultMenuPanel is null)
        {
            return;
        }

        var buttons = DefaultMenuPanel.Buttons;
        for (var i = 0; i < buttons.Count && i < NumberKeys.Length; i++)
        {
            if (input.IsKeyDown(NumberKeys[i]))
            {
                buttons[i].Click();
                return;
            }
        }

        if (input.IsButtonDown(0))
        {
            var reference = WindowToReference(input.PointerPosition, input.WindowSize);
            foreach (var button in buttons)
            {
                if (button.Owner.GetComponentInChildren<ScreenLabel>() is { } label && LabelBounds(label).Contains(reference))
                {
                    button.Click();
                    return;
                }
            }
        }
    }

    /// <summary>A window pixel as a point of the 1920×1080 reference picture.</summary>
    public static Vector2 WindowToReference(Vector2 window, Vector2 windowSize)
    {
        var viewport = Letterbox.Fit(windowSize);
        var scale = viewport.Height / Letterbox.ReferenceSize.Y;
        return scale <= 0 ? Vector2.Zero : new Vector2((window.X - viewport.X) / scale, (window.Y - viewport.Y) / scale);
    }

    // The band of one text line below the label's top anchor, across the whole picture.
    private static Mathematics.RectF LabelBounds(ScreenLabel label) =>
        new(0, label.Position.Y - (label.FontSize * 1.3f), Letterbox.ReferenceSize.X, label.FontSize * 1.3f);
}

/// <summary>A menu panel that stacks its response labels downwards from the first one.</summary>
public class PlainMenuPanel : MenuPanel
{
    /// <summary>Top anchor of the first response label, in reference pixels.</summary>
    public Vector2 FirstPosition { get; set; } = new(960, 400);

    /// <summary>Distance between two response labels, in reference pixels.</summary>
    public float Spacing { get; set; } = 70;

    public override void SetResponseButton(ResponseButton button, Response response, DialogueUI target, int buttonNumber)
    {
        base.SetResponseButton(button, response, target, buttonNumber);
        if (button.Owner.GetComponentInChildren<ScreenLabel>() is { } label)
        {
            label.Position = FirstPosition - new Vector2(0, buttonNumber * Spacing);
            label.Text = $"{buttonNumber + 1}. {response.Text}";
        }
    }
}
