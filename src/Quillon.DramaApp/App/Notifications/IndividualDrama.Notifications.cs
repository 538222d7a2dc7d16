using Quillon.Platform;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class IndividualDrama
{
    public const int RefillNotification = 10001;
    public const int WeekReminder = 10002;
    public const int WeekSeconds = 604800;

    private void CreateNotifications()
    {
        var delivery = new DesktopNotificationDelivery(n => ToastUI.Current?.Show(n.Title, n.Text),
            Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
        var scheduler = new NotificationScheduler(AppFolders.Current.Data, clock, delivery);
        Notifications.Service = scheduler;
        Notifications.Clock = clock;
        scheduler.Start();
    }

    /// <summary>The free tickets' notification, that many seconds from now; below 1 an earlier one stays.</summary>
    public static void ScheduleRefillNotification(long seconds)
    {
        if (seconds < 1)
            return;
        Notifications.Cancel(RefillNotification);
        if (I18N.HasKey("TICKET_REFILL_TITLE") && I18N.HasKey("TICKET_REFILL_MESSAGE"))
            Notifications.Schedule(RefillNotification, I18N.ToText("TICKET_REFILL_TITLE"), I18N.ToText("TICKET_REFILL_MESSAGE"), seconds);
    }

    /// <summary>After every login: the reminder a week from now.</summary>
    public static void ScheduleWeekReminder()
    {
        Notifications.Cancel(WeekReminder);
        if (I18N.HasKey("REMIND_USER_IN_A_WEEK_TITLE") && I18N.HasKey("REMIND_USER_IN_A_WEEK"))
            Notifications.Schedule(WeekReminder, I18N.ToText("REMIND_USER_IN_A_WEEK_TITLE"), I18N.ToText("REMIND_USER_IN_A_WEEK"), WeekSeconds);
    }
}
