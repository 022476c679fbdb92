using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.DayNight;

/// <summary>
/// On the player: looks towards the sun through a small camera each frame and, while nothing stands
/// between them in the middle of the day, counts the exposure, brightens the screen and shows a glare;
/// past <see cref="timeBeforeDamage"/> the player catches fire, is warned once and burns until shade,
/// where the exposure runs down twice as fast as it built.
/// </summary>
public sealed class SunlightEffect : Component
{
    /// <summary>The sun burns strictly between these minutes of the day.</summary>
    public const float BurnFromMinute = 450f, BurnUntilMinute = 1000f;
    /// <summary>A pixel this close to the background colour (squared, over r, g, b and a) shows open sky.</summary>
    public const float BackgroundTolerance = 9.9999994e-11f;
    public const float NeutralExposure = 0.3f;
    public const string GlareParameter = "GlareVisibility";
    public const string CautionHeading = "Caution", CautionText = "Staying in the sun too long will burn you";
    public const string RestHeading = "Rest", RestText = "Go back to the altar to rest till night";

    public float timeBeforeDamage = 5f;
    public float damageMin;
    public float damageMax;
    public SceneObject? sunTransform;
    public SceneObject? sunCheckTransform;
    public HealthManager healthManager = null!;
    public Engine.Rendering.Camera? sunCheckCamera;
    public SceneObject? fireEffect;
    public LightManager lightManager = null!;
    public AnimationStateMachine? glareAnimator;
    public float timeInSunLight;
    public Color cameraBackgroundColor;
    public RenderTexture? cameraRenderTexture;
    public ColorGrading? colorGradingMain;
    public bool inSunlight;
    public bool shownNotification;

    // The camera drew in the last frame the clock ran (or since it stopped), with the aim it still has.
    private bool pictureTaken;

    // The warnings of the first burn, made with the player rather than in the frame it catches fire.
    private readonly notificationScript.NotificationData caution = new(null, CautionHeading, CautionText, 1f, 3f);
    private readonly notificationScript.NotificationData rest = new(null, RestHeading, RestText, 1f, 3f);

    /// <summary>The fire is on: the player is burning.</summary>
    public bool Burning => fireEffect.Exists() && fireEffect!.ActiveSelf;

    protected override void OnStart()
    {
        if (sunCheckCamera == null) return;
        cameraBackgroundColor = sunCheckCamera.ClearColor;
        cameraRenderTexture = sunCheckCamera.TargetTexture;
    }

    protected override void OnFrame()
    {
        // Dead, or held out of harm while a fly-over has the camera (the player cannot look for shade
        // then, and would come back already burning): nothing changes.
        if (healthManager.isDead || healthManager.isInvulnerable)
        {
            CameraOn(false);
            pictureTaken = false;
            return;
        }
        float dt = Clock.DeltaTime;
        inSunlight = CheckSun();
        // While the clock stands still (paused, a window open) nothing moves: the picture the camera
        // took last is the one it would take again, so after one it rests until the clock runs.
        bool still = dt == 0f && pictureTaken;
        // Nobody looks at the picture outside the burning minutes: the camera rests until they come.
        CameraOn(!still && IsBurningMinute(lightManager.TimeOfDay));
        if (!still) pictureTaken = sunCheckCamera.Exists() && sunCheckCamera!.Enabled;

        if (inSunlight)
        {
            timeInSunLight += dt;
            if (timeInSunLight > timeBeforeDamage) Burn(dt);
        }
        else if (timeInSunLight > 0f)
        {
            timeInSunLight = timeInSunLight > timeBeforeDamage ? timeBeforeDamage - dt : timeInSunLight - 2f * dt;
            if (Burning) fireEffect!.SetActive(false);
        }

        ShowOnScreen();
    }

    /// <summary>
    /// The sun test of one frame: in the burning minutes, reads the picture the sun-check camera took
    /// last, turns the camera to the sun for the next one, and says whether the picture showed open sky.
    /// </summary>
    public bool CheckSun()
    {
        if (!IsBurningMinute(lightManager.TimeOfDay)) return false;
        var pixels = cameraRenderTexture?.ReadPixels();
        AimAtSun();
        return pixels != null && AllBackground(pixels, cameraBackgroundColor);
    }

    /// <summary>True strictly between minutes 450 and 1000 of the day, when the sun can burn.</summary>
    public static bool IsBurningMinute(float minute) => minute > BurnFromMinute && minute < BurnUntilMinute;

    private void CameraOn(bool on)
    {
        if (sunCheckCamera.Exists() && sunCheckCamera!.Enabled != on) sunCheckCamera.Enabled = on;
    }

    /// <summary>True when every pixel shows the background: nothing stands between the camera and the sun.</summary>
    public static bool AllBackground(Color[] pixels, Color background)
    {
        bool clear = true;
        for (int i = 0; i < pixels.Length; i++)
            if (Color.SqrDistance(pixels[i], background) >= BackgroundTolerance) clear = false;
        return clear;
    }

    /// <summary>The burn rate at an exposure: damageMin scaled by the exposure in units of timeBeforeDamage, within damageMin..damageMax.</summary>
    public float BurnRate(float exposure) =>
        Mathx.Clamp(damageMin * exposure / timeBeforeDamage, damageMin, damageMax);

    private void AimAtSun()
    {
        if (!sunTransform.Exists() || !sunCheckTransform.Exists()) return;
        sunCheckTransform!.Transform.Forward = -sunTransform!.Transform.Forward;
    }

    private void Burn(float dt)
    {
        if (fireEffect.Exists() && !fireEffect!.ActiveSelf)
        {
            if (!shownNotification)
            {
                shownNotification = true;
                var n = notificationHandler.instance;
                if (n != null)
                {
                    n.showNotification(caution);
                    n.showNotification(rest);
                }
            }
            fireEffect.SetActive(true);
        }
        healthManager.takeDamage(BurnRate(timeInSunLight) * dt, 0f, null);
    }

    private void ShowOnScreen()
    {
        if (timeInSunLight > 0f)
        {
            float ratio = timeInSunLight / timeBeforeDamage;
            glareAnimator?.SetFloat(GlareParameter, ratio);
            float a = Mathx.Clamp01(ratio);
            if (colorGradingMain != null)
            {
                colorGradingMain.Exposure = NeutralExposure + 0.7f * a;
                colorGradingMain.VignetteIntensity = 0.5f * a;
            }
        }
        else if (glareAnimator != null && glareAnimator.GetFloat(GlareParameter) > 0f)
        {
            glareAnimator.SetFloat(GlareParameter, 0f);
            if (colorGradingMain != null)
            {
                colorGradingMain.Exposure = NeutralExposure;
                colorGradingMain.VignetteIntensity = 0f;
            }
        }
    }
}
