using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Services;

/// <summary>Stand-in until the notification service lands.</summary>
public class notificationScript : Component
{
    public class NotificationData
    {
        public Sprite? icon;
        public string heading;
        public string text;
        public float speed;
        public float duration;

        public NotificationData(Sprite? icon, string heading, string text, float speed, float duration)
        {
            this.icon = icon;
            this.heading = heading;
            this.text = text;
            this.speed = speed;
            this.duration = duration;
        }
    }
}
