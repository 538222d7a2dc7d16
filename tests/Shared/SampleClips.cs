namespace Quillon.Tests.Support;

/// <summary>The video clips made by samples/make-video.sh (a red band on top, a blue band at the bottom).</summary>
internal static class SampleClips
{
    /// <summary>320x180, three seconds, in the sample drama.</summary>
    public static string Small => Find("drama/files/video/clip.mp4");

    /// <summary>1080x608, three seconds.</summary>
    public static string Wide => Find("video/clip_1080.mp4");

    /// <summary>A second at 320x180, then two seconds at 160x96.</summary>
    public static string Resizing => Find("video/clip_resize.ts");

    private static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", relative);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("samples/" + relative + " not found above " + AppContext.BaseDirectory + "; run samples/make-video.sh");
    }
}
