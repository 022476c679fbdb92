using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.DayNight;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The HUD clock, top right: the sun by day (glowing red in the burning hours) or the moon by night,
/// and the time as hours and minutes. The texts of every minute are made once, so the clock
/// allocates nothing as it runs.
/// </summary>
public sealed class DayClock : Component
{
    public const string ObjectName = "DayClock", IconName = "DayClockIcon", TextName = "DayClockText";
    public static readonly Color SunColor = Color.FromHex("#FFD34D");
    public static readonly Color BurningSunColor = Color.FromHex("#FF5A2A");
    public static readonly Color MoonColor = Color.FromHex("#C9D6FF");

    private static readonly Lazy<string[]> Times = new(() =>
    {
        var t = new string[(int)LightManager.MinutesPerDay];
        for (int m = 0; m < t.Length; m++) t[m] = $"{m / 60:00}:{m % 60:00}";
        return t;
    });

    public LightManager? lightManager;
    public Image icon = null!;
    public Text label = null!;

    private int shownMinute = -1;

    /// <summary>"HH:MM" of a time of day in game minutes.</summary>
    public static string Format(float minutes) => Times.Value[MinuteOf(minutes)];

    private static int MinuteOf(float minutes)
    {
        int m = (int)MathF.Floor(float.IsFinite(minutes) ? minutes : 0f) % (int)LightManager.MinutesPerDay;
        return m < 0 ? m + (int)LightManager.MinutesPerDay : m;
    }

    protected override void OnLateFrame()
    {
        if (!lightManager.Exists()) return;
        float now = lightManager!.TimeOfDay;
        int minute = MinuteOf(now);
        if (minute == shownMinute) return;
        shownMinute = minute;
        label.text = Times.Value[minute];
        bool day = LightManager.IsDaytime(now);
        icon.sprite = day ? DaySprites.Sun : DaySprites.Moon;
        icon.color = !day ? MoonColor : SunlightEffect.IsBurningMinute(now) ? BurningSunColor : SunColor;
    }

    /// <summary>The clock widget on the gameplay panel, reading <paramref name="lightManager"/>.</summary>
    public static DayClock Create(SceneObject panel, LightManager lightManager)
    {
        // Top right, left of the map and pause buttons and level with them; the chapter's objective has the top centre.
        var root = panel.CreateWidget(ObjectName, UiBuild.UpperRight, new Vector2(-292f, -47f), new Vector2(236f, 76f));
        // Under the windows that open over the HUD.
        root.Transform.SetSiblingIndex(0);
        root.AddComponent<Image>(i =>
        {
            i.sprite = SpriteFactory.RoundedRect(236, 76, 38f);
            i.color = GameplayHudBuilder.ButtonColor;
            i.raycastTarget = false;
        });
        var iconObject = root.CreateWidget(IconName, UiBuild.MiddleLeft, new Vector2(16f, 0f), new Vector2(58f, 58f));
        var image = iconObject.AddComponent<Image>(i => { i.sprite = DaySprites.Sun; i.color = SunColor; i.raycastTarget = false; i.preserveAspect = true; });
        var textObject = root.CreateWidget(TextName, UiBuild.MiddleRight, new Vector2(-18f, 0f), new Vector2(150f, 64f));
        var text = textObject.AddComponent<Text>(t =>
        {
            t.text = Format(lightManager.TimeOfDay);
            t.fontSize = 44;
            t.bold = true;
            t.shadow = true;
            t.color = GameplayHudBuilder.IconColor;
            t.alignment = TextAlignment.MiddleCenter;
        });
        return root.AddComponent<DayClock>(c => { c.lightManager = lightManager; c.icon = image; c.label = text; });
    }
}
