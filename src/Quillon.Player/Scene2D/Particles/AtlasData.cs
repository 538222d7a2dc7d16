namespace Quillon.Player.Particles;

/// <summary>A texture-packer atlas in the "hash" layout: frames by name and the texture's description.</summary>
public sealed class AtlasData
{
    public Dictionary<string, Frame> Frames { get; set; } = new(StringComparer.Ordinal);
    public Metadata Meta { get; set; } = new();

    /// <summary>Reads and checks an atlas document; throws <see cref="ParticleDataException"/> naming the file and field.</summary>
    public static AtlasData Parse(string json, string file) => ParticleJson.ReadAtlas(json, file);

    public sealed class Frame
    {
        /// <summary>Where the frame lies in the texture, in pixels.</summary>
        [System.Text.Json.Serialization.JsonPropertyName("frame")]
        public PosSize FrameRect { get; set; } = new();
        public bool Rotated { get; set; }
        public bool Trimmed { get; set; }
        public PosSize SpriteSourceSize { get; set; } = new();
        public Size SourceSize { get; set; } = new();
        public Pos Pivot { get; set; } = new();
    }

    public sealed class Metadata
    {
        public string? Image { get; set; }
        public Size Size { get; set; } = new();
        public string? Format { get; set; }
        public string? Version { get; set; }
        public string? Scale { get; set; }
    }

    public sealed class Pos
    {
        public float X { get; set; }
        public float Y { get; set; }
    }

    public sealed class Size
    {
        public float W { get; set; }
        public float H { get; set; }
    }

    public sealed class PosSize
    {
        public float X { get; set; }
        public float Y { get; set; }
        public float W { get; set; }
        public float H { get; set; }
    }
}
