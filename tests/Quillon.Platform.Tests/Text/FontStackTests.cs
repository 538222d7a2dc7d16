/*
 * Tests font fallback, metrics and loading errors against the fonts installed on the machine, so
 * the DejaVu and Noto CJK families named here must be present. Lookups go through the shared
 * default stack, while the two error tests use temporary files that they remove in finally blocks.
 */
using Quillon.Platform.Text;

namespace Quillon.Platform.Tests.Text;

public class FontStackTests
{
    private static FontStack Fonts => FontStack.Default;

    [Theory]
    [InlineData('A', "DejaVu Sans")]
    [InlineData('Ж', "DejaVu Sans")]
    [InlineData('あ', "Noto Sans CJK JP")]
    [InlineData('漢', "Noto Sans CJK JP")]
    [InlineData('한', "Noto Sans CJK JP")]
    public void EachScriptFallsBackToAFaceThatHasIt(char c, string family)
    {
        var r = Fonts.Resolve(c);
        Assert.False(r.IsMissing);
        Assert.Equal(family, r.Face.FamilyName);
    }

    [Fact]
    public void CollectionFaceKnowsItsIndexAndBoldUsesTheBoldFile()
    {
        var cjk = Fonts.Resolve('あ').Face;
        Assert.EndsWith(".ttc", cjk.Path);
        // A .ttc file holds several faces, so reading the name back with the stored index proves
        // that the index points at the right one.
        Assert.Equal(cjk.FamilyName, FontFace.ReadFamilyName(cjk.Path, cjk.FaceIndex));

        var bold = Fonts.Resolve('A', bold: true);
        Assert.True(bold.Face.IsBold);
        // Bold must come from a real bold face, not from thickening the regular one.
        Assert.False(bold.SyntheticBold);
        Assert.True(Fonts.Advance('A', 20, bold: true) > Fonts.Advance('A', 20));
    }

    [Fact]
    public void MetricsScaleWithSizeAndFullWidthIsOneEm()
    {
        Assert.Equal(2 * Fonts.Advance('M', 10), Fonts.Advance('M', 20), 3);
        Assert.Equal(16f, Fonts.Advance('あ', 16), 2);
        Assert.True(Fonts.LineHeight(20) > 20);
        // The width of a text with line breaks is that of its widest line, here the three letters
        // in the middle.
        Assert.Equal(Fonts.Advance('a', 12) * 3, Fonts.MeasureWidth("a\naaa\naa", 12), 3);
    }

    [Fact]
    public void MissingFontNamesThePackage()
    {
        var dir = Directory.CreateTempSubdirectory("quillon-fonts");
        try
        {
            // The directory is empty, so no font can be found and the message must say which
            // package to install.
            var e = Assert.Throws<FontNotFoundException>(() => SystemFonts.LoadDefaultStack(new[] { dir.FullName }));
            Assert.Contains("fonts-dejavu-core", e.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void NonFontFileIsRejectedWithItsName()
    {
        var path = Path.GetTempFileName();
        try
        {
            // 64 zero bytes carry no font signature.
            File.WriteAllBytes(path, new byte[64]);
            var e = Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
            Assert.Contains(path, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
