using Quillon.Platform;
using Quillon.Platform.Audio;

namespace Quillon.Player.Resources;

/// <summary>
/// Loads an audio clip for a resource name: from an address the provider names, from a local file streamed while it
/// plays, or from bytes decoded in memory.
/// </summary>
public class LoadableSound : LoadableResource<AudioClip>
{
    private int _generation;

    /// <summary>The open file a streamed clip reads from; closed by <see cref="Unload"/>.</summary>
    public Stream? stream { get; private set; }

    public override void Load(string[] names, Action onComplete) => LoadAs(names, false, onComplete);

    protected void LoadAs(string[]? names, bool streaming, Action onComplete)
    {
        var generation = _generation;
        LoadClip(names is { Length: > 0 } ? names[0] : null, streaming, clip =>
        {
            // Unloaded while the load ran: the late clip belongs to nobody.
            if (generation != _generation)
                clip?.Destroy();
            else
                value = clip;
            onComplete();
        });
    }

    /// <summary>Destroys the clip, then closes the stream it read from.</summary>
    public override void Unload()
    {
        _generation++;
        value?.Destroy();
        value = null;
        CloseStream();
    }

    public void LoadClip(string? name, bool streaming, Action<AudioClip?> onLoaded)
    {
        if (ResourcesProvider.TryGetPath(name, out var path) && !string.IsNullOrEmpty(path))
        {
            if (IsWebAddress(path))
            {
                LoadByWebRequest(path, onLoaded);
                return;
            }
            if (streaming)
            {
                onLoaded(OpenStreamed(path, name!));
                return;
            }
        }
        ResourcesProvider.LoadData(name, (data, size, dispose) =>
        {
            AudioClip? clip = null;
            try
            {
                if (data is not null)
                {
                    size = Math.Clamp(size, 0, data.Length);
                    // Only the resource's own bytes; a streamed clip outlives a lent buffer, so it gets a copy.
                    var bytes = streaming ? data.AsSpan(0, size).ToArray() : data;
                    var memory = new MemoryStream(bytes, 0, streaming ? bytes.Length : size, writable: false);
                    clip = Decode(memory, FormatOf(bytes.AsSpan(0, Math.Min(size, bytes.Length))), name!, streaming);
                }
            }
            finally
            {
                dispose?.Invoke();
            }
            onLoaded(clip);
        });
    }

    private AudioClip? OpenStreamed(string path, string name)
    {
        FileStream? fs = null;
        try
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            stream = fs;
            Span<byte> head = stackalloc byte[4];
            var got = 0;
            while (got < 4)
            {
                var n = fs.Read(head[got..]);
                if (n <= 0)
                    break;
                got += n;
            }
            if (got < 4)
            {
                CloseStream();
                return null;
            }
            fs.Position = 0;
            var clip = Decode(fs, FormatOf(head), name, true);
            if (clip is null)
                CloseStream();
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (stream is null)
                fs?.Dispose();
            CloseStream();
            return null;
        }
    }

    private void CloseStream()
    {
        stream?.Dispose();
        stream = null;
    }

    /// <summary>The format the first four bytes name; anything that is not Ogg, RIFF or FORM is taken for MPEG.</summary>
    public static AudioFormat FormatOf(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith("OggS"u8))
            return AudioFormat.OggVorbis;
        if (head.StartsWith("RIFF"u8))
            return AudioFormat.Wav;
        if (head.StartsWith("FORM"u8))
            return AudioFormat.Aiff;
        return AudioFormat.Mpeg;
    }

    /// <summary>The format a web address names by its extension; Ogg Vorbis for any other.</summary>
    public static AudioFormat FormatOfAddress(string address)
    {
        var path = Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.AbsolutePath : address;
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => AudioFormat.Wav,
            ".aiff" => AudioFormat.Aiff,
            ".mp3" => AudioFormat.Mpeg,
            _ => AudioFormat.OggVorbis,
        };
    }

    /// <summary>
    /// Fetches and decodes a clip from an http(s) or file address (a bare path is taken as a file); the type follows
    /// the extension and the clip is named after the address. Decoding runs off the main thread; onLoaded runs on it.
    /// </summary>
    public static void LoadByWebRequest(string address, Action<AudioClip?> onLoaded)
    {
        if (!IsWebAddress(address) && !address.StartsWith("file://", StringComparison.Ordinal))
            address = "file://" + address;
        var format = FormatOfAddress(address);
        var queue = MainThread.Queue;
        var sent = address;
        _ = Task.Run(async () =>
        {
            AudioClip? clip = null;
            try
            {
                byte[]? bytes;
                if (IsWebAddress(sent))
                {
                    var result = await ResourceHttp.GetAsync(sent, null).ConfigureAwait(false);
                    bytes = result.Body;
                }
                else
                {
                    bytes = await File.ReadAllBytesAsync(new Uri(sent).LocalPath).ConfigureAwait(false);
                }
                if (bytes is not null)
                    clip = Decode(new MemoryStream(bytes, writable: false), format, sent, false);
            }
            catch (Exception)
            {
                // every failure is reported as no clip
                clip = null;
            }
            queue.Post(() => onLoaded(clip));
        });
    }

    private static bool IsWebAddress(string path) =>
        path.StartsWith("http://", StringComparison.Ordinal) || path.StartsWith("https://", StringComparison.Ordinal);

    // Any decoder failure gives none: the story goes on without the sound.
    private static AudioClip? Decode(Stream s, AudioFormat format, string name, bool streaming)
    {
        try
        {
            return AudioDecoder.Decode(s, format, name, streaming);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
