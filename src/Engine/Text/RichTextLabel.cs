using Sipario.Engine.UI;

namespace Sipario.Engine.Text;

/// <summary>
/// A text label that reads colour, bold, italic and size markup. Its layout information counts
/// only the characters shown, so a visible-character limit and the per-character positions
/// skip the tags.
/// </summary>
public sealed class RichTextLabel : TextLabel
{
    protected override bool ReadsMarkup => true;
}
