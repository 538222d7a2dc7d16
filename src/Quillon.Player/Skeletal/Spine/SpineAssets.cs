using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>
/// A parsed atlas with its page textures and one material per page (a copy of the template over the page's
/// texture, blending as the page's alpha says), plus copies for the slot blend modes the skeletons use.
/// </summary>
public sealed class SpineAtlasAsset
{
    private readonly Dictionary<(AtlasPage, SlotBlendMode), Material> _materials = new();
    private readonly List<Material> _all = new();

    private SpineAtlasAsset(Atlas atlas, Material template, IReadOnlyList<Texture2D> textures, string file)
    {
        Atlas = atlas;
        foreach (var page in atlas.Pages)
        {
            var stem = System.IO.Path.GetFileNameWithoutExtension(page.Name);
            var texture = textures.FirstOrDefault(t => t.Name == stem);
            if (texture is null)
            {
                Log.Warning($"spine atlas {file}: page '{page.Name}': no texture named '{stem}'; drawn white");
                texture = Texture2D.White;
            }
            texture.WrapMode = page.Repeat switch
            {
                "x" or "y" or "xy" => TextureWrapMode.Repeat,
                _ => TextureWrapMode.Clamp,
            };
            Textures.Add(texture);
            var m = new Material(template) { Name = page.Name, MainTexture = texture };
            m.Blend = page.PremultipliedAlpha ? BlendState.Premultiplied : BlendState.Alpha;
            _materials[(page, SlotBlendMode.Normal)] = m;
            _all.Add(m);
        }
    }

    public Atlas Atlas { get; }

    /// <summary>The page textures, in page order.</summary>
    public List<Texture2D> Textures { get; } = new();

    /// <summary>Every material made so far: the pages' in page order, then the blend-mode copies.</summary>
    public IReadOnlyList<Material> Materials => _all;

    /// <summary>Reads an atlas text; throws <see cref="SpineDataException"/> when it cannot.</summary>
    public static SpineAtlasAsset Create(string atlasText, string file, IReadOnlyList<Texture2D> textures, Material template) =>
        new(Atlas.Parse(atlasText, file), template, textures, file);

    /// <summary>The material a slot of this blend mode draws a page with.</summary>
    public Material MaterialFor(AtlasPage page, SlotBlendMode mode)
    {
        if (_materials.TryGetValue((page, mode), out var m))
            return m;
        var basis = _materials[(page, SlotBlendMode.Normal)];
        m = new Material(basis) { Name = $"{page.Name} {mode}" };
        var pma = page.PremultipliedAlpha;
        m.Blend = mode switch
        {
            SlotBlendMode.Additive => pma ? new BlendState(BlendFactor.One, BlendFactor.One, BlendOp.Add) : BlendState.Additive,
            SlotBlendMode.Multiply => new BlendState(BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha, BlendOp.Add),
            SlotBlendMode.Screen => new BlendState(BlendFactor.One, BlendFactor.OneMinusSrcColor, BlendOp.Add),
            _ => basis.Blend,
        };
        _materials[(page, mode)] = m;
        _all.Add(m);
        return m;
    }

    /// <summary>Destroys each material's texture (never the built-in ones) and forgets the materials.</summary>
    public void Destroy()
    {
        foreach (var t in Textures.Distinct())
        {
            if (!t.IsBuiltIn)
                t.Destroy();
        }
        Textures.Clear();
        _materials.Clear();
        _all.Clear();
    }
}

/// <summary>Skeleton data read against one atlas, ready to build skeletons from.</summary>
public sealed class SkeletonDataAsset
{
    private SkeletonDataAsset(SkeletonData data, SpineAtlasAsset atlas, string file)
    {
        SkeletonData = data;
        _atlases = [atlas];
        File = file;
        // Blend-mode materials exist before anyone lists the materials.
        foreach (var slot in data.Slots.Where(s => s.BlendMode != SlotBlendMode.Normal))
        {
            foreach (var page in atlas.Atlas.Pages)
                atlas.MaterialFor(page, slot.BlendMode);
        }
    }

    public SkeletonData SkeletonData { get; }
    private readonly SpineAtlasAsset[] _atlases;

    public IReadOnlyList<SpineAtlasAsset> AtlasAssets => _atlases;
    public string File { get; }

    /// <summary>Reads the skeleton text; throws <see cref="SpineDataException"/> when it cannot.</summary>
    public static SkeletonDataAsset Create(string skeletonText, string file, SpineAtlasAsset atlas)
    {
        var data = SkeletonJson.Read(skeletonText, file, atlas.Atlas);
        if (data.Ignored.Count > 0)
            Log.Info($"spine skeleton {file}: {string.Join(", ", data.Ignored)} constraints are read but not applied");
        return new SkeletonDataAsset(data, atlas, file);
    }

    /// <summary>The material an attachment's region draws with in a slot of this blend mode.</summary>
    public Material? MaterialFor(AtlasRegion region, SlotBlendMode mode)
    {
        // Called for every slot of every frame: an index loop, no enumerator.
        for (var i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i].Atlas.Pages.Contains(region.Page))
                return _atlases[i].MaterialFor(region.Page, mode);
        }
        return null;
    }
}
