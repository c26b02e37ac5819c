using System.Numerics;
using System.Text;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Text;

namespace Sipario.Engine.UI;

/// <summary>
/// Text in a rectangle: wrapped at its width, aligned, drawn as one text command per run of
/// characters that share a style. The layout information is worked out as soon as the text is
/// set and again whenever the size, style or rectangle changes. This label shows its text as
/// written; <see cref="RichTextLabel"/> reads markup.
/// </summary>
public class TextLabel : Graphic, ILayoutSizeSource
{
    private readonly List<StyledChar> chars = new();
    private readonly List<TextRun> runs = new();
    private string text = string.Empty;
    private float fontSize = 36f;
    private TextStyle fontStyle;
    private HorizontalTextAlignment alignment;
    private VerticalTextAlignment verticalAlignment;
    private bool wordWrap = true;
    private float lineSpacing = 1f;
    private int maxVisibleCharacters = -1;
    private TextLayoutInfo layout = TextLayoutInfo.Empty;
    private bool layoutDirty = true;
    private Vector2 layoutSize;
    private bool runsDirty = true;

    public RichTextLabel? AsRich => this as RichTextLabel;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text)
            {
                return;
            }

            text = value;
            Invalidate();
        }
    }

    /// <summary>Size of untagged characters in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, float.IsFinite(value) && value > 0f ? value : fontSize);
    }

    /// <summary>Bold or italic for the whole label.</summary>
    public TextStyle FontStyle
    {
        get => fontStyle;
        set => Change(ref fontStyle, value);
    }

    public HorizontalTextAlignment Alignment
    {
        get => alignment;
        set => Change(ref alignment, value);
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => Change(ref verticalAlignment, value);
    }

    public bool WordWrap
    {
        get => wordWrap;
        set => Change(ref wordWrap, value);
    }

    /// <summary>Factor on each line's natural height (which follows its largest character).</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, value > 0f ? value : 1f);
    }

    /// <summary>How many characters (markup excluded) are drawn; negative draws them all.</summary>
    public int MaxVisibleCharacters
    {
        get => maxVisibleCharacters;
        set
        {
            if (maxVisibleCharacters != value)
            {
                maxVisibleCharacters = value;
                runsDirty = true;
            }
        }
    }

    /// <summary>Every character (markup excluded) with its place and line, and every line's top, in the rectangle's local space.</summary>
    public TextLayoutInfo LayoutInfo
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>Number of characters without markup.</summary>
    public int CharacterCount => LayoutInfo.CharacterCount;

    protected virtual bool ReadsMarkup => false;

    /// <summary>Works the layout out again now.</summary>
    public void RefreshLayout()
    {
        layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>Sets the text (a convenience for content calls).</summary>
    public void SetText(string value) => Text = value;

    public float GetMinSize(int axis) => 0f;

    public float GetPreferredSize(int axis)
    {
        var width = axis == 0 || !wordWrap ? 0f : RectTransform.Width;
        var info = BuildLayout(width, axis == 1 && wordWrap, 0f);
        return axis == 0 ? info.ContentWidth : info.ContentHeight;
    }

    public float GetFlexibleSize(int axis) => 0f;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Invalidate();
    }

    protected internal override void Draw(UiDrawContext context)
    {
        EnsureLayout();
        if (runsDirty)
        {
            BuildRuns();
        }

        var tint = Tint;
        var own = Color;
        foreach (var run in runs)
        {
            // Tagged runs keep their colour and take the label's alpha; the others take the label's colour.
            var c = (run.OwnColor ? run.Color with { A = run.Color.A * own.A } : own) * tint;
            context.AddText(Transform, run.Text, run.TopLeft, run.Size, c with { A = c.A * context.Alpha }, run.Style);
        }
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Invalidate();
    }

    private void Invalidate()
    {
        layoutDirty = true;
        runsDirty = true;
        if (Owner is not null && IsCreated)
        {
            // Layout information is ready as soon as the text is set.
            EnsureLayout();
            UiLayout.MarkForRebuild(RectTransform);
        }
    }

    private void EnsureLayout()
    {
        var size = Owner is not null && IsCreated ? RectTransform.Size : Vector2.Zero;
        if (!layoutDirty && size == layoutSize)
        {
            return;
        }

        layoutSize = size;
        var rect = Owner is not null && IsCreated ? RectTransform.Rect : default;
        layout = BuildLayout(size.X, wordWrap, size.Y, new Vector2(rect.X, rect.YMax));
        layoutDirty = false;
        runsDirty = true;
    }

    private TextLayoutInfo BuildLayout(float width, bool wrap, float height, Vector2 origin = default)
    {
        RichTextMarkup.Parse(text, ReadsMarkup, chars);
        if (fontStyle != TextStyle.Normal)
        {
            for (var i = 0; i < chars.Count; i++)
            {
                chars[i] = chars[i] with { Style = chars[i].Style | fontStyle };
            }
        }

        var settings = new TextLayoutSettings
        {
            FontSize = fontSize,
            Color = Color,
            Width = width,
            Height = height,
            WordWrap = wrap,
            Horizontal = alignment,
            Vertical = verticalAlignment,
            LineSpacing = lineSpacing,
            Origin = origin,
        };
        return TextLayout.Build(chars, settings, FontMetrics.For(Owner?.Runtime));
    }

    /// <summary>Groups the visible characters into runs of one line and one style.</summary>
    private void BuildRuns()
    {
        runs.Clear();
        var limit = maxVisibleCharacters < 0 ? int.MaxValue : maxVisibleCharacters;
        var builder = new StringBuilder();
        TextRun? current = null;
        var characters = layout.Characters;
        for (var i = 0; i < characters.Count && i < limit; i++)
        {
            var ch = characters[i];
            if (ch.Character is '\n' or '\r')
            {
                Flush(builder, ref current);
                continue;
            }

            if (current is not { } run || run.Line != ch.Line || run.Style != ch.Style || run.Size != ch.Size || run.OwnColor != ch.HasOwnColor || (ch.HasOwnColor && run.Color != ch.Color))
            {
                Flush(builder, ref current);
                current = new TextRun(string.Empty, ch.TopLeft, ch.Size, ch.Color, ch.HasOwnColor, ch.Style, ch.Line);
            }

            builder.Append(ch.Character);
        }

        Flush(builder, ref current);
        runsDirty = false;
    }

    private void Flush(StringBuilder builder, ref TextRun? current)
    {
        if (current is { } run && builder.Length > 0)
        {
            var content = builder.ToString();
            if (content.Trim().Length > 0)
            {
                runs.Add(run with { Text = content });
            }
        }

        builder.Clear();
        current = null;
    }

    private readonly record struct TextRun(string Text, Vector2 TopLeft, float Size, Color Color, bool OwnColor, TextStyle Style, int Line);
}
