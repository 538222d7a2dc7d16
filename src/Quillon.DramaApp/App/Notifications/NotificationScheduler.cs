using System.Collections;
using System.Text.Json;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>Shows one due notification to the user.</summary>
public interface INotificationDelivery
{
    void Deliver(LocalNotification notification);

    /// <summary>Takes a delivered notification away again, when the desktop can.</summary>
    void Withdraw(int id);
}

/// <summary>
/// The desktop's local-notification service: notifications wait in the application, are written to a file so
/// they outlive a restart, and are delivered when due while the player runs (one that fell due while it was
/// closed is delivered at the next start).
/// </summary>
public sealed class NotificationScheduler : INotificationService
{
    public const string FileName = "notifications.json";

    private readonly string _path;
    private readonly TimeProvider _clock;
    private readonly INotificationDelivery _delivery;
    private readonly List<Entry> _waiting;
    private readonly HashSet<string> _channels = [];

    public NotificationScheduler(string folder, TimeProvider clock, INotificationDelivery delivery)
    {
        _path = Path.Combine(folder, FileName);
        _clock = clock;
        _delivery = delivery;
        _waiting = Read();
    }

    /// <summary>The notifications that wait, earliest first.</summary>
    public IReadOnlyList<(int Id, string Title, DateTimeOffset FireTime)> Waiting =>
        _waiting.OrderBy(e => e.FireUnixMs).Select(e => (e.Id, e.Title, DateTimeOffset.FromUnixTimeMilliseconds(e.FireUnixMs))).ToList();

    /// <summary>Polls once a second on the task host.</summary>
    public TaskHandle Start() => TaskHost.Start(Poll());

    private IEnumerator Poll()
    {
        while (true)
        {
            DeliverDue();
            yield return new WaitSeconds(1);
        }
    }

    public void RegisterChannel(string id, string name, string description) => _channels.Add(id);

    public void Send(LocalNotification n)
    {
        if (!_channels.Contains(n.Channel))
            throw new InvalidOperationException($"notification {n.Id}: channel \"{n.Channel}\" is not registered");
        _waiting.RemoveAll(e => e.Id == n.Id);
        _waiting.Add(new Entry { Id = n.Id, Title = n.Title, Text = n.Text, Channel = n.Channel, FireUnixMs = n.FireTime.ToUnixTimeMilliseconds() });
        Write();
    }

    public void Cancel(int id)
    {
        if (_waiting.RemoveAll(e => e.Id == id) > 0)
            Write();
        _delivery.Withdraw(id);
    }

    /// <summary>Delivers every notification whose time has come, once.</summary>
    public void DeliverDue()
    {
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        var due = _waiting.Where(e => e.FireUnixMs <= now).OrderBy(e => e.FireUnixMs).ToList();
        if (due.Count == 0)
            return;
        _waiting.RemoveAll(due.Contains);
        Write();
        foreach (var e in due)
        {
            try
            {
                _delivery.Deliver(new LocalNotification(e.Id, e.Title, e.Text, "notification_small", "notification", Notifications.Colour,
                    DateTimeOffset.FromUnixTimeMilliseconds(e.FireUnixMs), e.Channel));
            }
            catch (Exception x) when (x is not OutOfMemoryException)
            {
                Log.Error($"notification {e.Id} could not be shown: {x.Message}");
            }
        }
    }

    private sealed class Entry
    {
        public int Id { get; set; }
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string Channel { get; set; } = Notifications.ChannelId;
        public long FireUnixMs { get; set; }
    }

    private List<Entry> Read()
    {
        try
        {
            return File.Exists(_path) ? JsonSerializer.Deserialize<List<Entry>>(File.ReadAllBytes(_path)) ?? [] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{_path}: the scheduled notifications cannot be read ({e.Message}); none are kept");
            return [];
        }
    }

    private void Write()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var tmp = _path + ".tmp";
            File.WriteAllBytes(tmp, JsonSerializer.SerializeToUtf8Bytes(_waiting));
            File.Move(tmp, _path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{_path}: the scheduled notifications cannot be written: {e.Message}");
        }
    }
}
