namespace Quillon.Platform.Text;

/// <summary>Finds the installed fonts the player uses.</summary>
public static class SystemFonts
{
    private const string LatinPackage = "fonts-dejavu-core";
    private const string CjkPackage = "fonts-noto-cjk";

    /// <summary>Folders searched, in order; QUILLON_FONT_DIR comes first when set.</summary>
    public static IReadOnlyList<string> SearchFolders()
    {
        var list = new List<string>();
        var extra = Environment.GetEnvironmentVariable("QUILLON_FONT_DIR");
        if (!string.IsNullOrEmpty(extra))
            list.Add(extra);
        list.Add("/usr/share/fonts");
        list.Add("/usr/local/share/fonts");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home))
            list.Add(System.IO.Path.Combine(home, ".local/share/fonts"));
        return list;
    }

    /// <summary>Full path of a font file by its file name, or null.</summary>
    public static string? Find(string fileName, IEnumerable<string>? folders = null)
    {
        foreach (var folder in folders ?? SearchFolders())
        {
            if (!Directory.Exists(folder))
                continue;
            var direct = System.IO.Path.Combine(folder, fileName);
            if (File.Exists(direct))
                return direct;
            try
            {
                var found = Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (found != null)
                    return found;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder among the search folders is skipped.
            }
        }
        return null;
    }

    /// <summary>DejaVu Sans then Noto Sans CJK (its Japanese face), with their bold and slanted faces when present.</summary>
    public static FontStack LoadDefaultStack(IEnumerable<string>? folders = null)
    {
        var dirs = (folders ?? SearchFolders()).ToArray();
        var regular = Find("DejaVuSans.ttf", dirs)
            ?? throw Missing("DejaVu Sans (DejaVuSans.ttf)", LatinPackage, dirs);
        var latin = new FontFamily("DejaVu Sans",
            FontFace.Load(regular),
            Optional("DejaVuSans-Bold.ttf", dirs),
            Optional("DejaVuSans-Oblique.ttf", dirs),
            Optional("DejaVuSans-BoldOblique.ttf", dirs));
        var cjkPath = Find("NotoSansCJK-Regular.ttc", dirs) ?? Find("NotoSansCJKjp-Regular.otf", dirs)
            ?? throw Missing("Noto Sans CJK (NotoSansCJK-Regular.ttc)", CjkPackage, dirs);
        var cjkBoldPath = Find("NotoSansCJK-Bold.ttc", dirs) ?? Find("NotoSansCJKjp-Bold.otf", dirs);
        var cjk = new FontFamily("Noto Sans CJK",
            LoadJapaneseFace(cjkPath),
            cjkBoldPath is null ? null : LoadJapaneseFace(cjkBoldPath));
        return new FontStack(new[] { latin, cjk });
    }

    private static FontFace? Optional(string file, string[] dirs)
    {
        var p = Find(file, dirs);
        return p is null ? null : FontFace.Load(p);
    }

    // A collection holds one face per region with the same coverage; the Japanese one draws kana and kanji as expected.
    private static FontFace LoadJapaneseFace(string path)
    {
        var n = FontFace.CountFaces(path);
        for (var i = 0; i < n; i++)
        {
            if (FontFace.ReadFamilyName(path, i).EndsWith(" JP", StringComparison.Ordinal))
                return FontFace.Load(path, i);
        }
        return FontFace.Load(path);
    }

    private static FontNotFoundException Missing(string font, string package, string[] dirs) =>
        new($"font {font} not found in {string.Join(", ", dirs)}; install the Debian package {package} (apt-get install {package})");
}
