namespace Velmora.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text label. With <see cref="supportRichText"/> the colour markup is read into runs (see
/// <see cref="TextMarkup"/>); the label's <see cref="Graphic.color"/> colours the unmarked parts and its
/// alpha fades the marked ones too.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private bool richText = true;
    private List<TextRun>? runs;

    /// <summary>The field this label shows, so the renderer can put its caret after the text.</summary>
    public InputField? caretOwner { get; internal set; }

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 24f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Break long lines at spaces to fit the width.</summary>
    public bool wrap;

    /// <summary>Shrink (never grow) the font so the text fits its rectangle's width.</summary>
    public bool shrinkToFit;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    /// <summary>A dark copy drawn just below the text; clear for none.</summary>
    public Rgba shadowColor = Rgba.clear;

    /// <summary>The label's text, markup included.</summary>
    public string text
    {
        get => content;
        set
        {
            value ??= "";
            if (value == content) return;
            content = value;
            runs = null;
        }
    }

    public bool supportRichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            runs = null;
        }
    }

    /// <summary>The runs to draw; parsed once per change of the text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs is null)
            {
                runs = new List<TextRun>();
                if (richText) TextMarkup.Parse(content, runs);
                else if (content.Length > 0) runs.Add(new TextRun(content, null, false));
            }
            return runs;
        }
    }

    /// <summary>What the player reads: the text without markup.</summary>
    public string PlainText => richText ? string.Concat(Runs.Select(r => r.text)) : content;
}
