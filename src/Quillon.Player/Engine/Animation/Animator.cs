using System.Buffers;

namespace Quillon.Player;

/// <summary>
/// The millisecond timeline a prepared command state runs on: labelled events and interpolations in sections,
/// stepped once per frame and jumped to labels. Main thread only.
/// </summary>
public partial class Animator
{
    // The float just below 1000 (bits 0x4479FFFF): stored scripts were timed with this truncating product,
    // so 1 s is 999 ms and 0.5 s is 499 ms.
    private const float MillisecondsPerSecond = 999.99994f;

    // Queued jumps that keep jumping on (a script loop without a wait) must not grow without end.
    private const int MaxChainedJumps = 1000;

    private readonly List<Section> _sections = new();
    private int _currentSection;
    private int _playHead;
    private bool _refresh;
    private bool _jumping;
    private bool _hasQueuedLabel;
    private string? _queuedLabel;

    // Changes whenever the play head is moved by something other than the running fire (a jump or a clear),
    // which ends that fire.
    private int _generation;

    // The fire in progress on the current section, so a jump from one of its callbacks can tell
    // which labels the fire has already passed.
    private bool _fireActive;
    private int _fireFrom;
    private int _fireTo;
    private int _fireIndex;
    private int _fireGeneration;

    /// <summary>A new timeline with one empty section at 0.</summary>
    public Animator()
    {
        Reset();
    }

    /// <summary>A new timeline whose conditional events are decided by the given evaluator.</summary>
    public Animator(Func<string, bool>? conditionEvaluator)
        : this()
    {
        ConditionEvaluator = conditionEvaluator;
    }

    /// <summary>Told of every event just before its callback runs; the engine uses it to follow a replay.</summary>
    internal Action<AnimationEvent>? BeforeEvent { get; set; }

    /// <summary>Decides the conditions of conditional events when they fire; without one a conditional event never runs.</summary>
    public Func<string, bool>? ConditionEvaluator { get; set; }

    /// <summary>The sections in order; never empty.</summary>
    public IReadOnlyList<Section> Sections => _sections;

    /// <summary>The index of the section being played.</summary>
    public int CurrentSection => _currentSection;

    /// <summary>The play head in milliseconds.</summary>
    public int PlayHead => _playHead;

    /// <summary>The end of the current section in seconds.</summary>
    public float EndTime => ToSeconds(_sections[_currentSection].End);

    /// <summary>The seconds from the play head to the end of the current section.</summary>
    public float RemainingTime
    {
        get
        {
            float end = ToSeconds(_sections[_currentSection].End);
            float head = _playHead < 1 ? 0f : ToSeconds(_playHead);
            return MathF.Abs(end - head);
        }
    }

    /// <summary>Seconds to whole milliseconds, by the timeline's truncating rule.</summary>
    public static int ToMilliseconds(float seconds)
    {
        float product = seconds * MillisecondsPerSecond;
        // The conversion of the original runtime gives -2^31 for every value it cannot represent,
        // positive infinity included; a plain cast here would saturate instead.
        if (!(product >= -2147483648f && product < 2147483648f))
        {
            return int.MinValue;
        }
        return (int)product;
    }

    /// <summary>Milliseconds to seconds.</summary>
    public static float ToSeconds(int milliseconds) => milliseconds * 0.001f;

    /// <summary>Back to the constructed state: one empty section at 0, play head 0, the next step firing from the start.</summary>
    public void Clear()
    {
        Reset();
        _generation++;
    }

    private void Reset()
    {
        _sections.Clear();
        _sections.Add(new Section(0));
        _currentSection = 0;
        _playHead = 0;
        _refresh = true;
        _jumping = false;
        _hasQueuedLabel = false;
        _queuedLabel = null;
    }

    /// <summary>Starts a new section at the end of the last one; later additions go into it.</summary>
    public void AddSection()
    {
        _sections.Add(new Section(_sections[^1].End));
    }

    /// <summary>Adds an event to the last section; one earlier than the section's start is dropped.</summary>
    public void AddEvent(string? id, float time, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddEventAt(id, ToMilliseconds(time), callback);
    }

    /// <summary>As <see cref="AddEvent(string?, float, Action{float})"/>; a non-empty condition is evaluated when the event fires and must hold for the callback to run.</summary>
    public void AddEvent(string? id, string? condition, float time, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (string.IsNullOrEmpty(condition))
        {
            AddEvent(id, time, callback);
            return;
        }
        AddEvent(id, time, lateness =>
        {
            if (ConditionEvaluator?.Invoke(condition) == true)
            {
                callback(lateness);
            }
        });
    }

    /// <summary>Adds an interpolation fed with its linear progress; one shorter than 1 ms is an event fed 1.</summary>
    public void AddLerp(string? id, float time, float duration, Action<float> callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int d = ToMilliseconds(duration);
        if (d < 1)
        {
            AddEventAt(id, ToMilliseconds(time), _ => callback(1f));
            return;
        }
        int start = ToMilliseconds(time);
        int end = unchecked(start + d);
        Section last = _sections[^1];
        last.End = Math.Max(last.End, end);
        last.Insert(new AnimationEventLerp(id, start, end, 0.001f / duration, order, callback));
    }

    /// <summary>Adds an interpolation fed with the curve of its progress.</summary>
    public void AddLerp(string? id, float time, float duration, Easing easing, Action<float> callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddLerp(id, time, duration, easing == Easing.Linear ? callback : p => callback(Ease(easing, p)), order);
    }

    private void AddEventAt(string? id, int time, Action<float> callback)
    {
        Section last = _sections[^1];
        if (time < last.Start)
        {
            // Never silent: a dropped event is a command that does nothing, or a label a jump cannot reach.
            Quillon.Platform.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Animator: event '{id}' at {time} ms lies before its section's start at {last.Start} ms and is dropped"));
            return;
        }
        last.End = Math.Max(last.End, time);
        last.Insert(new AnimationEvent(id, time, callback));
    }

    /// <summary>True when any section holds an event with that label.</summary>
    public bool HasEvent(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }
        return Find(id, out _, out _, out _);
    }

    /// <summary>Advances the play head by the frame's seconds, stopping at the end of the current section.</summary>
    public void Step(float deltaSeconds)
    {
        int d = ToMilliseconds(deltaSeconds);
        int n = unchecked(_playHead + d);
        int e = _sections[_currentSection].End;
        if (_refresh)
        {
            // Cleared first: a jump made by one of the callbacks must not fire the section from the start again.
            _refresh = false;
            Fire(-1, Math.Max(0, Math.Min(n, e)));
        }
        else if (n <= e)
        {
            Fire(_playHead, n);
        }
        else if (_playHead < e)
        {
            Fire(_playHead, e);
        }
    }

    /// <summary>Moves the play head to the end of the current section, firing everything on the way; true when it moved forward.</summary>
    public bool SkipToSectionEnd()
    {
        int e = _sections[_currentSection].End;
        if (_refresh)
        {
            _refresh = false;
            Fire(-1, e);
            return true;
        }
        if (_playHead != e)
        {
            bool forward = _playHead < e;
            Fire(_playHead, e);
            return forward;
        }
        return false;
    }

    /// <summary>
    /// Moves the play head to the first event labelled <paramref name="label"/>, firing what lies on the way,
    /// or to the start when the label is null. A jump asked for by a callback of a running jump is queued.
    /// </summary>
    public void Jump(string? label, bool playing)
    {
        if (_jumping)
        {
            _queuedLabel = label;
            _hasQueuedLabel = true;
            return;
        }
        for (int chain = 0; ; chain++)
        {
            _jumping = true;
            _hasQueuedLabel = false;
            _queuedLabel = null;
            try
            {
                JumpOnce(label, playing);
            }
            catch (Exception ex)
            {
                Quillon.Platform.Log.Error($"Animator: jump to '{label}' failed: {ex}");
                _jumping = false;
                _hasQueuedLabel = false;
                _queuedLabel = null;
                return;
            }
            _jumping = false;
            if (!_hasQueuedLabel || string.Equals(_queuedLabel, label, StringComparison.Ordinal))
            {
                _hasQueuedLabel = false;
                _queuedLabel = null;
                return;
            }
            if (chain >= MaxChainedJumps)
            {
                Quillon.Platform.Log.Warning($"Animator: more than {MaxChainedJumps} chained jumps without a wait, stopped before '{_queuedLabel}'");
                _hasQueuedLabel = false;
                _queuedLabel = null;
                return;
            }
            label = _queuedLabel;
        }
    }

    private void JumpOnce(string? label, bool playing)
    {
        int generation = _generation;
        if (label == null)
        {
            _currentSection = 0;
            Section first = _sections[0];
            FireDirect(first, -1, 0, playing ? first.events.Count : Math.Min(1, first.events.Count));
            _generation++;
            return;
        }

        if (!Find(label, out int k, out int i, out int t))
        {
            return;
        }

        int from;
        if (k == _currentSection && playing && IsAhead(i, t))
        {
            // Playing reaches it.
            return;
        }
        if (_currentSection < k)
        {
            Section current = _sections[_currentSection];
            if (_fireActive && _fireGeneration == _generation)
            {
                // Asked for by a callback of a fire in progress: finish from where that fire got to,
                // so nothing it already fed fires twice.
                Fire(_fireFrom, current.End, _fireIndex, _fireTo);
            }
            else if (_refresh)
            {
                _refresh = false;
                Fire(-1, current.End);
            }
            else if (_playHead < current.End)
            {
                Fire(_playHead, current.End);
            }
            if (generation != _generation)
            {
                return;
            }
            from = _currentSection + 1;
        }
        else
        {
            _currentSection = 0;
            from = 0;
        }

        for (int j = from; j <= k; j++)
        {
            Section section = _sections[j];
            int count = j == k && !playing ? i + 1 : section.events.Count;
            if (!FireDirect(section, section.Start - 1, t, count, generation))
            {
                return;
            }
        }
        _playHead = t;
        _currentSection = k;
        _generation++;
    }

    // Whether the label at index i, time t of the current section is still to be passed by playing.
    private bool IsAhead(int i, int t)
    {
        if (_fireActive && _fireGeneration == _generation)
        {
            return t > _fireTo || (t > _fireFrom && i > _fireIndex);
        }
        return _refresh || t > _playHead;
    }

    private bool Find(string label, out int section, out int index, out int time)
    {
        for (int s = 0; s < _sections.Count; s++)
        {
            List<AnimationEvent> events = _sections[s].events;
            for (int i = 0; i < events.Count; i++)
            {
                if (events[i].HasLabel(label))
                {
                    section = s;
                    index = i;
                    time = events[i].Time;
                    return true;
                }
            }
        }
        section = index = time = 0;
        return false;
    }

    // Fires the range (from, to] on the current section: every event in list order, then the ordered
    // interpolations again at 'to', then the play head moves to 'to'. A jump or clear made by a callback
    // ends the fire where it is, so the play head it set stands.
    // Events up to splitIndex have already been fed up to splitFrom by an interrupted fire, so they
    // take that as the start of their range.
    private void Fire(int from, int to, int splitIndex = -1, int splitFrom = 0)
    {
        Section section = _sections[_currentSection];
        int count = section.events.Count;
        AnimationEvent[] snapshot = ArrayPool<AnimationEvent>.Shared.Rent(Math.Max(count, 1));
        section.events.CopyTo(snapshot);

        bool savedActive = _fireActive;
        int savedFrom = _fireFrom, savedTo = _fireTo, savedIndex = _fireIndex, savedGeneration = _fireGeneration;
        int generation = _generation;
        _fireActive = true;
        _fireFrom = from;
        _fireTo = to;
        _fireGeneration = generation;
        int ordered = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                _fireIndex = i;
                AnimationEvent e = snapshot[i];
                FireEvent(e, i <= splitIndex ? splitFrom : from, to);
                if (generation != _generation)
                {
                    return;
                }
                if (e is AnimationEventLerp { Order: >= 1 })
                {
                    // Compact the ordered interpolations to the front of the snapshot, behind the cursor.
                    snapshot[ordered++] = e;
                }
            }

            // Stable insertion sort by order; there are few of them.
            for (int a = 1; a < ordered; a++)
            {
                var item = (AnimationEventLerp)snapshot[a];
                int b = a - 1;
                while (b >= 0 && ((AnimationEventLerp)snapshot[b]).Order > item.Order)
                {
                    snapshot[b + 1] = snapshot[b];
                    b--;
                }
                snapshot[b + 1] = item;
            }
            _fireIndex = count;
            for (int a = 0; a < ordered; a++)
            {
                FireEvent(snapshot[a], to, to);
                if (generation != _generation)
                {
                    return;
                }
            }
            _playHead = to;
        }
        finally
        {
            _fireActive = savedActive;
            _fireFrom = savedFrom;
            _fireTo = savedTo;
            _fireIndex = savedIndex;
            _fireGeneration = savedGeneration;
            Array.Clear(snapshot, 0, count);
            ArrayPool<AnimationEvent>.Shared.Return(snapshot);
        }
    }

    // Fires the first 'count' events of a section with the range, in list order, without the ordered pass.
    // False when a clear of the timeline ended it.
    private bool FireDirect(Section section, int from, int to, int count, int generation = -1)
    {
        if (generation == -1)
        {
            generation = _generation;
        }
        if (count == 0)
        {
            return true;
        }
        AnimationEvent[] snapshot = ArrayPool<AnimationEvent>.Shared.Rent(count);
        section.events.CopyTo(0, snapshot, 0, count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                FireEvent(snapshot[i], from, to);
                if (generation != _generation)
                {
                    return false;
                }
            }
            return true;
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<AnimationEvent>.Shared.Return(snapshot);
        }
    }

    private void FireEvent(AnimationEvent e, int from, int to)
    {
        float value;
        if (e is AnimationEventLerp lerp)
        {
            if (lerp.Time > to || lerp.End < from)
            {
                return;
            }
            value = lerp.ProgressAt(to);
        }
        else
        {
            if (e.Time <= from || e.Time > to)
            {
                return;
            }
            value = (to - e.Time) * 0.001f;
        }
        try
        {
            BeforeEvent?.Invoke(e);
            e.Callback(value);
        }
        catch (Exception ex)
        {
            // One failing command must not stop the others of the frame.
            Quillon.Platform.Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Animator: callback of event '{e.Id}' at {e.Time} ms failed: {ex}"));
        }
    }
}
