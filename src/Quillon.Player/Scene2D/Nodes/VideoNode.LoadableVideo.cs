using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

public partial class VideoNode
{
    /// <summary>A video file: its bytes in memory, or the path of a local file.</summary>
    public sealed class VideoData
    {
        public VideoData(byte[] bytes) => Bytes = bytes;

        public VideoData(string path) => Path = path;

        public byte[]? Bytes { get; }

        public string? Path { get; }

        public bool HasPath => !string.IsNullOrEmpty(Path);
    }

    /// <summary>Loads the whole video file into memory.</summary>
    public class LoadableVideo : LoadableResource<VideoData>
    {
        public override void Load(string[] names, Action onComplete)
        {
            var name = names is { Length: > 0 } ? names[0] : null;
            LoadBytes(name, onComplete);
        }

        protected void LoadBytes(string? name, Action onComplete) =>
            ResourcesProvider.LoadData(name, bytes =>
            {
                if (bytes != null)
                    value = new VideoData((byte[])bytes.Clone());
                onComplete();
            });

        public override void Unload()
        {
        }
    }

    /// <summary>Plays from a local file when the provider has one, else loads the bytes.</summary>
    public class StreamableVideo : LoadableVideo
    {
        public override void Load(string[] names, Action onComplete)
        {
            var name = names is { Length: > 0 } ? names[0] : null;
            if (ResourcesProvider.TryGetPath(name, out var path) && !string.IsNullOrEmpty(path))
            {
                value = new VideoData(path);
                onComplete();
                return;
            }
            LoadBytes(name, onComplete);
        }
    }
}
