/*
 * Assembles the slot machine from code and hands the finished Jackpot component to the caller; the
 * play itself runs in Jackpot. Build takes its pictures and sounds from a FolderAssets, lays out
 * the panel, then the world stage with its camera, and last fills the Jackpot's fields and
 * connects taps and buttons to it. ReadAhead may run earlier on the same thread, and the next
 * Build from the default folder then collects what the workers have read. Panel and stage share
 * the coordinates of one 1080 x 1920 frame, so positions in both have to be changed together.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Audio;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;
using Quillon.Platform.UI;
using Quillon.Player.Resources;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Builds the slot machine: a stage far off in the world (background, reels, glow rays, chest, the counted points,
/// the lose text) drawn by the game's own camera over the story, and its panel on the mini-game layer (buttons,
/// balance, coins, stars), over the stage. The story's UI layers are hidden while the game shows.
/// </summary>
public static class JackpotView
{
    /// <summary>The server's symbol names, in the order of the reel pictures.</summary>
    public static readonly string[] SymbolNames = ["cherry", "heart", "lemon", "rabbit", "corvel", "kun", "chan", "seven"];

    /// <summary>
    /// File names without their extension; Build loads the clips in this order into the Jackpot's
    /// _sfx, so reordering the names reorders that array.
    /// </summary>
    public static readonly string[] SoundNames = ["click001", "click002", "click003", "charge001", "win001", "coins001", "chest001", "win003"];

    /// <summary>Engine layer of the stage; only the game's camera draws it.</summary>
    public const int StageLayer = 27;

    public const string AvailableKey = "SLOT_TAP_TO_PLAY";
    public const string UnavailableKey = "SLOT_COME_BACK_LATER";

    /// <summary>
    /// The size of the panel's frame, of the camera's view and of the stretched background; the
    /// positions written as plain numbers in Build assume it too.
    /// </summary>
    private static readonly Vector2 s_frame = new(1080, 1920);
    private static readonly Vector3 s_stageOrigin = new(100000, 0, 0);

    /// <summary>The pictures and sounds shipped with the player.</summary>
    public static string DefaultAssetFolder => Path.Combine(AppContext.BaseDirectory, "minigames", Jackpot.Name);

    // what ReadAhead started for the next view built on this thread from the default folder
    [ThreadStatic]
    private static FolderAssets? t_readAhead;

    /// <summary>
    /// Starts reading the game's pictures and sounds on workers for the next <see cref="Build"/> on this thread
    /// from the default folder, so that the first picture's decoder start (some 20 ms) is paid while the rest of
    /// the application is built.
    /// </summary>
    public static void ReadAhead() => t_readAhead = new FolderAssets(DefaultAssetFolder);

    /// <summary>
    /// The optional arguments fall back to the default folder, the current random source and the
    /// current preferences. The stage camera is still disabled on return, so building alone does
    /// not draw the stage.
    /// </summary>
    public static Jackpot Build(UiSystem ui, string? assetFolder = null, IRandomSource? random = null, IPreferences? preferences = null)
    {
        // A read-ahead covers only the default folder, so a caller who names a folder gets a fresh
        // reader.
        var assets = assetFolder is null && t_readAhead is { } ahead ? ahead : new FolderAssets(assetFolder ?? DefaultAssetFolder);
        // Cleared whether it was used or not: its pictures are handed out once, so it can serve
        // one view at most.
        t_readAhead = null;
        random ??= SystemRandomSource.Current;
        var game = Ui.Node(ui[UiLayerId.Minigame].Root, "Jackpot");
        // clear, but it takes every tap that no button takes
        var canvas = Ui.Panel(game, "Canvas", Ui.Clear);
        // A frame of fixed size in the middle of the canvas; its children count x from 0 to 1080
        // and y from 0 to 1920, as the stage does.
        var frame = new UiNode("Frame", canvas.Node);
        frame.Rect.AnchorMin = frame.Rect.AnchorMax = frame.Rect.Pivot = new Vector2(0.5f, 0.5f);
        frame.Rect.SizeDelta = s_frame;

        var coinsNode = Place(new UiNode("Coins", frame), 540, 760, 10, 10);
        // The burst draws from the same random source as the Jackpot below, so a source passed to
        // Build feeds both.
        var coins = coinsNode.AddComponent(new ParticleBurst
        {
            Texture = assets.Texture("coin"), Count = 40, EmitDuration = 1.5f, Lifetime = 1.6f, MinSpeed = 700, MaxSpeed = 1200,
            Spread = 70, Gravity = 1600, Size = 72, Random = random,
        });
        var stars = new UiNode("Stars", frame);
        stars.Rect.Stretch();
        // Fetched once before the loop, because another request for the same name would read the
        // file again.
        var star = assets.Texture("star");
        foreach (var (x, y, s) in new[] { (300f, 1000f, 90f), (780f, 1020f, 110f), (220f, 700f, 70f), (860f, 680f, 80f), (540f, 1520f, 100f), (380f, 1420f, 60f), (700f, 1440f, 70f) })
            Place(new UiNode("Star", stars), x, y, s, s).AddComponent(new Image { Texture = star, RaycastTarget = false });

        var balance = Place(new UiNode("Balance", frame), 540, 1760, 420, 110);
        balance.AddComponent(new Panel { Color = new Vector4(0, 0, 0, 0.45f), Radius = 55, RaycastTarget = false });
        // The second request for "coin": the coin burst already took the prepared picture, so this
        // one is read from the file here.
        Place(new UiNode("Coin", balance), 70, 55, 80, 80).AddComponent(new Image { Texture = assets.Texture("coin"), RaycastTarget = false });
        var points = Ui.Label(balance, "Points", "0", 64);
        // The coin is centred at 70 and 80 wide, so it ends at 110; the inset of 120 starts the
        // number just after it.
        points.Rect.Stretch(120, 0, 30, 0);
        points.Color = new Vector4(1, 0.9f, 0.4f, 1);
        points.RaycastTarget = false;

        // Both texts lie on the same spot and would overlap if shown together.
        var available = Label(frame, "AvailableText", AvailableKey, 540, 420, new Vector4(1, 0.95f, 0.6f, 1));
        var unavailable = Label(frame, "UnavailableText", UnavailableKey, 540, 420, new Vector4(0.8f, 0.8f, 0.85f, 1));

        var exit = IconButton(frame, "ExitBtn", assets.Texture("exit"), 100, 1820);
        // Mute and unmute share one place, mirroring the exit button: 1080 - 100 = 980.
        var mute = IconButton(frame, "MuteBtn", assets.Texture("mute"), 980, 1820);
        var unmute = IconButton(frame, "UnmuteBtn", assets.Texture("unmute"), 980, 1820);

        // A child of the canvas and not of the frame, so it is not held to 1080 x 1920, and it is
        // added after the frame to lie over it.
        var fade = Ui.Panel(canvas.Node, "Fade", Ui.Black);
        fade.Node.SetActive(false);

        // The stage, far off in the world: one world unit is one unit of the 1080 x 1920 frame; larger z is farther.
        var stage = new SceneObject("JackpotStage", game.World);
        stage.Transform.LocalPosition = s_stageOrigin;
        // The camera stands at the frame's centre and its size is half the height, 1920 / 2 = 960,
        // so vertically it sees 0 to 1920. The mask limits it to the stage's layer.
        var camera = Child(stage, "Camera", 540, 960).AddComponent(new Camera
        {
            OrthographicSize = s_frame.Y / 2, CullingMask = 1 << StageLayer, BackgroundColor = Color.Black, Depth = 100,
        });
        camera.Enabled = false;
        var bkgTexture = assets.Texture("bkg");
        var bkgObject = Child(stage, "Bkg", 540, 960, 50);
        // Each axis is scaled on its own, so any picture fills the frame: one of 540 x 960 gets a
        // scale of 2 on both axes, and another shape is stretched.
        bkgObject.Transform.LocalScale = new Vector3(s_frame.X / bkgTexture.Width, s_frame.Y / bkgTexture.Height, 1);
        var bkg = bkgObject.AddComponent(new SpriteRenderer { Sprite = new Sprite(bkgTexture, pivot: new Vector2(0.5f, 0.5f)) });
        var reelSize = new Vector2(260, 560);
        var reels = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The reels are centred at x = 240, 540 and 840. With windows 260 + 16 = 276 wide, 24
            // units remain between neighbours.
            reels[i] = Child(stage, "Reel" + (i + 1), 240 + 300 * i, 1100, 40);
            // One unit behind its reel, so that whatever is placed at the reel's own depth appears
            // in front of the window.
            var window = Child(reels[i], "Window", 0, 0, 1);
            var white = Texture2D.White;
            // Dividing by the white texture's own size makes the window 276 x 576 units whatever
            // that size is.
            window.Transform.LocalScale = new Vector3((reelSize.X + 16) / white.Width, (reelSize.Y + 16) / white.Height, 1);
            window.AddComponent(new SpriteRenderer { Sprite = new Sprite(Texture2D.White, pivot: new Vector2(0.5f, 0.5f)), Color = new Color(0.96f, 0.93f, 0.86f) });
        }
        var glowTexture = assets.Texture("glow");
        var glowTints = new[] { new Color(1, 0.85f, 0.3f, 0.9f), new Color(1, 0.6f, 0.2f, 0.7f), new Color(1, 1, 0.6f, 0.8f), new Color(1, 0.5f, 0.7f, 0.6f) };
        var glows = new SpriteRenderer[4];
        for (int i = 0; i < 4; i++)
        {
            // Depths run 23, 22, 21, 20: in front of the reels at 40 and behind the chest at 10,
            // with no two glows at the same depth.
            var o = Child(stage, "Glow" + i, 540, 900, 23 - i);
            float scale = i % 2 == 0 ? 2.6f : 2.0f;
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            // Gives 0, 11.25, 22.5 and 33.75 degrees, so the rays of the four layers do not
            // coincide.
            o.Transform.LocalRotation = i * 11.25f;
            glows[i] = o.AddComponent(new SpriteRenderer { Sprite = new Sprite(glowTexture, pivot: new Vector2(0.5f, 0.5f)), Color = glowTints[i] });
        }
        // Both chests have the same position and a pivot at the bottom centre, so they stand on
        // the same line at y = 560 even if the pictures differ in height.
        var chestClosed = Child(stage, "ChestClosed", 540, 560, 10).AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite(assets.Texture("chest_closed"), pivot: new Vector2(0.5f, 0)),
        });
        var chestOpened = Child(stage, "ChestOpened", 540, 560, 10).AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite(assets.Texture("chest_opened"), pivot: new Vector2(0.5f, 0)),
        });
        chestClosed.Transform.LocalScale = chestOpened.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        // Depth 5 puts the points, like the lose text, in front of the chest.
        var winPoints = Child(stage, "WinPoints", 540, 1530, 5).AddComponent(new TextMesh
        {
            Text = "0 pts", FontSize = 150, CharacterSize = 10, Anchor = TextAnchor.MiddleCenter, Color = new Color(1, 0.9f, 0.3f),
        });
        var lose = Child(stage, "LoseText", 540, 660, 5).AddComponent(new TextMesh
        {
            Text = Jackpot.LoseKey, FontSize = 110, CharacterSize = 10, Anchor = TextAnchor.MiddleCenter, Color = new Color(0.85f, 0.9f, 1f),
        });
        // Has to follow the last Child call: the camera draws this layer only, so an object added
        // to the stage later needs the layer set by itself.
        stage.SetLayerRecursively(StageLayer);

        var bgm = game.AddComponent(new AudioSource { Clip = assets.Sound("bgm"), Loop = true, Volume = 0.6f });
        var sfx = game.AddComponent(new AudioSource());
        var clips = SoundNames.Select(assets.Sound).OfType<AudioClip>().ToArray();

        // The initializer runs before AddComponent is called, so the component already has its
        // fields when it joins the node. _slotImages and _slotNames both come from SymbolNames, so
        // one index means the same symbol in both.
        var jackpot = game.AddComponent(new Jackpot
        {
            _canvas = canvas.Node, _camera = camera, _exitBtn = exit.Node, _availableText = available, _unavailableText = unavailable,
            _loseText = lose, _pointsText = points, _fade = fade,
            _slotImages = SymbolNames.Select(n => (Texture)assets.Texture(n)).ToArray(), _slotNames = SymbolNames, _slotRects = reels, _slotSize = reelSize,
            _bkg = bkg, _glow0 = glows[0], _glow1 = glows[1], _glow2 = glows[2], _glow3 = glows[3],
            _chestClosed = chestClosed, _chestOpened = chestOpened, _coins = coins, _stars = stars, _winPoints = winPoints,
            _bgmSource = bgm, _sfxSource = sfx, _sfx = clips, _muteBtn = mute.Image, _unmuteBtn = unmute.Image,
            _coveredLayers = [ui[UiLayerId.Story], ui[UiLayerId.GameUI]],
            Random = random, Preferences = preferences ?? Platform.Preferences.Current,
        });
        // The handler sits on the canvas behind the buttons, so a tap that a button takes does not
        // count as game input as well.
        canvas.Node.AddComponent(new TapHandler(jackpot.OnInput));
        exit.Button.OnClick.AddListener(jackpot.OnExit);
        mute.Button.OnClick.AddListener(jackpot.OnMute);
        unmute.Button.OnClick.AddListener(jackpot.OnUnmute);
        return jackpot;
    }

    private sealed class TapHandler(Action onTap) : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) => onTap();
    }

    /// <summary>
    /// Takes the centre of the box, measured from the parent's lower left corner, and converts it
    /// by half the size: a star at (300, 1000) of size 90 is placed at (255, 955).
    /// </summary>
    private static UiNode Place(UiNode node, float x, float y, float width, float height)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Place(Vector2.Zero, new Vector2(x - width / 2, y - height / 2), new Vector2(width, height));
        return node;
    }

    /// <summary>
    /// The text starts as the key itself and is then registered with I18N. It is no raycast target,
    /// so a tap on the words still reaches the canvas.
    /// </summary>
    private static Label Label(UiNode parent, string name, string key, float x, float y, Vector4 color)
    {
        var node = Place(new UiNode(name, parent), x, y, 1000, 140);
        var label = node.AddComponent(new Label { Text = key, FontSize = 84, Color = color, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        I18N.Register(label);
        return label;
    }

    /// <summary>
    /// Returns the parts separately because Build needs each: the node or image goes to the
    /// Jackpot, the button takes the listener.
    /// </summary>
    private static (UiNode Node, Image Image, Button Button) IconButton(UiNode parent, string name, IUiTexture texture, float x, float y)
    {
        var node = Place(new UiNode(name, parent), x, y, 120, 120);
        var image = node.AddComponent(new Image { Texture = texture });
        return (node, image, node.AddComponent<Button>());
    }

    /// <summary>
    /// The position is local to the parent: stage children use frame coordinates, while a reel's
    /// window at (0, 0) is centred on its reel.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, float x, float y, float z = 0)
    {
        var o = new SceneObject(name, parent.World);
        o.SetParent(parent);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        return o;
    }

    // The pictures and sounds of the game, read from one folder; a missing file is logged and drawn plain.
    // Every picture and sound of the folder is read and decoded on workers, side by side, as soon as the view
    // starts being built (some 30 ms one after another on the main thread); each is handed out once, and a second
    // request for a name reads it again, as every request did.
    private sealed class FolderAssets
    {
        private readonly string _folder;
        /// <summary>
        /// Keyed by full path, compared by exact case. A path that does not match one listed by the
        /// constructor is not an error; that file is read on request. The tasks never touch the
        /// dictionary, only the constructor and the requests do, so it has no lock.
        /// </summary>
        private readonly Dictionary<string, Task<object?>> _ahead = new(StringComparer.Ordinal);

        public FolderAssets(string folder)
        {
            _folder = folder;
            // a picture size limit is the main thread's own setting: with one, pictures are read there
            if (LoadableTexture2D.sizeLimiter is not null)
                return;
            string[] files;
            try
            {
                files = Directory.GetFiles(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // An absent or unreadable folder leaves nothing prepared; each later request then
                // tries its own file and logs its own failure.
                return;
            }
            foreach (var path in files)
            {
                // Files with other endings are ignored. An exception inside a worker stays in its
                // task until the file is requested, so one bad file does not stop the others.
                var name = Path.GetFileNameWithoutExtension(path);
                if (path.EndsWith(".png", StringComparison.Ordinal))
                    _ahead[path] = Task.Run(object? () => ReadTexture(name, path));
                else if (path.EndsWith(".wav", StringComparison.Ordinal))
                    _ahead[path] = Task.Run(object? () => ReadSound(name, path));
            }
        }

        /// <summary>
        /// Never returns null: a picture that cannot be read becomes the white texture, which lets
        /// Build divide by its width and height.
        /// </summary>
        public Texture2D Texture(string name)
        {
            var path = Path.Combine(_folder, name + ".png");
            Texture2D? texture = null;
            try
            {
                // Waits if the worker is not done yet. GetAwaiter().GetResult() rethrows the
                // worker's own exception and not an AggregateException, so the filter below works
                // for both ways of reading.
                texture = Ahead(path) is { } read ? (Texture2D?)read.GetAwaiter().GetResult() : ReadTexture(name, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"slot machine picture {path}: {e.Message}");
            }
            if (texture is null)
                Log.Warning($"slot machine picture {path} could not be read; drawn plain");
            return texture ?? Texture2D.White;
        }

        /// <summary>
        /// Unlike Texture it has no substitute: a sound that cannot be read or decoded is logged
        /// and comes back as null.
        /// </summary>
        public AudioClip? Sound(string name)
        {
            var path = Path.Combine(_folder, name + ".wav");
            try
            {
                return Ahead(path) is { } read ? (AudioClip?)read.GetAwaiter().GetResult() : ReadSound(name, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"slot machine sound {path}: {e.Message}");
                return null;
            }
        }

        /// <summary>
        /// Removing the entry is what hands a result out only once; null tells the caller to read
        /// the file directly.
        /// </summary>
        private Task<object?>? Ahead(string path) => _ahead.Remove(path, out var read) ? read : null;

        private static Texture2D? ReadTexture(string name, string path)
        {
            Texture2D? texture = null;
            // The result is returned right after this call, so the callback has to run inside it;
            // BytesProvider supports that by passing its bytes on at once. If no texture is
            // delivered, null goes back and Texture draws plain.
            LoadableTexture2D.Load(name, t => texture = t, new BytesProvider(File.ReadAllBytes(path)));
            return texture;
        }

        private static AudioClip? ReadSound(string name, string path)
        {
            // The file is read whole first, so the decoder works from memory and no file stays
            // open.
            using var stream = new MemoryStream(File.ReadAllBytes(path));
            return AudioDecoder.Decode(stream, AudioFormat.Wav, name, false);
        }
    }

    /// <summary>
    /// Hands the loader bytes that are already in memory, whatever name it asks for.
    /// </summary>
    private sealed class BytesProvider(byte[] bytes) : ResourcesProvider
    {
        public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded) => onLoaded(bytes);
    }
}
