using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Lighting;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The burning sun on the player: the sun-check camera above the head, the fire, the glare over the
/// screen, the HUD clock, and the <see cref="SunlightEffect"/> that ties them to the clock and the health.
/// </summary>
public static class SunExposureStep
{
    public const string SunCheckName = "SunCheck";
    /// <summary>
    /// The sun-check picture: a few pixels on a side, a narrow view about the sun's disc, from just
    /// above the head (the near plane clears the player's own model) out past the far ruins.
    /// </summary>
    public const int CheckSize = 3;
    public const float CheckFieldOfView = 6f, CheckHeight = 2.35f, CheckNear = 0.3f, CheckFar = 150f;
    /// <summary>Nothing the island draws has this colour, and it survives 8 bits a channel exactly.</summary>
    public static readonly Color CheckBackground = new(1f, 0f, 1f, 1f);

    public static void Build(IslandScene scene)
    {
        var player = scene.Player ?? throw new InvalidOperationException("The player must be spawned before the sun can burn it.");
        var manager = scene.LightManager ?? throw new InvalidOperationException("The sky must be built before the sun can burn.");
        var sun = scene.Sun!;
        var data = scene.Lighting!;
        var hud = scene.Hud!;
        var world = scene.World;

        var check = world.CreateObject(SunCheckName, player.Player.Transform);
        check.Layer = player.Player.Layer;
        check.Transform.LocalPosition = new Vector3(0f, CheckHeight, 0f);
        check.Transform.Forward = -sun.Transform.Forward;
        var camera = check.AddComponent<Engine.Rendering.Camera>(c =>
        {
            c.TargetTexture = new RenderTexture(CheckSize, CheckSize, "Sun Check");
            c.ClearMode = CameraClear.SolidColor;
            c.ClearColor = CheckBackground;
            c.LayerMask = SceneLayers.SunBlockingMask;
            c.FieldOfView = CheckFieldOfView;
            c.Near = CheckNear;
            c.Far = CheckFar;
            c.Depth = -10f;
            c.ShadeSurfaces = false;
        });

        var fire = PlayerFire.Create(world, player.Player);
        fire.AddComponent<QuietWhenDead>(q => q.health = player.Controller.health);
        var glare = SunGlare.Create(hud.Panel, hud.LookArea);
        DayClock.Create(hud.Panel, manager);

        player.Player.AddComponent<SunlightEffect>(s =>
        {
            s.timeBeforeDamage = data.TimeBeforeDamage;
            s.damageMin = data.DamageMin;
            s.damageMax = data.DamageMax;
            s.sunTransform = sun.SceneObject;
            s.sunCheckTransform = check;
            s.healthManager = player.Controller.health;
            s.sunCheckCamera = camera;
            s.fireEffect = fire;
            s.lightManager = manager;
            s.glareAnimator = glare;
            s.colorGradingMain = world.Render.ColorGrading;
        });
    }
}
