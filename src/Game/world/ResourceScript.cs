/*
 * Connects a prop's HealthManager to its feedback and its drops. OnStart gathers the components,
 * marks the object with the resource tag and layer, and subscribes the three handlers to the
 * health events. From then on those events drive the code: a hit plays a sound and sets an
 * animation trigger, and death spawns the drops and hands the object over to its Destructible.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Interactions;

/// <summary>A harvestable prop (tree, rock): shakes when hit, and when used up drops its items and goes.</summary>
public class ResourceScript : Component
{
    public const string ResourcesTag = "Resources";
    public const int ResourcesLayer = 3;
    public const string ShakeTrigger = "shake", HardShakeTrigger = "shake2";

    public SceneObject? resourcePrefab;
    public AudioSource? audioSource;
    public AudioClip? harvestedSound;
    public AudioClip? hitSmall;
    public AudioClip? hitLarge;
    public int dropAmount = 1;
    public AnimationStateMachine? anim;

    protected override void OnStart()
    {
        anim = GetComponent<AnimationStateMachine>();
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        SceneObject.Tag = ResourcesTag;
        SceneObject.Layer = ResourcesLayer;
        // Health is the one required component, because its events are what run the handlers; a
        // prop without it fails at start.
        var health = GetComponent<HealthManager>()
            ?? throw new InvalidOperationException($"The resource '{Name}' needs a HealthManager on its object.");
        health.deathEvent.AddListener(onHarvested);
        health.hitSmall.AddListener(smallHit);
        health.hitLarge.AddListener(largeHit);
    }

    public void smallHit()
    {
        if (hitSmall != null) audioSource?.PlayOneShot(hitSmall);
        anim?.SetTrigger(ShakeTrigger);
    }

    public void largeHit()
    {
        if (hitLarge != null) audioSource?.PlayOneShot(hitLarge);
        anim?.SetTrigger(HardShakeTrigger);
    }

    public void onHarvested()
    {
        // A dropAmount of zero or less drops nothing. The copies share one position and take no
        // rotation from the prop.
        if (resourcePrefab != null)
            for (int i = 0; i < dropAmount; i++) World.Copy(resourcePrefab, Transform.Position, System.Numerics.Quaternion.Identity);
        if (harvestedSound != null) audioSource?.PlayOneShot(harvestedSound);
        GetComponent<Destructible>()?.destroyed();
    }
}
