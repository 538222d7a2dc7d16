using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;
using Quillon.Player.Resources;

namespace Quillon.Player.UI;

/// <summary>An image whose picture is read from the player's built-in files by path while it is enabled, and freed when disabled.</summary>
public sealed class DynamicImage : Component
{
    /// <summary>The built-in file's path, relative to the built-in folder ("/" between folders).</summary>
    public string _path = "";

    public bool _keepAspect;

    private Image? _image;
    private Texture2D? _picture;

    /// <summary>The folder of built-in files beside the program; every <see cref="DynamicImage"/> reads through it.</summary>
    public static ResourcesProvider Provider { get; set; } = new BuiltInProvider(Path.Combine(AppContext.BaseDirectory, "builtin"));

    public Texture2D? Picture => _picture;

    protected override void OnEnable()
    {
        if (_picture is not null)
            return;
        LoadableTexture2D.Load(_path, t =>
        {
            _picture = t;
            SetTexture(t);
        }, Provider);
    }

    protected override void OnDisable()
    {
        if (_picture is null)
            return;
        SetTexture(null);
        LoadableTexture2D.Unload(_picture);
        _picture = null;
    }

    /// <summary>Shows the whole picture centred, keeping its aspect when asked; none shows black.</summary>
    public void SetTexture(Texture2D? picture)
    {
        _image ??= GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        _image.Texture = picture ?? Texture2D.Black;
        _image.Uv = new UiRect(0, 0, 1, 1);
        _image.PreserveAspect = _keepAspect;
    }

    /// <summary>Reads files below one folder; a path that is absolute or leaves the folder answers none.</summary>
    public sealed class BuiltInProvider(string folder) : ResourcesProvider
    {
        public string Folder { get; } = Path.GetFullPath(folder);

        public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded) => onLoaded(Read(name));

        private byte[]? Read(string name)
        {
            if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name))
                return null;
            var path = Path.GetFullPath(Path.Combine(Folder, name));
            if (!path.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return null;
            try
            {
                return File.Exists(path) ? File.ReadAllBytes(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"built-in picture {name}: {e.Message}");
                return null;
            }
        }
    }
}
