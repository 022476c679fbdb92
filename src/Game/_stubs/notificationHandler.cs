using Shadeborn.Engine;

namespace Shadeborn.Game.Services;

/// <summary>Stand-in until the notification service lands.</summary>
public class notificationHandler : Component
{
    public static notificationHandler? instance;
    public void showNotification(notificationScript.NotificationData notificationData) { _ = notificationData; }
}
