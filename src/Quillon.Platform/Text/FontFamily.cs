namespace Quillon.Platform.Text;

/// <summary>The faces of one typeface; styles it lacks are drawn from the regular face.</summary>
public sealed class FontFamily
{
    public FontFamily(string name, FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        Name = name;
        Regular = regular;
        Bold = bold;
        Italic = italic;
        BoldItalic = boldItalic;
    }

    public string Name { get; }

    public FontFace Regular { get; }

    public FontFace? Bold { get; }

    public FontFace? Italic { get; }

    public FontFace? BoldItalic { get; }

    /// <summary>The face closest to the style asked for.</summary>
    public FontFace Select(bool bold, bool italic) =>
        (bold, italic) switch
        {
            (true, true) => BoldItalic ?? Bold ?? Italic ?? Regular,
            (true, false) => Bold ?? Regular,
            (false, true) => Italic ?? Regular,
            _ => Regular,
        };
}
