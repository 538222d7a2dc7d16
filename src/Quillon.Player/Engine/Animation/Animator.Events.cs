namespace Quillon.Player;

public partial class Animator
{
    /// <summary>A callback at a time on the timeline; its id, when not empty, is a jump label.</summary>
    public class AnimationEvent
    {
        internal AnimationEvent(string? id, int time, Action<float> callback)
        {
            Id = id;
            Time = time;
            Callback = callback;
        }

        /// <summary>The label; null or empty for an unlabelled event.</summary>
        public string? Id { get; }

        /// <summary>Milliseconds on the timeline (the start, for an interpolation).</summary>
        public int Time { get; }

        /// <summary>Takes the lateness in seconds, or the progress of an interpolation.</summary>
        public Action<float> Callback { get; }

        internal bool HasLabel(string label) => !string.IsNullOrEmpty(Id) && string.Equals(Id, label, StringComparison.Ordinal);
    }

    /// <summary>A callback fed with a progress from 0 to 1 while the play head crosses its range.</summary>
    public sealed class AnimationEventLerp : AnimationEvent
    {
        internal AnimationEventLerp(string? id, int time, int end, float inverseDuration, int order, Action<float> callback)
            : base(id, time, callback)
        {
            End = end;
            InverseDuration = inverseDuration;
            Order = order;
        }

        /// <summary>Milliseconds where the interpolation ends.</summary>
        public int End { get; }

        /// <summary>0.001 divided by the duration in seconds.</summary>
        public float InverseDuration { get; }

        /// <summary>Orders of 1 and above are fed a second time after every other event of a step, higher orders last.</summary>
        public int Order { get; }

        internal float ProgressAt(int to)
        {
            // The duration was truncated to whole milliseconds while the inverse keeps the exact one,
            // so the linear progress alone would stop just short of 1 at the end.
            if (to >= End)
            {
                return 1f;
            }
            return Math.Clamp((to - Time) * InverseDuration, 0f, 1f);
        }
    }

    /// <summary>A stretch of the timeline that playing does not leave without a jump.</summary>
    public sealed class Section
    {
        internal readonly List<AnimationEvent> events = new();

        internal Section(int start)
        {
            Start = start;
        }

        /// <summary>The events in time order; equal times keep the order they were added in.</summary>
        public IReadOnlyList<AnimationEvent> Events => events;

        /// <summary>Milliseconds; earlier events are not accepted.</summary>
        public int Start { get; }

        /// <summary>The largest event time or interpolation end added, 0 while empty.</summary>
        public int End { get; internal set; }

        internal void Insert(AnimationEvent e)
        {
            // Upper bound: after every event of the same or an earlier time.
            int lo = 0, hi = events.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (events[mid].Time <= e.Time)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            events.Insert(lo, e);
        }
    }
}
