using Quillon.Platform.Rendering;

namespace Quillon.Player.Video;

public partial class NativeVideoPlayer
{
    /// <summary>A decoding backend; every call comes from the main thread.</summary>
    public interface IPlayerImplementation
    {
        /// <summary>The texture showing the current frame, or none.</summary>
        Texture? GetTexture();

        /// <summary>True when the backend accepted the local file.</summary>
        bool Load(string path, bool loop);

        /// <summary>True when the backend accepted the address.</summary>
        bool LoadUrl(string url, bool loop);

        /// <summary>True when the backend accepted the bytes.</summary>
        bool LoadData(byte[] data, bool loop);

        /// <summary>True once the backend can deliver its texture.</summary>
        bool IsReady();

        /// <summary>Volume from 0 to 1.</summary>
        void SetVolume(float volume);

        void Play();

        void Pause();

        void Stop();

        /// <summary>Called once per frame.</summary>
        void Update();

        /// <summary>Frees everything the backend holds.</summary>
        void Release();
    }
}
