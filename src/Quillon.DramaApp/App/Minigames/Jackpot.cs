/*
 * Runs a reel game as a small state machine whose step is held in _phase. StartGame resets the
 * state and fades the game in. A tap then reaches UpdatePhase, which asks the caller for a result,
 * and OnPlayResult stores that result and sets the reels spinning. Three more taps stop the reels
 * through RollSlot, Update notices when the last one has landed, and WinFX or LostFX plays. One
 * more tap reports back through _onResult and returns to Ready. All effects and fades share the
 * timeline _animator, and while it has time left both taps and exit are ignored.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Audio;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The three-reel slot machine, registered as "slot". A tap starts a play, the server decides it, taps stop the
/// reels one by one, and a win counts its points up over a chest of coins while a loss flips in its text.
/// </summary>
public sealed partial class Jackpot : Component, IMinigame
{
    public const string Name = "slot";
    /// <summary>
    /// Preference that holds 1 when the sound is off and 0 when it is on.
    /// </summary>
    public const string MuteKey = "jackpot.mute";

    /// <summary>Localisation key of the text a loss flips in.</summary>
    public const string LoseKey = "SLOT_LOSE";

    /// <summary>
    /// The numbers matter: the three StopReel values and Stopping must stay consecutive, because
    /// UpdatePhase subtracts StopReel1 to get a reel index and steps on with ++. In StopReel2, for
    /// example, 4 - 3 picks reel 1 and the phase then becomes StopReel3.
    /// </summary>
    public enum Phase
    {
        Ready = 0,
        Waiting = 1,
        Unused = 2,
        StopReel1 = 3,
        StopReel2 = 4,
        StopReel3 = 5,
        Stopping = 6,
        Result = 7,
    }

    // set by the scene before the object wakes
    public UiNode _canvas = null!;
    public Camera _camera = null!;
    public UiNode _exitBtn = null!;
    public Label _availableText = null!;
    public Label _unavailableText = null!;
    public TextMesh _loseText = null!;
    public Label _pointsText = null!;
    public Graphic _fade = null!;
    public Texture[] _slotImages = [];
    /// <summary>
    /// Runs parallel to _slotImages: the index at which RollSlot finds a name here is used as the
    /// symbol index on the reels.
    /// </summary>
    public string[] _slotNames = [];
    /// <summary>
    /// One reel is built per entry, and the stopping taps address reels 0, 1 and 2, so three are
    /// needed.
    /// </summary>
    public SceneObject[] _slotRects = [];

    /// <summary>Width and height of each reel's window.</summary>
    public Vector2 _slotSize;
    public SpriteRenderer _bkg = null!;
    public SpriteRenderer _glow0 = null!;
    public SpriteRenderer _glow1 = null!;
    public SpriteRenderer _glow2 = null!;
    public SpriteRenderer _glow3 = null!;
    public SpriteRenderer _chestClosed = null!;
    public SpriteRenderer _chestOpened = null!;
    public ParticleBurst _coins = null!;
    public SceneObject _stars = null!;
    public TextMesh _winPoints = null!;
    public AudioSource _bgmSource = null!;
    public AudioSource _sfxSource = null!;
    public AudioClip[] _sfx = [];
    public Image _muteBtn = null!;
    public Image _unmuteBtn = null!;

    /// <summary>UI layers drawn over the game's camera, hidden while the game shows.</summary>
    public UiLayer[] _coveredLayers = [];

    /// <summary>Draws the free spins' speeds and the losing symbols; tests seed it.</summary>
    public IRandomSource Random { get; set; } = SystemRandomSource.Current;

    /// <summary>Where the sound setting is kept.</summary>
    public IPreferences Preferences { get; set; } = Platform.Preferences.Current;

    private Phase _phase;
    private Action<Action<int, string?>>? _onRequestResult;
    private Action? _onResult;
    private Action? _onExit;
    private bool _available;
    private Slot[] _reels = [];
    /// <summary>
    /// Font size as the scene set it; Update scales from this value, so the pulse does not build up
    /// from frame to frame.
    /// </summary>
    private float _availableSize;
    private int _points = -1;
    private string? _symbol;
    /// <summary>
    /// Timeline of the fades and of the win and loss effects. Each reel has its own, so rolling
    /// reels do not make IsBusy() true.
    /// </summary>
    private readonly Animator _animator = new();
    private readonly Color[] _glowColours = new Color[4];
    private Vector4 _buttonColour;
    /// <summary>
    /// Visibility of each covered layer as it was before the game hid it, in the order of
    /// _coveredLayers.
    /// </summary>
    private bool[] _coveredVisible = [];

    public Phase CurrentPhase => _phase;

    public IReadOnlyList<Slot> Reels => _reels;

    public bool IsAvailable => _available;

    /// <summary>Points of the current play; -1 before its result.</summary>
    public int PlayPoints => _points;

    /// <summary>Plays the running effect on by the given seconds at once (window checks of a late frame).</summary>
    internal void AdvanceEffects(float seconds) => _animator.Step(seconds);

    /// <summary>True while an effect or the fade runs: taps and the exit wait for it.</summary>
    public bool IsBusy() => IsBusy(_animator);

    /// <summary>
    /// Builds a new array on each read; WinFX keeps one in a local so that its per-frame step does
    /// not.
    /// </summary>
    private SpriteRenderer[] Glows => [_glow0, _glow1, _glow2, _glow3];

    protected override void Awake()
    {
        Minigames.Register(this);
        // The game stays hidden until StartGame; the same active flag tells StartGame and OnExit
        // whether it is on screen.
        SceneObject.SetActive(false);
        _canvas.SetActive(true);
        _reels = _slotRects.Select(r => new Slot(r, _slotSize, _slotImages)).ToArray();
        _availableSize = _availableText.FontSize;
        // The win effect overwrites these colours, so the scene's own values are kept to scale
        // from.
        for (int i = 0; i < 4; i++)
            _glowColours[i] = Glows[i].Color;
        _buttonColour = _muteBtn.Color;
    }

    protected override void OnDestroy() => Minigames.Unregister(this);

    public string GetName() => Name;

    public void StartGame(Action<Action<int, string?>>? onRequestResult, Action? onResult, Action? onExit)
    {
        _onRequestResult = onRequestResult;
        _onResult = onResult;
        _onExit = onExit;
        // a play left unfinished by the last visit never carries over
        _phase = Phase.Ready;
        _points = -1;
        _symbol = null;
        _exitBtn.SetActive(true);
        // Passes the unchanged value again to bring the labels back in line, since a play hides
        // the available text without touching _available.
        SetAvailable(_available);
        _camera.Enabled = true;
        // Only when coming from hidden: if the game is already showing, the layers are already
        // off, and saving them again would record them as hidden and leave them so after the exit.
        if (!SceneObject.ActiveSelf)
        {
            _coveredVisible = _coveredLayers.Select(l => l.Visible).ToArray();
            foreach (var layer in _coveredLayers)
                layer.Visible = false;
        }
        SceneObject.SetActive(true);
        _loseText.Text = Player.UI.I18N.ToText(LoseKey);
        _bgmSource.Play();
        _loseText.SceneObject.SetActive(false);
        SetWinGameObjecsVisible(false);

        _fade.SceneObject.SetActive(true);
        _animator.Clear();
        Then(_animator, 0.5f, Animator.Easing.Linear, k => _fade.SetAlpha(1 - k));
        // EndTime is read after the fade was queued, so the cover is switched off at 0.5 s, once
        // it is fully transparent.
        _animator.AddEvent(null, _animator.EndTime, _ => _fade.SceneObject.SetActive(false));
        foreach (var reel in _reels)
            reel.Reset();
        // Only a stored 1 mutes; SetSound also sets the two buttons and writes the value back.
        SetSound(Preferences.GetInt(MuteKey) != 1);
    }

    public void Close() => OnExit();

    public void SetAvailable(bool available)
    {
        _available = available;
        _availableText.SceneObject.SetActive(available);
        _unavailableText.SceneObject.SetActive(!available);
    }

    /// <summary>
    /// Shows the user's balance, which is separate from _points, the winnings of the current play.
    /// </summary>
    public void SetPoints(int points) => _pointsText.Text = points.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        var clock = SceneObject.World.Host.Clock;
        float dt = clock.DeltaTime;
        // The sine moves the factor between 0.8 and 1.0, one pulse taking about 4.2 seconds.
        _availableText.FontSize = _availableSize * (0.9f + 0.1f * MathF.Sin(1.5f * (float)clock.Time));
        _animator.Step(dt);
        // Stopping is the one phase that moves on without a tap; it is polled each frame until the
        // last reel rests.
        if (_phase == Phase.Stopping)
            UpdatePhase();
        // Opposite signs turn the two pairs of glows against each other, at degrees per second
        // made independent of the frame rate by dt.
        Turn(_glow0, _glow2, 13.3f * dt);
        Turn(_glow1, _glow3, -17.1f * dt);
        foreach (var reel in _reels)
            reel.Update(dt);
        if (SceneObject.World.Host.Input.Back)
            OnExit();
    }

    private static void Turn(SpriteRenderer first, SpriteRenderer second, float degrees)
    {
        if (!first.SceneObject.ActiveSelf)
            return;
        first.Transform.LocalRotation += degrees;
        second.Transform.LocalRotation = first.Transform.LocalRotation;
    }

    /// <summary>A tap on the game's panel.</summary>
    public void OnInput() => UpdatePhase();

    /// <summary>
    /// Takes at most one step per call, and none while an effect runs. Waiting has no case here, so
    /// taps do nothing until OnPlayResult changes the phase.
    /// </summary>
    private void UpdatePhase()
    {
        if (IsBusy())
            return;
        switch (_phase)
        {
            case Phase.Ready:
                if (!_available || _onRequestResult is null || _onResult is null)
                    return;
                PlaySFX("click003");
                _phase = Phase.Waiting;
                _points = -1;
                _symbol = null;
                _exitBtn.SetActive(false);
                _availableText.SceneObject.SetActive(false);
                // Called last because the sink may be invoked at once, and OnPlayResult accepts an
                // answer only when the phase is already Waiting.
                _onRequestResult(OnPlayResult);
                break;
            case Phase.StopReel1:
            case Phase.StopReel2:
            case Phase.StopReel3:
                RollSlot(_phase - Phase.StopReel1);
                _phase++;
                break;
            case Phase.Stopping:
                // Checking the last reel is enough: every roll takes the same 1.6 seconds (1 + 0.2
                // + 0.4) and the last reel starts last.
                if (_reels.Length > 0 && _reels[^1].IsRolling())
                    return;
                _phase = Phase.Result;
                if (_points >= 1)
                    WinFX();
                else
                    LostFX();
                break;
            case Phase.Result:
                _phase = Phase.Ready;
                _exitBtn.SetActive(true);
                SetAvailable(_available);
                _loseText.SceneObject.SetActive(false);
                SetWinGameObjecsVisible(false);
                // The phase, button and labels are back to Ready before this runs, so the callback
                // may change the availability or open a dialog; IndividualDrama does both.
                _onResult?.Invoke();
                break;
        }
    }

    // The server's answer; a failed request (points below 0) gives the play back, so the game never waits for good.
    private void OnPlayResult(int points, string? symbol)
    {
        // Drops a second answer to the same play, or one that arrives after StartGame has put the
        // phase back to Ready.
        if (_phase != Phase.Waiting)
            return;
        if (points < 0)
        {
            _phase = Phase.Ready;
            _exitBtn.SetActive(true);
            SetAvailable(_available);
            return;
        }
        _phase = Phase.StopReel1;
        _points = points;
        _symbol = symbol;
        // Slightly different speeds, about 0.9 to 1.1 turns a second, let the reels drift apart
        // instead of moving as one.
        foreach (var reel in _reels)
            reel.Spin(Random.Range(0.9f, 1.1f));
    }

    /// <summary>
    /// Picks the symbol reel i stops on. A win puts the same symbol on all reels: the one named by
    /// _symbol, or else the first reel's random draw, copied from the reel before. A loss draws at
    /// random but never repeats the previous reel's symbol, so three equal ones cannot appear when
    /// there are at least two symbols.
    /// </summary>
    private void RollSlot(int i)
    {
        PlaySFX("click001");
        int count = _slotImages.Length;
        int prev = i > 0 ? _reels[i - 1].target : -1;
        if (i == 0 || prev == -1 || _points <= 0)
        {
            int index;
            // Without the count test a machine with a single symbol would redraw forever on the
            // second reel of a loss.
            do
                index = Random.Next(0, count);
            while (index == prev && count > 1);
            if (_points < 1)
            {
                _reels[i].RollTo(index, () => PlaySFX("click002"));
                return;
            }
            prev = index;
        }
        int win = prev;
        // IndexOf gives -1 for an unknown name, which leaves the copied or drawn symbol in place.
        if (_symbol is not null && Array.IndexOf(_slotNames, _symbol) is >= 0 and var named)
            win = named;
        _reels[i].RollTo(win, () => PlaySFX("click002"));
    }

    /// <summary>
    /// Times are seconds from the Clear. The last entry is at 15.3, so taps and exit are ignored
    /// until then; when one step is lengthened, the later ones must be moved by hand.
    /// </summary>
    private void WinFX()
    {
        _animator.Clear();
        var glows = Glows;
        At(0, () =>
        {
            PlaySFX("charge001");
            SetWinGameObjecsVisible(true);
        });
        _animator.AddLerp(null, 0, 3, Animator.Easing.BackOut, k =>
        {
            for (int i = 0; i < 4; i++)
                glows[i].Color = _glowColours[i] * k;
        });
        At(3, () =>
        {
            PlaySFX("win001");
            _chestClosed.SceneObject.SetActive(true);
        });
        _animator.AddLerp(null, 3, 2, Animator.Easing.ElasticOut, k => ScaleY(_chestClosed.Transform, k));
        At(5, () =>
        {
            _coins.SceneObject.SetActive(true);
            _coins.Play();
        });
        At(6, () => PlaySFX("coins001"));
        // The sine of 16π·k, taken as absolute, makes 16 small hops in four seconds, each up to
        // 1.1 times the height.
        _animator.AddLerp(null, 6, 4, k => ScaleY(_chestClosed.Transform, 1 + 0.1f * MathF.Abs(MathF.Sin(16 * MathF.PI * k))));
        // Squashes the closed chest to half height, exactly where the opened one starts at second
        // 11, so the swap does not jump.
        _animator.AddLerp(null, 10, 1, Animator.Easing.BackIn, k => ScaleY(_chestClosed.Transform, 1 - 0.5f * k));
        At(11, () =>
        {
            PlaySFX("chest001");
            _chestClosed.SceneObject.SetActive(false);
            _chestOpened.SceneObject.SetActive(true);
            // Set to zero before the label is shown, so the total of an earlier win does not flash
            // up.
            _winPoints.Text = PointsText(_points, 0);
            _winPoints.SceneObject.SetActive(true);
        });
        _animator.AddLerp(null, 11, 1, Animator.Easing.BackOut, k => ScaleY(_chestOpened.Transform, 0.5f + 0.5f * k));
        At(12, () => PlaySFX("coins001"));
        _animator.AddLerp(null, 12, 1.3f, k =>
        {
            _winPoints.Text = PointsText(_points, k);
            // One bump per point: a win of 5 swells the text five times during the count and ends
            // at normal height.
            ScaleY(_winPoints.Transform, 1 + 0.1f * MathF.Abs(MathF.Sin(_points * k * MathF.PI)));
        });
        _animator.AddLerp(null, 13.3f, 1, Animator.Easing.ExpoIn, k => ScaleY(_winPoints.Transform, 1 + 0.5f * k));
        At(14.3f, () => PlaySFX("click002"));
        _animator.AddLerp(null, 14.3f, 1, Animator.Easing.ExpoOut, k => ScaleY(_winPoints.Transform, 1.5f - 0.5f * k));
        At(15.3f, () =>
        {
            PlaySFX("win003");
            _stars.SetActive(true);
        });
    }

    private void LostFX()
    {
        _animator.Clear();
        At(0, () => _loseText.SceneObject.SetActive(true));
        // a turn about the vertical axis, seen edge-on at the start
        _animator.AddLerp(null, 0, 3, Animator.Easing.BackOut, k =>
        {
            var s = _loseText.Transform.LocalScale;
            // The width goes from cos 90° = 0 to cos 0° = 1. BackOut runs past 1, which reads as
            // turning slightly too far and back: k = 1.1 gives cos 9°, about 0.99.
            _loseText.Transform.LocalScale = s with { X = MathF.Cos((1 - k) * 90 * MathF.PI / 180) };
        });
    }

    /// <summary>The counted-up points: whole numbers, halves to the even one.</summary>
    internal static string PointsText(int points, float k) =>
        string.Format(CultureInfo.InvariantCulture, "{0} pts", (int)Math.Round((double)(points * k), MidpointRounding.ToEven));

    /// <summary>
    /// Switches between the dimmed win scene and the normal one. Chests, points and stars are
    /// hidden either way, because WinFX reveals them at their own times.
    /// </summary>
    private void SetWinGameObjecsVisible(bool on)
    {
        _bkg.Color = on ? new Color(0.7f, 0.7f, 0.7f, 1) : Color.White;
        // X, Y and Z are the colour channels; the alpha in W is left as it was.
        var dim = on ? _buttonColour with { X = _buttonColour.X * 0.7f, Y = _buttonColour.Y * 0.7f, Z = _buttonColour.Z * 0.7f } : _buttonColour;
        _muteBtn.Color = dim;
        _unmuteBtn.Color = dim;
        foreach (var glow in Glows)
            glow.SceneObject.SetActive(on);
        _chestClosed.SceneObject.SetActive(false);
        _chestOpened.SceneObject.SetActive(false);
        _winPoints.SceneObject.SetActive(false);
        _coins.SceneObject.SetActive(on);
        if (on)
            _coins.Stop();
        _stars.SetActive(false);
    }

    /// <summary>The exit button, the back key and <see cref="Close"/>: fades out unless an effect runs.</summary>
    public void OnExit()
    {
        // A refused request is dropped, not queued. This also makes a second call during the
        // fade-out harmless, so _onExit runs once per visit.
        if (IsBusy() || !SceneObject.ActiveSelf)
            return;
        _fade.SceneObject.SetActive(true);
        _animator.Clear();
        Then(_animator, 0.5f, Animator.Easing.Linear, k => _fade.SetAlpha(k));
        _animator.AddEvent(null, _animator.EndTime, _ =>
        {
            SceneObject.SetActive(false);
            _camera.Enabled = false;
            // Bounded by both arrays, as _coveredVisible is empty until the first StartGame.
            for (int i = 0; i < _coveredLayers.Length && i < _coveredVisible.Length; i++)
                _coveredLayers[i].Visible = _coveredVisible[i];
            // Comes last, so the caller takes over with the camera off and its layers restored.
            _onExit?.Invoke();
        });
    }

    public void OnMute() => SetSound(false);

    public void OnUnmute() => SetSound(true);

    private void SetSound(bool on)
    {
        _muteBtn.SceneObject.SetActive(on);
        _unmuteBtn.SceneObject.SetActive(!on);
        _bgmSource.Enabled = on;
        _sfxSource.Enabled = on;
        if (on)
            _bgmSource.Play();
        Preferences.SetInt(MuteKey, on ? 0 : 1);
        Preferences.Save();
    }

    private void PlaySFX(string name)
    {
        // Muting disables the source, so this one test silences every effect; a name without a
        // clip is skipped quietly.
        if (!_sfxSource.Enabled)
            return;
        if (_sfx.FirstOrDefault(c => c.Name == name) is { } clip)
            _sfxSource.PlayOneShot(clip);
    }

    private void At(float time, Action action) => _animator.AddEvent(null, time, _ => action());

    private static void ScaleY(Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };

    // Steps follow one another: each starts where everything scheduled so far ends.
    private static void Then(Animator animator, float duration, Animator.Easing easing, Action<float> step) =>
        animator.AddLerp(null, animator.EndTime, duration, easing, step);

    private static bool IsBusy(Animator animator) => animator.RemainingTime > 0;
}
