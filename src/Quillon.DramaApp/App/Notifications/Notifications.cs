using System.Numerics;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>A local notification as the application hands it to the platform's service.</summary>
public sealed record LocalNotification(int Id, string Title, string Text, string SmallIcon, string LargeIcon, Vector4 Colour, DateTimeOffset FireTime, string Channel);

/// <summary>The platform's local-notification service.</summary>
public interface INotificationService
{
    void RegisterChannel(string id, string name, string description);

    /// <summary>Shows the notification at its fire time; one with the same id replaces the earlier one.</summary>
    void Send(LocalNotification notification);

    void Cancel(int id);
}

/// <summary>Schedules and cancels the application's local notifications; errors of the service are only logged.</summary>
public static class Notifications
{
    public const string ChannelId = "default";
    public const string ChannelName = "Game";
    public const string ChannelDescription = " ";
    public static readonly Vector4 Colour = new(0, 0.86f, 1, 1);

    private static bool s_channel;

    /// <summary>The service in use; none drops every call.</summary>
    public static INotificationService? Service { get; set; }

    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static void Schedule(int id, string title, string text, long seconds)
    {
        if (Service is not { } service)
            return;
        try
        {
            if (!s_channel)
            {
                service.RegisterChannel(ChannelId, ChannelName, ChannelDescription);
                s_channel = true;
            }
            service.Send(new LocalNotification(id, title, text, "notification_small", "notification", Colour,
                Clock.GetLocalNow().AddSeconds(seconds), ChannelId));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
    }

    public static void Cancel(int id)
    {
        try
        {
            Service?.Cancel(id);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Forgets the channel (tests).</summary>
    internal static void Reset() => s_channel = false;
}
