namespace Quillon.Player.Skeletal.Spine;

/// <summary>A named set of timelines.</summary>
public sealed class Animation
{
    public Animation(string name, List<Timeline> timelines, float duration)
    {
        Name = name;
        Timelines = timelines;
        Duration = duration;
        foreach (var t in timelines)
        {
            foreach (var p in t.Properties)
                PropertyIds.Add(p);
        }
    }

    public string Name { get; }
    public List<Timeline> Timelines { get; }
    public float Duration { get; }

    /// <summary>Every property some timeline keys.</summary>
    public HashSet<long> PropertyIds { get; } = new();

    public bool HasProperty(long id) => PropertyIds.Contains(id);

    /// <summary>
    /// Poses the skeleton at time (wrapped into the animation when looping); events whose keys the play head
    /// passed since lastTime are added to events.
    /// </summary>
    public void Apply(Skeleton skeleton, float lastTime, float time, bool loop, List<Event>? events, in ApplyContext context)
    {
        if (loop && Duration > 0)
        {
            var wraps = MathF.Floor(time / Duration) != MathF.Floor(lastTime / Duration) && lastTime >= 0;
            var t = time % Duration;
            var last = lastTime < 0 ? lastTime : lastTime % Duration;
            if (wraps)
            {
                // Events before the end of the lap that just ended, then those of the new lap.
                foreach (var tl in Timelines)
                {
                    if (tl is EventTimeline)
                    {
                        tl.Apply(skeleton, last, Duration, events, context);
                        tl.Apply(skeleton, -1, t, events, context);
                    }
                    else
                        tl.Apply(skeleton, last, t, null, context);
                }
                return;
            }
            time = t;
            lastTime = last;
        }
        else
        {
            time = Math.Min(time, Duration);
            lastTime = Math.Min(lastTime, Duration);
        }
        foreach (var tl in Timelines)
            tl.Apply(skeleton, lastTime, time, events, context);
    }

    public override string ToString() => Name;
}
