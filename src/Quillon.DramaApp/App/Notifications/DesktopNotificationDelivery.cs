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

    public void Deliver(LocalNotification n)
    {
        if (!_busReady || _bus is not { } bus)
        {
            _toast(n);
            return;
        }
        var queue = MainThread.Queue;
        _shown.TryGetValue(n.Id, out var replaces);
        _ = NotifyAsync(bus, n, replaces).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                queue.Post(() => _shown[n.Id] = t.Result);
            else
                queue.Post(() =>
                {
                    Log.Error("the desktop did not take notification " + n.Id + ": " + t.Exception?.GetBaseException().Message);
                    _toast(n);
                });
        }, TaskScheduler.Default);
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
        if (!_busReady || _bus is not { } bus || !_shown.Remove(id, out var shown))
            return;
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(shown);
        _ = bus.CallMethodAsync(writer.CreateMessage());
    }

    public void Dispose() => _bus?.Dispose();
}
