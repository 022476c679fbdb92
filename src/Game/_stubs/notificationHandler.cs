using Shadeborn.Engine;

namespace Shadeborn.Game.Services;

/// <summary>Stand-in until the real notification service lands.</summary>
public sealed class notificationHandler : Component
{
    public static notificationHandler? instance;

    public void showNotification(notificationScript.NotificationData notificationData) { }
}
