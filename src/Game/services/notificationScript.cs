using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Services;

/// <summary>One pop-up: fills its texts and icon from its record, then hides and ends itself in real time.</summary>
public sealed class notificationScript : Component
{
    /// <summary>What a pop-up shows. Copied into each pop-up, never shared.</summary>
    [DesignerRecord]
    public sealed class NotificationData
    {
        public Sprite? icon;
        public string heading;
        public string text;
        public float speed;
        public float duration;

        public NotificationData(Sprite? icon, string heading, string text, float speed, float duration)
        {
            ArgumentNullException.ThrowIfNull(heading);
            ArgumentNullException.ThrowIfNull(text);
            if (!float.IsFinite(speed) || speed < 0f)
                throw new ArgumentOutOfRangeException(nameof(speed), speed, $"Pop-up '{heading}': speed must be a finite number, 0 or more.");
            if (!float.IsFinite(duration) || duration < 0f)
                throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Pop-up '{heading}': duration must be a finite number of seconds, 0 or more.");
            this.icon = icon;
            this.heading = heading;
            this.text = text;
            this.speed = speed;
            this.duration = duration;
        }

        public NotificationData Copy() => (NotificationData)MemberwiseClone();
    }

    public const string SpeedParameter = "speed";
    public const string HideTrigger = "hide";

    public Text Heading = null!;
    public Text text = null!;
    public UiImage icon = null!;
    public AnimationStateMachine anim = null!;
    public Sprite? defaultIcon;
    public NotificationData notificationData = null!;

    // Placed in its column by the stack layout yet.
    internal bool stacked;

    public void show()
    {
        var d = notificationData;
        Heading.text = d.heading;
        text.text = d.text;
        if (d.icon == null) icon.SceneObject.SetActive(false);
        icon.sprite = d.icon;
        anim.SetFloat(SpeedParameter, d.speed);
        StartRoutine(hide());
    }

    /// <summary>Real-time waits, so pop-ups run out while the game clock is stopped too.</summary>
    public IEnumerator hide()
    {
        yield return new WaitRealSeconds(notificationData.duration);
        anim.SetTrigger(HideTrigger);
        yield return new WaitRealSeconds(notificationData.speed * 0.5f);
        World.Remove(SceneObject);
    }
}
