namespace Quillon.Player.DramaApp;

/// <summary>
/// Notifications the app asks the system to show later, by id. The desktop keeps them only while the
/// player runs (there is no system scheduler to hand them to), so the default only remembers them.
/// </summary>
public interface ILocalNotifications
{
    void Schedule(int id, double seconds, string title, string text);

    void Cancel(int id);
}

public sealed class LocalNotifications : ILocalNotifications
{
    public const int TicketRefill = 10001;
    public const int Reminder = 10002;

    private readonly Dictionary<int, (double Seconds, string Title, string Text)> _scheduled = new();

    public static ILocalNotifications Current { get; set; } = new LocalNotifications();

    public IReadOnlyDictionary<int, (double Seconds, string Title, string Text)> Scheduled => _scheduled;

    public void Schedule(int id, double seconds, string title, string text) => _scheduled[id] = (seconds, title, text);

    public void Cancel(int id) => _scheduled.Remove(id);
}
