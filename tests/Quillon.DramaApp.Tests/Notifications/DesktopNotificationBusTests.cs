/*
 * Runs the desktop notification delivery against a real D-Bus daemon started for the test, with
 * FakeNotificationService answering in the desktop's place. A test starts the fake first if it
 * wants one, then calls Start to wire delivery, scheduler and static Notifications together, and
 * waits for the bus lookup before sending anything. Due pushes a notification through the
 * scheduler, and Until steps the host until the asynchronous answer has arrived. The fake records
 * requests in concurrent queues, because the bus handler and the test may run on different
 * threads.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Tmds.DBus.Protocol;

namespace Quillon.DramaApp.Tests.Notifications;

/// <summary>
/// Notifications through the desktop's notification service, on a private session bus of the test's own with a
/// small notification service registered on it; without the service, or when it refuses, the toast shows them.
/// </summary>
[Collection("static app state")]
public sealed class DesktopNotificationBusTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2030, 5, 1, 9, 0, 0, TimeSpan.Zero));
    private readonly HeadlessHost _host = new(64, 64);
    private readonly PrivateBus _bus = new();
    /// <summary>
    /// Receives what the delivery shows in the window instead of on the desktop; an empty list
    /// means that the fallback was not used.
    /// </summary>
    private readonly List<LocalNotification> _toasts = [];

    public DesktopNotificationBusTests() => Player.DramaApp.Notifications.Reset();

    /// <summary>
    /// The static service and clock are restored before the host and the bus go away, so later
    /// tests do not meet a scheduler bound to this test's clock and folder.
    /// </summary>
    public void Dispose()
    {
        Player.DramaApp.Notifications.Service = null;
        Player.DramaApp.Notifications.Clock = TimeProvider.System;
        Player.DramaApp.Notifications.Reset();
        _host.Dispose();
        _bus.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Polls with real time, since the manual clock does not move by itself. Each round steps the
    /// host so that its frame work continues, and the short sleep leaves time for the bus. After 20
    /// seconds the test fails and names the missing condition.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
                throw new Xunit.Sdk.XunitException("not reached: " + what);
            _host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The caller disposes the delivery. Any fake service must already be on the bus, because the
    /// new delivery looks for it in the background.
    /// </summary>
    private (DesktopNotificationDelivery, NotificationScheduler) Start()
    {
        var delivery = new DesktopNotificationDelivery(_toasts.Add, _bus.Address);
        var scheduler = new NotificationScheduler(_dir.Path, _clock, delivery);
        Player.DramaApp.Notifications.Service = scheduler;
        Player.DramaApp.Notifications.Clock = _clock;
        return (delivery, scheduler);
    }

    /// <summary>
    /// Schedules 60 seconds ahead and moves the clock 61, so the notification is one second overdue
    /// when DeliverDue is called by hand.
    /// </summary>
    private void Due(NotificationScheduler scheduler, int id, string text)
    {
        Player.DramaApp.Notifications.Schedule(id, "Free tickets", text, 60);
        _clock.Advance(TimeSpan.FromSeconds(61));
        scheduler.DeliverDue();
    }

    [BusFact]
    public void The_desktop_shows_a_due_notification_the_same_id_replaces_it_and_cancelling_closes_it()
    {
        using var service = FakeNotificationService.Start(_bus.Address);
        var (delivery, scheduler) = Start();
        using (delivery)
        {
            Until(() => delivery.UsesBus, "the bus with its notification service");

            Due(scheduler, 10001, "Your tickets are back.");
            // DesktopId is 0 until the desktop's reply is known, and again after a close.
            Until(() => delivery.DesktopId(10001) != 0, "the desktop's id");
            var first = Assert.Single(service.Notified);
            // Replaces is 0 for a new notification, and an expiry of -1 leaves the display time to
            // the desktop.
            Assert.Equal(("Quillon", 0u, "Free tickets", "Your tickets are back.", -1), (first.App, first.Replaces, first.Summary, first.Body, first.Expire));
            Assert.Empty(first.Actions);
            var shown = delivery.DesktopId(10001);

            // shown again under the same id: the desktop replaces its notification instead of adding one
            Due(scheduler, 10001, "Still waiting for you.");
            // The fake records a request before it replies, so the count alone can reach 2 while
            // the answer is still on its way. IsSending covers that gap.
            Until(() => service.Notified.Count == 2 && !delivery.IsSending(10001), "the second notification");
            Assert.Equal((shown, "Still waiting for you."), (service.Notified.Last().Replaces, service.Notified.Last().Body));
            Assert.Equal(shown, delivery.DesktopId(10001));

            Player.DramaApp.Notifications.Cancel(10001);
            Until(() => !service.Closed.IsEmpty, "the close");
            Assert.Equal([shown], service.Closed);
            Assert.Equal(0u, delivery.DesktopId(10001));
            // cancelling again asks the desktop for nothing
            Player.DramaApp.Notifications.Cancel(10001);
            // A few frames give a mistaken second close request the chance to show up before the
            // count is checked.
            _host.Step(5);
            Assert.Single(service.Closed);

            // cancelled before the desktop has answered: closed as soon as its id is known, never left on screen
            Due(scheduler, 10002, "See you soon.");
            Player.DramaApp.Notifications.Cancel(10002);
            Until(() => service.Closed.Count == 2, "the close of the notification on its way");
            // Given now holds 41, 41, 42 and Closed holds 41, 42, so the last entries match only
            // if the late id was the one closed.
            Assert.Equal(service.Given.Last(), service.Closed.Last());
            Assert.Equal(0u, delivery.DesktopId(10002));
            Assert.Empty(_toasts);
        }
    }

    [BusTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_service_or_when_it_refuses_the_notification_shows_in_the_window(bool refusing)
    {
        using var log = Log.Capture();
        using var service = refusing ? FakeNotificationService.Start(_bus.Address, refuse: true) : null;
        var (delivery, scheduler) = Start();
        using (delivery)
        {
            // Waits for the lookup itself, because UsesBus stays false when no service is found
            // and could not signal the end.
            Until(() => delivery.Lookup.IsCompleted, "the bus looked at");
            // A refusing service still owns its name on the bus, so the delivery chooses the bus
            // and learns of the refusal only from the reply.
            Assert.Equal(refusing, delivery.UsesBus);

            Due(scheduler, 10002, "See you soon.");
            Until(() => _toasts.Count == 1, "the toast");
            Assert.Equal((10002, "See you soon."), (_toasts[0].Id, _toasts[0].Text));
            Assert.Equal(refusing, log.Contains("the desktop did not take notification 10002"));
            // The refused request is counted too, since the fake records it before refusing.
            // Without a service there is no queue, and the count falls back to 0.
            Assert.Equal(refusing ? 1 : 0, service?.Notified.Count ?? 0);
        }
    }

    /// <summary>A session bus daemon of its own, ended with the test.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process? _daemon;

        public PrivateBus()
        {
            // Leaves the address empty and no process to end; the tests that need the bus are
            // skipped under the same condition.
            if (!BusFactAttribute.HasDaemon)
                return;
            // The daemon prints its address on standard output, and --nofork keeps it as this
            // direct child, so that Dispose can kill it.
            _daemon = Process.Start(new ProcessStartInfo("dbus-daemon", "--session --print-address --nofork")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            })!;
            // Standard error is redirected and must be drained, or a full pipe could block the
            // daemon.
            _daemon.ErrorDataReceived += (_, _) => { };
            _daemon.BeginErrorReadLine();
            // Blocks until the daemon has printed its address; null means that its output ended
            // without one.
            Address = _daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        }

        public string Address { get; } = "";

        public void Dispose()
        {
            if (_daemon is null)
                return;
            if (!_daemon.HasExited)
                _daemon.Kill();
            _daemon.WaitForExit(5000);
            _daemon.Dispose();
        }
    }

    /// <summary>
    /// The arguments of a Notify call in wire order, except the hints, which come before Expire and
    /// are dropped.
    /// </summary>
    private sealed record Notify(string App, uint Replaces, string Icon, string Summary, string Body, string[] Actions, int Expire);

    /// <summary>The desktop's notification service as far as the player uses it: Notify and CloseNotification.</summary>
    private sealed class FakeNotificationService : IPathMethodHandler, IDisposable
    {
        private const string Name = "org.freedesktop.Notifications";
        private readonly DBusConnection _connection;
        private readonly bool _refuse;
        private uint _next;

        private FakeNotificationService(DBusConnection connection, bool refuse)
        {
            _connection = connection;
            _refuse = refuse;
        }

        public ConcurrentQueue<Notify> Notified { get; } = new();

        public ConcurrentQueue<uint> Closed { get; } = new();

        /// <summary>The ids handed out, in order.</summary>
        public ConcurrentQueue<uint> Given { get; } = new();

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        /// <summary>
        /// The handler is added before the name is requested, so whoever sees the name on the bus
        /// also finds its methods answered.
        /// </summary>
        public static FakeNotificationService Start(string address, bool refuse = false)
        {
            var connection = new DBusConnection(address);
            connection.ConnectAsync().GetAwaiter().GetResult();
            var service = new FakeNotificationService(connection, refuse);
            connection.AddMethodHandler(service);
            connection.RequestNameAsync(Name).GetAwaiter().GetResult();
            return service;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != Name)
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                    // C# evaluates the arguments from left to right, which keeps these reads in
                    // the order of the message body. Reordering them would misread it.
                    var n = new Notify(reader.ReadString(), reader.ReadUInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString(),
                        reader.ReadArrayOfString(), ReadHintsThenExpire(ref reader));
                    Notified.Enqueue(n);
                    if (_refuse)
                    {
                        context.ReplyError("org.freedesktop.DBus.Error.Failed", "notifications are switched off");
                        break;
                    }
                    using (var writer = context.CreateReplyWriter("u"))
                    {
                        // A replacement keeps its id, as a desktop does. New ones count from 41:
                        // the first gives 1 + 40, the next 42.
                        var id = n.Replaces != 0 ? n.Replaces : ++_next + 40;
                        Given.Enqueue(id);
                        writer.WriteUInt32(id);
                        context.Reply(writer.CreateMessage());
                    }
                    break;
                case "CloseNotification":
                    Closed.Enqueue(reader.ReadUInt32());
                    using (var writer = context.CreateReplyWriter(null))
                        context.Reply(writer.CreateMessage());
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }

        /// <summary>
        /// The reader only moves forward, so the hints have to be read and discarded to get to the
        /// expiry after them.
        /// </summary>
        private static int ReadHintsThenExpire(ref Reader reader)
        {
            reader.ReadDictionaryOfStringToVariantValue();
            return reader.ReadInt32();
        }

        public void Dispose() => _connection.Dispose();
    }
}

/// <summary>A test that needs dbus-daemon (the Debian package dbus-daemon) to start a session bus of its own.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    /// <summary>
    /// Evaluated once per process. Empty PATH entries are passed over, since combining them would
    /// look in the current directory.
    /// </summary>
    public static bool HasDaemon { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Any(d => d.Length > 0 && File.Exists(System.IO.Path.Combine(d, "dbus-daemon")));

    public BusFactAttribute()
    {
        if (!HasDaemon)
            Skip = "needs dbus-daemon on PATH (Debian package dbus-daemon)";
    }
}

/// <summary>
/// The theory counterpart of BusFactAttribute, sharing its single PATH lookup so that both kinds of
/// test skip together.
/// </summary>
public sealed class BusTheoryAttribute : TheoryAttribute
{
    public BusTheoryAttribute()
    {
        if (!BusFactAttribute.HasDaemon)
            Skip = "needs dbus-daemon on PATH (Debian package dbus-daemon)";
    }
}
