/*
 * Defines the value passed to notificationHandler.showNotification.
 */
using Shadeborn.Engine;

namespace Shadeborn.Game.Services;

/// <summary>Stand-in until the real pop-up component lands.</summary>
public sealed class notificationScript : Component
{
    /// <summary>
    /// As a struct it is copied on assignment, and default(NotificationData) bypasses the
    /// constructor, leaving heading and text null despite their non-nullable types.
    /// </summary>
    public struct NotificationData
    {
        public object? icon;
        public string heading;
        public string text;
        public float speed;
        public float duration;

        public NotificationData(object? icon, string heading, string text, float speed, float duration)
        {
            this.icon = icon;
            this.heading = heading;
            this.text = text;
            this.speed = speed;
            this.duration = duration;
        }
    }
}
