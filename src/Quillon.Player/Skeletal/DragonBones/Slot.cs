using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>A display of a slot with what it draws with: its atlas region and that atlas's material.</summary>
public sealed class SlotDisplay
{
    internal SlotDisplay(DisplayData data, TextureData? texture)
    {
        Data = data;
        Texture = texture;
        if (data is MeshDisplayData mesh)
            Deform = new float[mesh.DeformLength];
    }

    public DisplayData Data { get; }

    /// <summary>None when no atlas has the display's region: it draws nothing.</summary>
    public TextureData? Texture { get; }

    public Material? Material => Texture?.Atlas.Material;

    /// <summary>Vertex offsets the deform timelines set this frame (meshes only).</summary>
    public float[]? Deform { get; }
}

/// <summary>A slot of a built armature: which of its displays shows, in what colour and blend mode.</summary>
public sealed class Slot
{
    private List<SlotDisplay?> _displays = new();

    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        DisplayIndex = data.DisplayIndex;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    /// <summary>The display shown; -1 (or any index without a display) shows nothing.</summary>
    public int DisplayIndex { get; set; }

    public DbColor Color;

    public DbBlendMode BlendMode => Data.BlendMode;

    public IReadOnlyList<SlotDisplay?> Displays => _displays;

    public SlotDisplay? CurrentDisplay => DisplayIndex >= 0 && DisplayIndex < _displays.Count ? _displays[DisplayIndex] : null;

    internal void SetDisplays(List<SlotDisplay?> displays) => _displays = displays;

    public override string ToString() => $"Slot({Name})";
}
