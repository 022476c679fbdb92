using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Services;

/// <summary>The scene's pop-up service: each call copies the template under this object and shows it.</summary>
public sealed class notificationHandler : Component
{
    public static notificationHandler? instance;

    public SceneObject notificationPrefab = null!;
    public AudioClip popupSound = null!;

    protected override void OnCreate() => instance = this;

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    public void showNotification(notificationScript.NotificationData notificationData)
    {
        ArgumentNullException.ThrowIfNull(notificationData);
        var popup = World.Copy(notificationPrefab, Transform);
        var script = popup.GetComponent<notificationScript>()
            ?? throw new InvalidOperationException($"Pop-up template '{notificationPrefab.Name}' carries no notificationScript.");
        // A scene without the sound service still shows its pop-ups, silently.
        SoundsController.instance?.playSound(popupSound);
        script.notificationData = notificationData.Copy();
        script.show();
        NotificationLog.Add(World, notificationData.heading, notificationData.text);
    }
}
