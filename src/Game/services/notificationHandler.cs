using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Services;

/// <summary>
/// The scene's pop-up service: each call shows a copy of the template under this object. Copies that
/// have ended are kept switched off and shown again, so a steady trickle of pop-ups copies nothing.
/// </summary>
public sealed class notificationHandler : Component
{
    public static notificationHandler? instance;

    public SceneObject notificationPrefab = null!;
    public AudioClip popupSound = null!;
    /// <summary>Pop-ups made when the handler starts, switched off, so the first ones of a game copy nothing.</summary>
    public int madeAhead = 3;

    private readonly Stack<notificationScript> ended = new();

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        // The log makes its room now too, not at the first pop-up.
        NotificationLog.For(World);
        while (ended.Count < madeAhead)
        {
            var popup = Copy();
            popup.Ready();
            Release(popup);
        }
    }

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    public void showNotification(notificationScript.NotificationData notificationData)
    {
        ArgumentNullException.ThrowIfNull(notificationData);
        var script = Next();
        // A scene without the sound service still shows its pop-ups, silently.
        SoundsController.instance?.playSound(popupSound);
        script.Take(notificationData);
        script.show();
        NotificationLog.Add(World, notificationData.heading, notificationData.text);
    }

    /// <summary>An ended pop-up made new, last in the column; else a fresh copy of the template.</summary>
    private notificationScript Next()
    {
        while (ended.TryPop(out var kept))
        {
            var o = kept.SceneObject;
            if (o.IsRemoved || o.Transform.Parent != Transform) continue;
            o.Transform.SetSiblingIndex(int.MaxValue);
            kept.stacked = false;
            o.SetActive(true);
            kept.anim.ResetTrigger(notificationScript.HideTrigger);
            kept.anim.Play(ShowState, 0, 0f);
            return kept;
        }
        return Copy();
    }

    private notificationScript Copy()
    {
        var popup = World.Copy(notificationPrefab, Transform);
        var script = popup.GetComponent<notificationScript>()
            ?? throw new InvalidOperationException($"Pop-up template '{notificationPrefab.Name}' carries no notificationScript.");
        script.keeper = this;
        return script;
    }

    /// <summary>Switches an ended pop-up off until the next one needs it.</summary>
    internal void Release(notificationScript popup)
    {
        popup.SceneObject.SetActive(false);
        ended.Push(popup);
    }

    /// <summary>The pop-up controller's entry state, where a shown-again pop-up starts its slide.</summary>
    public const string ShowState = "Show";
}
