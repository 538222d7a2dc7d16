using Quillon.Platform;
using Tmds.DBus.Protocol;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Delivers through the desktop's notification service on the session bus when it has one, else through the
/// in-window toast. The bus is looked at once, off the main thread; until it answers, the toast serves.
/// </summary>
public sealed class DesktopNotificationDelivery : INotificationDelivery, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly Action<LocalNotification> _toast;
    private readonly Dictionary<int, uint> _shown = [];
    private readonly Dictionary<int, int> _sending = [];
    private readonly HashSet<int> _withdrawn = [];
    private DBusConnection? _bus;
    private volatile bool _busReady;

    public DesktopNotificationDelivery(Action<LocalNotification> toast, string? sessionAddress)
    {
        _toast = toast;
        Lookup = string.IsNullOrEmpty(sessionAddress) ? Task.CompletedTask : ConnectAsync(sessionAddress);
    }

    /// <summary>Completes once the session bus has been looked at, whatever it answered.</summary>
    public Task Lookup { get; }

    /// <summary>True once the session bus has answered with its notification service.</summary>
    public bool UsesBus => _busReady;

    private async Task ConnectAsync(string address)
    {
        try
        {
            var bus = new DBusConnection(address);
            await bus.ConnectAsync();
            var names = await bus.ListServicesAsync();
            var activatable = await bus.ListActivatableServicesAsync();
            if (!names.Contains(Service) && !activatable.Contains(Service))
            {
                bus.Dispose();
                Log.Info("no desktop notification service on the session bus: notifications show in the window");
                return;
            }
            _bus = bus;
            _busReady = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("the session bus is not available (" + e.Message + "): notifications show in the window");
        }
    }

    /// <summary>The desktop's id of a notification it has taken, or 0.</summary>
    public uint DesktopId(int id) => _shown.GetValueOrDefault(id);

    /// <summary>A notification of this id is on its way to the desktop, which has not answered yet.</summary>
    public bool IsSending(int id) => _sending.ContainsKey(id);

    public void Deliver(LocalNotification n)
    {
        if (!_busReady || _bus is not { } bus)
        {
            _toast(n);
            return;
        }
        var queue = MainThread.Queue;
        _shown.TryGetValue(n.Id, out var replaces);
        _sending[n.Id] = _sending.GetValueOrDefault(n.Id) + 1;
        _ = NotifyAsync(bus, n, replaces).ContinueWith(t => queue.Post(() =>
        {
            var withdrawn = _withdrawn.Contains(n.Id);
            if (--_sending[n.Id] == 0)
            {
                _sending.Remove(n.Id);
                _withdrawn.Remove(n.Id);
            }
            if (!t.IsCompletedSuccessfully)
            {
                Log.Error("the desktop did not take notification " + n.Id + ": " + t.Exception?.GetBaseException().Message);
                if (!withdrawn)
                    _toast(n);
            }
            else if (withdrawn)
            {
                // cancelled while the desktop was taking it: it must not stay on screen
                Close(bus, t.Result);
            }
            else
            {
                _shown[n.Id] = t.Result;
            }
        }), TaskScheduler.Default);
    }

    private static Task<uint> NotifyAsync(DBusConnection bus, LocalNotification n, uint replaces)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString("Quillon");
        writer.WriteUInt32(replaces);
        writer.WriteString(n.LargeIcon);
        writer.WriteString(n.Title);
        writer.WriteString(n.Text);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return bus.CallMethodAsync(writer.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    public void Withdraw(int id)
    {
        if (!_busReady || _bus is not { } bus)
            return;
        if (_sending.ContainsKey(id))
            _withdrawn.Add(id);
        if (_shown.Remove(id, out var shown))
            Close(bus, shown);
    }

    private static void Close(DBusConnection bus, uint shown)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(shown);
        _ = bus.CallMethodAsync(writer.CreateMessage());
    }

    public void Dispose() => _bus?.Dispose();
}
