using System.Collections;
using System.Globalization;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A label counting down to a moment as hh:mm:ss; shown only while it counts.</summary>
public sealed class CountdownLabelUI : Component
{
    public Label _text = null!;

    /// <summary>Whole seconds of UTC now; replaceable so tests control time.</summary>
    public static Func<long> UtcNowSeconds { get; set; } = () => DateTime.UtcNow.Ticks / TimeSpan.TicksPerSecond;

    private long _endTime;
    private TaskHandle? _task;

    public Action? OnFinished { get; set; }

    public static CountdownLabelUI Build(SceneObject parent, string name, float size = 36)
    {
        var label = Ui.Label(parent, name, "", size);
        label.RaycastTarget = false;
        var counter = label.Node.AddComponent<CountdownLabelUI>();
        counter._text = label;
        label.Enabled = false;
        return counter;
    }

    public int Timer
    {
        set
        {
            _endTime = UtcNowSeconds() + value;
            UpdateTimer();
        }
    }

    public int TimeLeft => (int)Math.Clamp(_endTime - UtcNowSeconds(), int.MinValue, int.MaxValue);

    protected override void OnEnable() => UpdateTimer();

    public void UpdateTimer()
    {
        // built before its label is set, it has nothing to count yet
        if (_text is null || !SceneObject.ActiveInHierarchy)
            return;
        if (_task != null)
        {
            StopTask(_task);
            _task = null;
        }
        var left = TimeLeft;
        _text.Enabled = left > 0;
        if (left > 0)
            _task = StartTask(Count(left));
    }

    /// <summary>Hours, minutes and seconds of the time left; whole days are dropped.</summary>
    public static string Format(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    private IEnumerator Count(int left)
    {
        while (true)
        {
            if (left <= 0)
            {
                _text.Enabled = false;
                _task = null;
                OnFinished?.Invoke();
                yield break;
            }
            left = TimeLeft;
            _text.Text = Format(left);
            yield return new WaitSeconds(0.5);
        }
    }
}
