/*
 * Tests scheduling, replacing, cancelling and restoring local notifications without a desktop or
 * real waiting. Calls go through the static Notifications to a NotificationScheduler, which keeps
 * its entries in a temporary folder and hands due ones to the recording Delivery. Time passes only
 * when a test advances the manual clock, and nothing is shown until DeliverDue is called. The
 * static service and clock are put back in Dispose.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Notifications;

/// <summary>Local notifications on the in-process scheduler with a clock of the test's own.</summary>
[Collection("static app state")]
public sealed class NotificationTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2030, 5, 1, 9, 0, 0, TimeSpan.Zero));
    private readonly Delivery _delivery = new();

    public NotificationTests()
    {
        Player.DramaApp.Notifications.Reset();
        Player.DramaApp.Notifications.Clock = _clock;
    }

    public void Dispose()
    {
        Player.DramaApp.Notifications.Service = null;
        Player.DramaApp.Notifications.Clock = TimeProvider.System;
        Player.DramaApp.Notifications.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// Each call builds a new scheduler on the same folder and makes it the current service, so a
    /// second call within a test acts as a restart of the app.
    /// </summary>
    private NotificationScheduler Scheduler()
    {
        var s = new NotificationScheduler(_dir.Path, _clock, _delivery);
        Player.DramaApp.Notifications.Service = s;
        return s;
    }

    [Fact]
    public void A_notification_shows_when_due_once_and_the_same_id_replaces_the_earlier_one()
    {
        var s = Scheduler();
        Player.DramaApp.Notifications.Schedule(10001, "Tickets", "first", 600);
        Player.DramaApp.Notifications.Schedule(10001, "Tickets", "second", 300);
        Assert.Equal([(10001, "Tickets", _clock.GetUtcNow().AddSeconds(300))], s.Waiting);
        // At 299 of 300 seconds nothing may show; one second later the entry is due exactly on its
        // time. The doubled DeliverDue proves that it is removed once shown.
        _clock.Advance(TimeSpan.FromSeconds(299));
        s.DeliverDue();
        Assert.Empty(_delivery.Shown);
        _clock.Advance(TimeSpan.FromSeconds(1));
        s.DeliverDue();
        s.DeliverDue();
        var shown = Assert.Single(_delivery.Shown);
        Assert.Equal(("second", "notification_small", "notification", Player.DramaApp.Notifications.Colour), (shown.Text, shown.SmallIcon, shown.LargeIcon, shown.Colour));
        Assert.Empty(s.Waiting);
    }

    [Fact]
    public void Cancelling_removes_a_waiting_one_and_an_unknown_id_changes_and_logs_nothing()
    {
        var s = Scheduler();
        Player.DramaApp.Notifications.Schedule(10002, "See you", "in a week", IndividualDrama.WeekSeconds);
        using var log = Log.Capture();
        Player.DramaApp.Notifications.Cancel(4242);
        Assert.Empty(log.Lines);
        Player.DramaApp.Notifications.Cancel(10002);
        Assert.Empty(s.Waiting);
        // The unknown id is passed on to the delivery as well: the scheduler no longer lists a
        // notification already shown, yet it may have to be withdrawn.
        Assert.Equal([4242, 10002], _delivery.Withdrawn);
    }

    [Fact]
    public void Waiting_notifications_outlive_a_restart_and_one_due_meanwhile_shows_at_the_next_start()
    {
        Scheduler();
        Player.DramaApp.Notifications.Schedule(10001, "Tickets", "full", 60);
        Player.DramaApp.Notifications.Schedule(10002, "See you", "week", IndividualDrama.WeekSeconds);

        _clock.Advance(TimeSpan.FromMinutes(5));
        var again = Scheduler();
        // Loading neither delivers nor drops the overdue entry, though its 60 seconds ended four
        // minutes ago. It waits for DeliverDue.
        Assert.Equal(2, again.Waiting.Count);
        again.DeliverDue();
        Assert.Equal(["full"], _delivery.Shown.Select(n => n.Text));
        // A third scheduler reads the folder again, which shows that the delivered entry was
        // removed from storage and not just from memory.
        Assert.Equal([10002], Scheduler().Waiting.Select(w => w.Id));
    }

    [Fact]
    public void A_service_error_is_logged_and_goes_no_further()
    {
        Player.DramaApp.Notifications.Service = new Failing();
        using var log = Log.Capture();
        Player.DramaApp.Notifications.Schedule(1, "t", "x", 5);
        Player.DramaApp.Notifications.Cancel(1);
        // Schedule registers the channel first and stops at that error, so "no send" is absent
        // from the log.
        Assert.Equal(["no channel", "no cancel"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_refill_notification_needs_both_texts_and_a_time_ahead()
    {
        var s = Scheduler();
        Player.UI.I18N.SetI18N(new Dictionary<string, string> { ["TICKET_REFILL_TITLE"] = "Tickets refilled" });
        try
        {
            IndividualDrama.ScheduleRefillNotification(100);
            // The message text is still missing here, so nothing is scheduled, although title and
            // time are valid.
            Assert.Empty(s.Waiting);
            Player.UI.I18N.SetI18N(new Dictionary<string, string> { ["TICKET_REFILL_TITLE"] = "Tickets refilled", ["TICKET_REFILL_MESSAGE"] = "Full!" });
            IndividualDrama.ScheduleRefillNotification(100);
            IndividualDrama.ScheduleRefillNotification(0);
            // The later call with 0 seconds neither adds an entry nor replaces the one due in 100
            // seconds.
            Assert.Equal([(IndividualDrama.RefillNotification, "Tickets refilled", _clock.GetUtcNow().AddSeconds(100))], s.Waiting);
        }
        finally
        {
            Player.UI.I18N.Reset();
        }
    }

    private sealed class Delivery : INotificationDelivery
    {
        public List<LocalNotification> Shown { get; } = [];
        public List<int> Withdrawn { get; } = [];

        public void Deliver(LocalNotification notification) => Shown.Add(notification);

        public void Withdraw(int id) => Withdrawn.Add(id);
    }

    private sealed class Failing : INotificationService
    {
        public void RegisterChannel(string id, string name, string description) => throw new InvalidOperationException("no channel");

        public void Send(LocalNotification notification) => throw new InvalidOperationException("no send");

        public void Cancel(int id) => throw new InvalidOperationException("no cancel");
    }
}
