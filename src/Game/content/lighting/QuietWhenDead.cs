using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Content.Lighting;

/// <summary>
/// Stops its object's sound once the bearer has died. The flames stay on a body that burned to death, but
/// their crackle would otherwise loop on under the failed window and its advert for as long as the player waits.
/// </summary>
public sealed class QuietWhenDead : Component
{
    public HealthManager? health;
    private AudioSource? source;

    protected override void OnEnable() => source = SceneObject.GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (health == null || !health.isDead || source == null || !source.IsPlaying) return;
        source.Stop();
    }
}
