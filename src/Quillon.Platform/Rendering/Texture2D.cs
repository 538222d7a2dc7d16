namespace Quillon.Platform.Rendering;

/// <summary>
/// A picture held on the CPU in one of the decoders' formats, rows bottom first (row 0 is the bottom of the image),
/// with an optional mip chain. Backends upload it on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private static Texture2D? _white;
    private static Texture2D? _black;
    private byte[]? _data;
    private byte[]? _decoded;
    private Func<byte[]>? _readBack;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
        : base(width, height)
    {
        Format = format;
        MipCount = mipChain ? TextureFormats.FullChainLength(width, height) : 1;
        _data = new byte[TextureFormats.ChainSize(format, width, height, MipCount)];
    }

    /// <summary>A texture over existing bytes (all levels, largest first).</summary>
    public Texture2D(int width, int height, TextureFormat format, int mipCount, byte[] data)
        : base(width, height)
    {
        if (mipCount < 1)
            throw new ArgumentOutOfRangeException(nameof(mipCount), mipCount, "a texture has at least one level");
        Format = format;
        MipCount = mipCount;
        var need = TextureFormats.LevelSize(format, width, height);
        if (data.Length < need)
            throw new ArgumentException($"{format} {width}x{height} needs {need} bytes, got {data.Length}", nameof(data));
        _data = data;
    }

    /// <summary>The plain white 4x4 texture every backend has built in.</summary>
    public static Texture2D White => LazyInitializer.EnsureInitialized(ref _white, () => Filled("white", 255, 255, 255, 255));

    /// <summary>The plain black 4x4 texture every backend has built in.</summary>
    public static Texture2D Black => LazyInitializer.EnsureInitialized(ref _black, () => Filled("black", 0, 0, 0, 255));

    public TextureFormat Format { get; }

    public int MipCount { get; }

    /// <summary>True for the built-in white and black textures, which are never destroyed.</summary>
    public bool IsBuiltIn { get; private init; }

    /// <summary>False once the CPU copy may be dropped after upload (pictures that only the graphics side reads).</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; a backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The raw bytes of all levels, largest level first.</summary>
    public ReadOnlySpan<byte> RawData => Data;

    /// <summary>True while the bytes live only on the graphics side (see <see cref="DropCpuCopy"/>).</summary>
    public bool IsCpuCopyDropped => _data is null;

    // A picture whose copy went to the graphics side is read back from there when something asks for it.
    private byte[] Data => _data ??= ReadBack();

    private byte[] ReadBack()
    {
        var readBack = _readBack ?? throw new InvalidOperationException($"'{Name}' has no bytes to read back");
        var data = readBack();
        _readBack = null;
        return data;
    }

    /// <summary>
    /// Lets a backend that holds a picture on the graphics side drop the CPU copy of a texture that is no longer
    /// readable, so a picture is kept once, not twice; a later read of the bytes gets them back through
    /// <paramref name="readBack"/> (all levels, as <see cref="RawData"/> gives them). Readable and built-in textures keep theirs.
    /// </summary>
    public bool DropCpuCopy(Func<byte[]> readBack)
    {
        if (IsReadable || IsBuiltIn || _data is null)
            return false;
        _readBack = readBack;
        _data = null;
        _decoded = null;
        return true;
    }

    /// <summary>Replaces the raw bytes of all levels; the size must cover at least the first level.</summary>
    public void LoadRawTextureData(byte[] data)
    {
        var need = TextureFormats.LevelSize(Format, Width, Height);
        if (data.Length < need)
            throw new ArgumentException($"{Format} {Width}x{Height} needs at least {need} bytes, got {data.Length}", nameof(data));
        _data = data;
        _decoded = null;
        _readBack = null;
    }

    /// <summary>The first level as RGBA bytes (4 per pixel, rows bottom first), decoding compressed formats.</summary>
    public byte[] GetPixels32() => (byte[])Decoded().Clone();

    /// <summary>The decoded first level, shared; callers must not change it.</summary>
    internal byte[] Decoded() => _decoded ??= TextureDecoder.ToRgba32(Format, Data, Width, Height);

    /// <summary>Sets the first level from RGBA bytes; the texture must be RGBA32.</summary>
    public void SetPixels32(ReadOnlySpan<byte> rgba)
    {
        if (Format != TextureFormat.RGBA32)
            throw new InvalidOperationException($"SetPixels32 needs an RGBA32 texture, '{Name}' is {Format}");
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"expected {Width * Height * 4} bytes, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(Data);
        _decoded = null;
    }

    /// <summary>Colour of one texel of the first level.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var px = Decoded();
        var i = (y * Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Marks the bytes as changed so the backend uploads them again.</summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        Version++;
        _decoded = null;
        if (makeNoLongerReadable)
            IsReadable = false;
    }

    public override void Destroy()
    {
        if (IsBuiltIn)
            return;
        base.Destroy();
    }

    private static Texture2D Filled(string name, byte r, byte g, byte b, byte a)
    {
        var t = new Texture2D(4, 4) { Name = name, IsBuiltIn = true };
        var px = new byte[4 * 4 * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        t.SetPixels32(px);
        return t;
    }
}
