using Quillon.Platform.Rendering;

namespace Quillon.Player.Video;

/// <summary>
/// The backend for phones whose graphics run on OpenGL ES, decoding through the phone's own player class. Only
/// its availability check exists here, and it answers no: this desktop draws with desktop OpenGL and has no such
/// class. Loading through it fails, so the facade reports and falls back.
/// </summary>
public sealed class NativeVideoPlayer_Android : NativeVideoPlayer.IPlayerImplementation
{
    private static bool s_tested;
    private static bool s_available;

    /// <summary>Tested once per process; the answer is kept.</summary>
    public static bool IsAvailable()
    {
        if (!s_tested)
        {
            s_tested = true;
            // Needs an OpenGL ES 2 or 3 device and the phone's player class; this desktop has neither.
            s_available = false;
        }
        return s_available;
    }

    public Texture? GetTexture() => null;

    public bool Load(string path, bool loop) => false;

    public bool LoadUrl(string url, bool loop) => false;

    public bool LoadData(byte[] data, bool loop) => false;

    public bool IsReady() => false;

    public void SetVolume(float volume)
    {
    }

    public void Play()
    {
    }

    public void Pause()
    {
    }

    public void Stop()
    {
    }

    public void Update()
    {
    }

    public void Release()
    {
    }
}
