namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>
/// Plays an armature's animations. Several states may run at once while one fades in and the others fade out;
/// their poses mix by weight, and whatever weight is missing up to 1 is the rest pose.
/// </summary>
public sealed class Animation
{
    private readonly Armature _armature;
    private readonly List<AnimationState> _states = new();

    internal Animation(Armature armature) => _armature = armature;

    public IEnumerable<string> AnimationNames => _armature.Data.Animations.Select(a => a.Name);

    /// <summary>Running states, oldest first.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The state started last.</summary>
    public AnimationState? LastState => _states.Count > 0 ? _states[^1] : null;

    public bool HasAnimation(string? name) => _armature.Data.GetAnimation(name) != null;

    /// <summary>Starts an animation at once, replacing every state; playTimes below 0 takes the data's, 0 loops.</summary>
    public AnimationState? Play(string? name, int playTimes = -1) => FadeIn(name, 0, playTimes);

    /// <summary>
    /// Starts an animation that reaches full weight after fadeTime seconds while every other state fades out
    /// over the same time. fadeTime below 0 takes the data's fade-in time (none when it gives none).
    /// </summary>
    public AnimationState? FadeIn(string? name, float fadeTime, int playTimes = -1)
    {
        if (_armature.Data.GetAnimation(name) is not { } data)
            return null;
        if (!float.IsFinite(fadeTime) || fadeTime < 0)
            fadeTime = Math.Max(0, data.FadeInTime);
        if (fadeTime <= 0)
            _states.Clear();
        else
        {
            foreach (var s in _states)
                s.FadeOut(fadeTime);
        }
        var state = new AnimationState(data, playTimes < 0 ? data.PlayTimes : playTimes, fadeTime, _armature);
        _states.Add(state);
        return state;
    }

    /// <summary>Stops the named state, or every state: they keep their pose and time.</summary>
    public void Stop(string? name = null)
    {
        foreach (var s in _states)
        {
            if (name is null || s.Name == name)
                s.IsPlaying = false;
        }
    }

    internal void Clear() => _states.Clear();

    internal void Advance(float dt)
    {
        foreach (var s in _states)
            s.Advance(dt);
        _states.RemoveAll(s => s.IsFadedOut);
    }

    /// <summary>Writes the mixed pose of every state into the bones and slots.</summary>
    internal void Apply()
    {
        var bones = _armature.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            float x = 0, y = 0, r = 0, k = 0, sx = 0, sy = 0, total = 0;
            foreach (var s in _states)
            {
                var w = s.Weight;
                if (w <= 0)
                    continue;
                var p = s.BonePose(bone.Name);
                x += p.X * w;
                y += p.Y * w;
                r += p.Rotation * w;
                k += p.Skew * w;
                sx += p.ScaleX * w;
                sy += p.ScaleY * w;
                total += w;
            }
            if (total > 1)
            {
                (x, y, r, k, sx, sy) = (x / total, y / total, r / total, k / total, sx / total, sy / total);
                total = 1;
            }
            var rest = 1 - total;
            bone.AnimationPose = new DbTransform { X = x, Y = y, Rotation = r, Skew = k, ScaleX = sx + rest, ScaleY = sy + rest };
        }

        var slots = _armature.Slots;
        AnimationState? strongestOrder = null;
        foreach (var s in _states)
        {
            s.ApplyDisplayKeys();
            if (s.Data.ZOrder != null && s.Weight > 0 && (strongestOrder is null || s.Weight >= strongestOrder.Weight))
                strongestOrder = s;
        }
        _armature.SetDrawOrder(strongestOrder?.DrawOrder());
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var c = default(DbColor);
            var total = 0f;
            foreach (var s in _states)
            {
                var w = s.Weight;
                if (w > 0)
                {
                    Add(ref c, s.SlotColor(slot), w);
                    total += w;
                }
            }
            if (total > 1)
                c = DbColor.Lerp(default, c, 1 / total);
            else
                Add(ref c, slot.Data.Color, 1 - total);
            slot.Color = c;
            ApplyDeform(slot);
        }
    }

    private void ApplyDeform(Slot slot)
    {
        foreach (var display in slot.Displays)
        {
            if (display?.Deform is not { } deform)
                continue;
            Array.Clear(deform);
            var total = 0f;
            foreach (var s in _states)
            {
                if (s.Weight > 0 && s.AddDeform(slot.Name, display.Data.Name, deform, s.Weight))
                    total += s.Weight;
            }
            if (total > 1)
            {
                for (var i = 0; i < deform.Length; i++)
                    deform[i] /= total;
            }
        }
    }

    private static void Add(ref DbColor sum, in DbColor c, float w)
    {
        sum.AlphaMultiplier += c.AlphaMultiplier * w;
        sum.RedMultiplier += c.RedMultiplier * w;
        sum.GreenMultiplier += c.GreenMultiplier * w;
        sum.BlueMultiplier += c.BlueMultiplier * w;
        sum.AlphaOffset += c.AlphaOffset * w;
        sum.RedOffset += c.RedOffset * w;
        sum.GreenOffset += c.GreenOffset * w;
        sum.BlueOffset += c.BlueOffset * w;
    }
}

/// <summary>
/// One playing animation: its time, how many times it has played, and its weight while fading in or out.
/// Display keys act only when the play head enters another key (or the same key on a new loop), so a display
/// set from outside stays until the animation next switches that slot.
/// </summary>
public sealed class AnimationState
{
    private readonly Armature _armature;
    private readonly (int Loop, int Key)[] _displayKeys;
    private float _total;
    private float _fadeTime, _fadeElapsed, _fadeFrom, _fadeTo;

    internal AnimationState(AnimationData data, int playTimes, float fadeTime, Armature armature)
    {
        Data = data;
        PlayTimes = Math.Max(0, playTimes);
        _armature = armature;
        _displayKeys = Enumerable.Repeat((-1, -1), armature.Slots.Count).ToArray();
        _fadeTime = fadeTime;
        _fadeFrom = fadeTime > 0 ? 0 : 1;
        _fadeTo = 1;
        Weight = _fadeFrom;
    }

    public AnimationData Data { get; }

    public string Name => Data.Name;

    /// <summary>How many times it plays; 0 loops for ever.</summary>
    public int PlayTimes { get; }

    /// <summary>Seconds of one play.</summary>
    public float Duration => Data.Duration;

    public bool IsPlaying { get; set; } = true;

    /// <summary>Mixing weight, 0..1.</summary>
    public float Weight { get; private set; }

    public bool IsFadingOut { get; private set; }

    internal bool IsFadedOut => IsFadingOut && _fadeElapsed >= _fadeTime;

    public bool IsCompleted => PlayTimes > 0 && _total >= PlayTimes * Duration;

    /// <summary>Completed plays.</summary>
    public int CurrentPlayTimes => Duration <= 0 ? (IsCompleted ? PlayTimes : 0) : Math.Min((int)(_total / Duration), PlayTimes > 0 ? PlayTimes : int.MaxValue);

    /// <summary>The time within the current play, 0..duration; setting it moves there without passing what lies between.</summary>
    public float CurrentTime
    {
        get
        {
            if (Duration <= 0)
                return 0;
            if (IsCompleted)
                return Duration;
            return _total - CurrentPlayTimes * Duration;
        }
        set
        {
            if (!float.IsFinite(value))
                return;
            var play = CurrentPlayTimes;
            if (PlayTimes > 0)
                play = Math.Min(play, PlayTimes - 1);
            _total = play * Duration + Math.Clamp(value, 0, Duration);
        }
    }

    internal void FadeOut(float time)
    {
        if (IsFadingOut)
            return;
        IsFadingOut = true;
        _fadeFrom = Weight;
        _fadeTo = 0;
        _fadeTime = time;
        _fadeElapsed = 0;
    }

    internal void Advance(float dt)
    {
        if (dt > 0 && IsPlaying && !IsCompleted)
        {
            _total += dt;
            if (PlayTimes > 0)
                _total = Math.Min(_total, PlayTimes * Duration);
        }
        if (_fadeTime > 0 && _fadeElapsed < _fadeTime)
        {
            _fadeElapsed = Math.Min(_fadeTime, _fadeElapsed + Math.Max(0, dt));
            Weight = _fadeFrom + (_fadeTo - _fadeFrom) * (_fadeElapsed / _fadeTime);
        }
        else if (IsFadingOut)
            Weight = 0;
    }

    private float FrameTime => CurrentTime * Data.FrameRate;

    /// <summary>This state's pose of a bone relative to rest (the rest pose itself when it does not move the bone).</summary>
    internal DbTransform BonePose(string bone)
    {
        var pose = DbTransform.Identity;
        if (!Data.Bones.TryGetValue(bone, out var t))
            return pose;
        var time = FrameTime;
        if (t.Translate != null)
        {
            var (a, b, p) = t.Translate.Sample(time);
            pose.X = a.Value.X + (b.Value.X - a.Value.X) * p;
            pose.Y = a.Value.Y + (b.Value.Y - a.Value.Y) * p;
        }
        if (t.Rotate != null)
        {
            var (a, b, p) = t.Rotate.Sample(time);
            pose.Rotation = a.Value.Rotation + (a.Value.RotationTarget - a.Value.Rotation) * p;
            pose.Skew = a.Value.Skew + (b.Value.Skew - a.Value.Skew) * p;
        }
        if (t.Scale != null)
        {
            var (a, b, p) = t.Scale.Sample(time);
            pose.ScaleX = a.Value.X + (b.Value.X - a.Value.X) * p;
            pose.ScaleY = a.Value.Y + (b.Value.Y - a.Value.Y) * p;
        }
        return pose;
    }

    internal DbColor SlotColor(Slot slot)
    {
        if (!Data.Slots.TryGetValue(slot.Name, out var t) || t.Color is null)
            return slot.Data.Color;
        var (a, b, p) = t.Color.Sample(FrameTime);
        return DbColor.Lerp(a.Value, b.Value, p);
    }

    /// <summary>Sets the display of every slot whose display key the play head has just entered.</summary>
    internal void ApplyDisplayKeys()
    {
        if (Data.Slots.Count == 0)
            return;
        var time = FrameTime;
        var loop = CurrentPlayTimes;
        var slots = _armature.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            if (!Data.Slots.TryGetValue(slots[i].Name, out var t) || t.Display is null)
                continue;
            var key = t.Display.IndexAt(time);
            if (_displayKeys[i] == (loop, key))
                continue;
            _displayKeys[i] = (loop, key);
            slots[i].DisplayIndex = t.Display.Frames[key].Value;
        }
    }

    internal int[]? DrawOrder() => Data.ZOrder?.Frames[Data.ZOrder.IndexAt(FrameTime)].Value;

    internal bool AddDeform(string slot, string display, float[] into, float weight)
    {
        var found = false;
        foreach (var d in Data.Deforms)
        {
            if (d.Slot != slot || d.Display != display)
                continue;
            var (a, b, p) = d.Frames.Sample(FrameTime);
            var n = Math.Min(into.Length, a.Value.Length);
            for (var i = 0; i < n; i++)
                into[i] += (a.Value[i] + (b.Value[i] - a.Value[i]) * p) * weight;
            found = true;
            break;
        }
        return found;
    }

    public override string ToString() => $"AnimationState({Name} {CurrentTime:0.###}/{Duration:0.###} w {Weight:0.##})";
}
