namespace Quillon.Platform.Rendering;

/// <summary>Anything a material can sample: a CPU texture or a render texture.</summary>
public abstract class Texture : Quillon.Platform.UI.IUiTexture
{
    private static long _nextId;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}x{height}");
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public string Name { get; set; } = "";

    /// <summary>Unique per texture; backends key their uploads by it.</summary>
    public long Id { get; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    public TextureFilterMode FilterMode { get; set; } = TextureFilterMode.Bilinear;

    public bool IsDestroyed { get; private set; }

    private List<IRenderBackend>? _owners;

    /// <summary>A backend that made a graphics-side copy registers here, so <see cref="Destroy"/> can free it.</summary>
    public void AddOwner(IRenderBackend backend)
    {
        lock (this)
        {
            _owners ??= new List<IRenderBackend>();
            if (!_owners.Contains(backend))
                _owners.Add(backend);
        }
    }

    public void RemoveOwner(IRenderBackend backend)
    {
        lock (this)
            _owners?.Remove(backend);
    }

    /// <summary>Frees the graphics-side copies; the object must not be drawn afterwards.</summary>
    public virtual void Destroy()
    {
        IRenderBackend[] owners;
        lock (this)
        {
            if (IsDestroyed)
                return;
            IsDestroyed = true;
            owners = _owners?.ToArray() ?? Array.Empty<IRenderBackend>();
            _owners = null;
        }
        foreach (var o in owners)
            o.Release(this);
    }

    public override string ToString() => $"{GetType().Name}('{Name}', {Width}x{Height})";
}
