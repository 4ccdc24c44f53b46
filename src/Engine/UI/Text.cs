namespace Engine.UI;

/// <summary>
/// A line or block of plain text. The string is drawn exactly as held: nothing in it is read as markup, so text
/// from the server cannot change how it looks. Characters the font lacks are drawn as its fallback glyph.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font font = Font.Default;
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at spaces to fit the width; off, lines run past the edge.</summary>
    public bool wrap = true;

    public Text() => raycastTarget = false;

    /// <summary>The text as drawn: every character the font lacks replaced by the fallback glyph.</summary>
    public string displayedText => font.Printable(text);
}
