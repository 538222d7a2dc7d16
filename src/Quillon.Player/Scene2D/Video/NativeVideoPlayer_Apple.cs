/*
 * Fills the backend interface with no decoder behind it: nothing here assigns a texture, so it
 * never reports ready, and the playback, volume and update calls do nothing.
 */
using Quillon.Platform.Rendering;

namespace Quillon.Player.Video;

/// <summary>A backend that plays nothing: its handle is never valid, so every load answers false.</summary>
public sealed class NativeVideoPlayer_Apple : NativeVideoPlayer.IPlayerImplementation
{
    private readonly int _handle = -1;
    private Texture? _texture;

    public Texture? GetTexture() => _texture;

    public bool Load(string path, bool loop) => _handle >= 0;

    public bool LoadUrl(string url, bool loop) => _handle >= 0;

    public bool LoadData(byte[] data, bool loop) => _handle >= 0;

    public bool IsReady() => _texture != null;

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
        // With no texture held this does nothing, so a repeated release is harmless.
        _texture?.Destroy();
        _texture = null;
    }
}
