/*
 * Builds the sample skeleton's data asset from the repository files for tests that pose or draw
 * it. Folder finds the directory anew on each access, Text reads one file from it, and Asset
 * parses an atlas text and then a skeleton text. The atlas has to come first because the skeleton
 * asset is created from it.
 */
using Quillon.Platform.Rendering;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Player.Tests.Skeletal.Spine;

/// <summary>The sample drama's skeleton, read from the repository.</summary>
public static class SampleKeeper
{
    public static string Folder
    {
        get
        {
            // Climbs from the test binaries' directory; Parent is null at the drive root, which
            // ends the loop and leads to the throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "samples", "drama", "files", "spine");
                if (Directory.Exists(candidate))
                    return candidate;
            }
            throw new InvalidOperationException("samples/drama/files/spine not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Text(string name) => File.ReadAllText(Path.Combine(Folder, name));

    /// <summary>The keeper from one skeleton file and one atlas file, drawn over a plain page texture.</summary>
    public static SkeletonDataAsset Asset(string skeleton = "keeper.json", string atlas = "keeper.atlas", Shader? shader = null)
    {
        var page = new Texture2D(4, 4) { Name = "keeper" };
        var material = new Material(shader ?? Shader.Find(BuiltinShaders.Sprite)!);
        var atlasAsset = SpineAtlasAsset.Create(Text(atlas), atlas, [page], material);
        return SkeletonDataAsset.Create(Text(skeleton), skeleton, atlasAsset);
    }
}
