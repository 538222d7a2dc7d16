namespace Quillon.Player.Skeletal.Spine;

/// <summary>One animation playing on a track: its time, speed, looping and the mix from the entry it replaced.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, Animation animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Multiplies the state's delta for this entry; 0 holds it where it is.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Seconds over which this entry takes over from the one it replaced; 0 takes over at once.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>Seconds played, not wrapped.</summary>
    public float TrackTime { get; set; }

    /// <summary>The entry this one is mixing from, none once the mix is over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    internal float LastTrackTime = -1;

    /// <summary>The time in the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (Loop)
                return d > 0 ? TrackTime % d : 0;
            return Math.Min(TrackTime, d);
        }
    }

    /// <summary>How far the mix has come, 0 to 1.</summary>
    public float Mix => MixDuration <= 0 ? 1 : Math.Min(1, MixTime / MixDuration);

    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    public override string ToString() => $"{TrackIndex}: {Animation.Name}";
}

/// <summary>
/// Plays animations on tracks over a skeleton. Each frame the tracks are applied in order over what the skeleton
/// holds: the lowest over the setup pose, each higher one over the result. A new entry on a busy track mixes from
/// the old one over its mix duration, linearly.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<Event> _events = new();

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Multiplies every delta.</summary>
    public float TimeScale { get; set; } = 1;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    /// <summary>An entry starts (set on its track).</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>An entry reached the end of its animation (each lap when looping).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>An entry stopped being applied (replaced and mixed out, or cleared).</summary>
    public event Action<TrackEntry>? End;

    /// <summary>A keyed event fired.</summary>
    public event Action<TrackEntry, Event>? Event;

    /// <summary>True while some track holds an entry.</summary>
    public bool HasEntries => _tracks.Exists(e => e is not null);

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    public TrackEntry SetAnimation(int track, string name, bool loop) =>
        SetAnimation(track, Data.FindAnimation(name) ?? throw new ArgumentException($"Animation not found: {name}"), loop);

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (track < 0)
            throw new ArgumentOutOfRangeException(nameof(track), track, "track index must be 0 or more");
        while (_tracks.Count <= track)
            _tracks.Add(null);
        var entry = new TrackEntry(track, animation, loop);
        var old = _tracks[track];
        if (old is not null)
        {
            // An entry still mixing in hands over its own source: only the last two take part.
            if (old.MixingFrom is { } older)
            {
                old.MixingFrom = null;
                End?.Invoke(older);
            }
            entry.MixingFrom = old;
        }
        _tracks[track] = entry;
        Start?.Invoke(entry);
        return entry;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
            ClearTrack(i);
        _tracks.Clear();
    }

    public void ClearTrack(int track)
    {
        if (GetCurrent(track) is not { } e)
            return;
        _tracks[track] = null;
        if (e.MixingFrom is { } from)
            End?.Invoke(from);
        End?.Invoke(e);
    }

    /// <summary>Advances every entry by delta seconds (scaled by the state's and the entry's time scale).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        foreach (var e in _tracks)
        {
            if (e is null)
                continue;
            Advance(e, delta);
            if (e.MixingFrom is { } from)
            {
                e.MixTime += delta;
                if (e.MixTime >= e.MixDuration)
                {
                    e.MixingFrom = null;
                    End?.Invoke(from);
                }
                else
                    Advance(from, delta);
            }
        }
    }

    private void Advance(TrackEntry e, float delta)
    {
        var before = e.TrackTime;
        e.TrackTime += delta * e.TimeScale;
        var d = e.Animation.Duration;
        if (d <= 0 || e.TrackTime <= before)
            return;
        var completed = e.Loop ? MathF.Floor(e.TrackTime / d) > MathF.Floor(before / d) : before < d && e.TrackTime >= d;
        if (completed)
            Complete?.Invoke(e);
    }

    /// <summary>Poses the skeleton by every track; bones and slots no animation keys are left as they are.</summary>
    public void Apply(Skeleton skeleton)
    {
        foreach (var e in _tracks)
        {
            if (e is null)
                continue;
            _events.Clear();
            if (e.MixingFrom is { } from)
            {
                ApplyMixingOut(skeleton, from, e);
                ApplyEntry(skeleton, e, new ApplyContext { Alpha = e.Mix }, _events);
            }
            else
                ApplyEntry(skeleton, e, new ApplyContext { Alpha = 1 }, _events);
            foreach (var ev in _events)
                Event?.Invoke(e, ev);
        }
    }

    // The old entry is applied first: what the new one also keys fully (the new one then mixes from it), the
    // rest fading towards what lies beneath as the mix advances. Its attachment and draw order keys stop at once.
    private static void ApplyMixingOut(Skeleton skeleton, TrackEntry from, TrackEntry to) =>
        ApplyEntry(skeleton, from, new ApplyContext { Alpha = 1 - to.Mix, MixingOut = true, Held = to.Animation.PropertyIds }, null);

    private static void ApplyEntry(Skeleton skeleton, TrackEntry e, in ApplyContext context, List<Event>? events)
    {
        e.Animation.Apply(skeleton, e.LastTrackTime, e.TrackTime, e.Loop, events, context);
        e.LastTrackTime = e.TrackTime;
    }
}
