using System.Text;

namespace Quillon.Player.Resources;

/// <summary>
/// A source of resource bytes by name. Callbacks run exactly once, either inside the call (no provider, cache hit)
/// or later on the main thread (downloads); callers handle both.
/// </summary>
public abstract class ResourcesProvider
{
    // One current provider per main thread: the thread that runs the frames, so parallel hosts in tests stay apart.
    [ThreadStatic]
    private static ResourcesProvider? _current;

    /// <summary>The current provider that loaders read through; none until the application installs one.</summary>
    public static ResourcesProvider? provider
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>Loads the bytes of a name and hands the whole array over (or none).</summary>
    public abstract void LoadDataImplementation(string name, Action<byte[]?> onLoaded);

    /// <summary>
    /// Loads the bytes of a name: (data, valid byte count, release action). The array may be longer than the resource;
    /// a lent buffer is valid only during the callback and until the release action runs.
    /// </summary>
    public virtual void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onLoaded) =>
        LoadDataImplementation(name, data => onLoaded(data, data?.Length ?? 0, null));

    /// <summary>A local file or directly playable address for the resource, when the provider can name one.</summary>
    public virtual bool TryGetLocalPath(string name, out string? path)
    {
        path = null;
        return false;
    }

    public static void LoadData(string? name, Action<byte[]?, int, Action?> onLoaded) => LoadData(provider, name, onLoaded);

    public static void LoadData(ResourcesProvider? provider, string? name, Action<byte[]?, int, Action?> onLoaded)
    {
        if (provider is null || string.IsNullOrEmpty(name))
        {
            onLoaded(null, 0, null);
            return;
        }
        provider.LoadDataImplementation(name, onLoaded);
    }

    public static void LoadData(string? name, Action<byte[]?> onLoaded) => LoadData(provider, name, onLoaded);

    /// <summary>Hands on the array as delivered: it may be longer than the resource.</summary>
    public static void LoadData(ResourcesProvider? provider, string? name, Action<byte[]?> onLoaded) =>
        LoadData(provider, name, (data, _, _) => onLoaded(data));

    public static void LoadText(string? name, Action<string?> onLoaded) => LoadText(provider, name, onLoaded);

    public static void LoadText(ResourcesProvider? provider, string? name, Action<string?> onLoaded) =>
        LoadData(provider, name, (data, size, dispose) =>
        {
            var text = DecodeText(data, size);
            dispose?.Invoke();
            onLoaded(text);
        });

    /// <summary>The current provider's local path of a name; false without a provider or name.</summary>
    public static bool TryGetPath(string? name, out string? path)
    {
        if (provider is { } p && !string.IsNullOrEmpty(name))
            return p.TryGetLocalPath(name, out path);
        path = null;
        return false;
    }

    /// <summary>
    /// Text of the first size bytes: the byte-order mark decides the encoding (UTF-8 without one), and trailing zero
    /// code units of that width are dropped. Invalid sequences become replacement characters.
    /// </summary>
    public static string? DecodeText(byte[]? data, int size)
    {
        if (data is null)
            return null;
        var n = Math.Clamp(size, 0, data.Length);
        if (n == 0)
            return "";
        switch (data[0])
        {
            case 0xEF:
            {
                var m = TrimZeros(data, 0, n, 1);
                if (m >= 3 && data[1] == 0xBB && data[2] == 0xBF)
                    return Encoding.UTF8.GetString(data, 3, m - 3);
                return Fallback(data, m);
            }
            case 0xFE:
            case 0xFF:
            {
                if (n >= 2 && data[0] == 0xFE && data[1] == 0xFF)
                {
                    var m = TrimZeros(data, 2, n, 2);
                    return Encoding.BigEndianUnicode.GetString(data, 2, m - 2);
                }
                if (n >= 2 && data[0] == 0xFF && data[1] == 0xFE)
                {
                    var utf32 = n >= 4 && data[2] == 0 && data[3] == 0;
                    var m = TrimZeros(data, utf32 ? 4 : 2, n, utf32 ? 4 : 2);
                    return Fallback(data, m);
                }
                return Fallback(data, TrimZeros(data, 0, n, 1));
            }
            default:
                return Encoding.UTF8.GetString(data, 0, TrimZeros(data, 0, n, 1));
        }
    }

    // End of the text after dropping trailing zero bytes, rounded up to whole code units of the given width.
    private static int TrimZeros(byte[] data, int start, int n, int width)
    {
        var m = n;
        while (m > start && data[m - 1] == 0)
            m--;
        if (m <= start)
            return start;
        var units = (m - start + width - 1) / width;
        return Math.Min(n, start + units * width);
    }

    private static string Fallback(byte[] data, int n)
    {
        using var reader = new StreamReader(new MemoryStream(data, 0, n, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
