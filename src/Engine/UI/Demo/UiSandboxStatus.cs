using System.Globalization;

namespace Sipario.Engine.UI.Demo;

/// <summary>
/// Shows what the player last did in the UI sandbox: clicks of the watched buttons (with a
/// running count) and the toggle that was switched on.
/// </summary>
public sealed class UiSandboxStatus : Scene.Component
{
    private int clicks;

    public TextLabel? Label { get; set; }

    public List<Button> Buttons { get; set; } = new();

    public List<Toggle> Toggles { get; set; } = new();

    /// <summary>Shows a message (also callable from content).</summary>
    public void Report(string message)
    {
        if (Label is { } label && !label.IsDestroyed)
        {
            label.Text = message;
        }
    }

    protected internal override void OnStarted()
    {
        foreach (var button in Buttons)
        {
            var name = button.Owner.Name;
            button.Clicked.Add(() =>
            {
                clicks++;
                Report(string.Create(CultureInfo.InvariantCulture, $"<b>{name}</b> clicked <color=#ffd166>({clicks})</color>"));
            });
        }

        foreach (var toggle in Toggles)
        {
            var name = toggle.Owner.Name;
            toggle.ValueChanged.Add(on =>
            {
                if (on)
                {
                    Report($"Colour: <b>{name}</b>");
                }
            });
        }
    }
}

/// <summary>Fills an image round and round on real time and shows the percentage.</summary>
public sealed class FillCycle : Scene.Component
{
    private double elapsed;

    public Image? Image { get; set; }

    public TextLabel? Percent { get; set; }

    /// <summary>Seconds for one full turn.</summary>
    public float Period { get; set; } = 4f;

    protected internal override void OnFrame()
    {
        if (Image is null || Period <= 0f)
        {
            return;
        }

        elapsed += Runtime.Time.UnscaledDelta;
        var amount = (float)(elapsed / Period % 1.0);
        Image.FillAmount = amount;
        if (Percent is { } label)
        {
            label.Text = string.Create(CultureInfo.InvariantCulture, $"<b>{(int)(amount * 100)}</b>%");
        }
    }
}
