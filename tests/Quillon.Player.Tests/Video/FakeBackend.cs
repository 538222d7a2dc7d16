/*
 * Gives the video tests a scriptable backend and a host to run it in. VideoHost resets the
 * facade's static state, points its three factories at NewBackend and moves the cache to a
 * temporary folder of its own. A test loads a NativeVideoPlayer, finds the backend it got in
 * Backends or Last, calls Deliver on it and steps the host so that the facade notices. Dispose
 * undoes the static settings, so hosts must not overlap.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Video;

namespace Quillon.Player.Tests.Video;

/// <summary>A backend that records its calls; a test decides when it is ready and what texture it has.</summary>
public sealed class FakeBackend : NativeVideoPlayer.IPlayerImplementation
{
    public readonly List<string> Calls = new();
    public bool AcceptFiles = true;
    public bool AcceptUrls = true;
    /// <summary>
    /// False by default, so loading bytes makes the facade fall back to a cache file and a second
    /// backend.
    /// </summary>
    public bool AcceptData;
    public bool Ready;
    public Texture? Texture;
    public float Volume = -1;

    /// <summary>Becomes ready with a texture of this size.</summary>
    public void Deliver(int width, int height)
    {
        Texture = new Texture2D(width, height, TextureFormat.RGB24);
        // The facade learns of this when it next polls the backend, so a test has to step the host
        // after Deliver.
        Ready = true;
    }

    public int Count(string call) => Calls.Count(c => c == call);

    public Texture? GetTexture() => Texture;

    public bool Load(string path, bool loop)
    {
        Calls.Add($"Load {path} {loop}");
        return AcceptFiles;
    }

    public bool LoadUrl(string url, bool loop)
    {
        Calls.Add($"LoadUrl {url} {loop}");
        return AcceptUrls;
    }

    public bool LoadData(byte[] data, bool loop)
    {
        Calls.Add($"LoadData {data.Length} {loop}");
        return AcceptData;
    }

    public bool IsReady() => Ready;

    public void SetVolume(float volume) => Volume = volume;

    public void Play() => Calls.Add("Play");

    public void Pause() => Calls.Add("Pause");

    public void Stop() => Calls.Add("Stop");

    public void Update()
    {
    }

    public void Release()
    {
        Calls.Add("Release");
        // The field keeps its reference, so a test can still look at the destroyed texture.
        Texture?.Destroy();
    }
}

/// <summary>A headless host whose video facade makes fake backends, with the cache in a temporary folder.</summary>
public sealed class VideoHost : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<FakeBackend> Backends = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "quillon-video-" + Guid.NewGuid().ToString("N"));

    public VideoHost(bool android = false, bool vlc = false)
    {
        Host.MakeCurrent();
        Directory.CreateDirectory(Folder);
        VideoCache.Folder = Path.Combine(Folder, "cache");
        // The reset comes before the assignments below, so that no selection from an earlier host
        // carries over.
        NativeVideoPlayer.ResetState();
        var s = NativeVideoPlayer.State;
        s.androidAvailable = () => android;
        s.vlcAvailable = () => vlc;
        // One factory serves all three kinds, so whichever is selected, its backend lands in
        // Backends in order of creation.
        s.androidFactory = s.vlcFactory = s.engineFactory = NewBackend;
    }

    /// <summary>
    /// Throws when no backend has been made yet.
    /// </summary>
    public FakeBackend Last => Backends[^1];

    /// <summary>A local file that exists.</summary>
    public string File(string name = "clip.mp4", byte[]? bytes = null)
    {
        var path = Path.Combine(Folder, name);
        // An existing file of the same name is overwritten; without bytes the content is 1, 2, 3.
        System.IO.File.WriteAllBytes(path, bytes ?? [1, 2, 3]);
        return path;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    private FakeBackend NewBackend()
    {
        var b = new FakeBackend();
        Backends.Add(b);
        return b;
    }

    public void Dispose()
    {
        NativeVideoPlayer.ResetState();
        VideoCache.Folder = null!;
        Host.Dispose();
        try
        {
            // A folder that cannot be deleted because of an IOException is left behind rather than
            // failing the test.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
