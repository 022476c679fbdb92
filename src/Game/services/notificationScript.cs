using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Services;

/// <summary>
/// One pop-up: fills its texts and icon from its record, then hides and ends itself in real time.
/// A pop-up its handler keeps is switched off at its end, to be shown again with the next record.
/// </summary>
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
    // The handler that keeps this pop-up for the next one; null: the pop-up removes itself when it ends.
    internal notificationHandler? keeper;

    private enum Stage { Idle, Showing, Hiding }
    private Stage stage;
    private double stageEnds;

    public void show()
    {
        var d = notificationData;
        Heading.text = d.heading;
        text.text = d.text;
        icon.SceneObject.SetActive(d.icon != null);
        icon.sprite = d.icon;
        anim.SetFloat(SpeedParameter, d.speed);
        // Real time, so pop-ups run out while the game clock is stopped too.
        stage = Stage.Showing;
        stageEnds = World.RealTime + d.duration;
    }

    /// <summary>
    /// Readies a pop-up made ahead of need: its own record and its animation's bindings are made now,
    /// so the first time it is shown allocates nothing.
    /// </summary>
    internal void Ready()
    {
        notificationData ??= new NotificationData(null, "", "", 0f, 0f);
        anim.Prepare();
    }

    /// <summary>Fills this pop-up's own record from <paramref name="from"/>, so later changes to it do not show.</summary>
    internal void Take(NotificationData from)
    {
        if (notificationData == null) notificationData = from.Copy();
        else
        {
            notificationData.icon = from.icon;
            notificationData.heading = from.heading;
            notificationData.text = from.text;
            notificationData.speed = from.speed;
            notificationData.duration = from.duration;
        }
    }

    /// <summary>Hides after the record's duration and ends half its speed in seconds later, both in real time.</summary>
    protected override void OnFrame()
    {
        const double eps = 1e-9;
        if (stage == Stage.Idle || World.RealTime + eps < stageEnds) return;
        if (stage == Stage.Showing)
        {
            anim.SetTrigger(HideTrigger);
            stage = Stage.Hiding;
            stageEnds = World.RealTime + notificationData.speed * 0.5f;
            return;
        }
        stage = Stage.Idle;
        if (keeper != null) keeper.Release(this);
        else World.Remove(SceneObject);
    }
}
