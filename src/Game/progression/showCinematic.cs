/*
 * Flies the camera by making its pivot follow a placeholder object that moves along the path.
 * OnFrame steps through the stages by flags: a countdown until started, the flight until
 * completedCinematic, a hold until returnedToPLayer, then clean-up on the following frame.
 * startCinematic stores the pivot's target and the camera offset, and the end of the hold puts
 * them back, so the two must stay matched. The field t is shared: a fraction of the current leg in
 * flight, seconds during the hold.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Progression;

/// <summary>
/// A one-shot camera fly-over: a few seconds after it is switched on it takes the camera from the
/// player, flies it along its path points with a gentle sway, holds, gives it back and removes itself.
/// The player cannot be hurt meanwhile.
/// </summary>
public sealed class showCinematic : Component
{
    public const string PlaceholderName = "Cinematic Cam Pos Placecholder";
    /// <summary>Game seconds between being switched on and the start of the flight.</summary>
    public const float StartDelay = 3f;

    public CameraController cameraController = null!;
    public HealthManager playerHealthManager = null!;
    public followPositionAndRoataion camPivot = null!;
    public List<SceneObject> cameraPath = new();
    public float cinematicDuration = 8f;
    public float camReturnDelay = 1.5f;
    public Vector3 cameraOffset;
    public AnimationStateMachine? animator;
    public bool completedCinematic;
    public bool returnedToPLayer;
    public bool started;
    public SceneObject? cameraPosPlaceHolder;
    public SceneObject? originalCamTarget;
    public Vector3 startPos;
    public Vector3 orignalOffset;
    public int n;
    public float t;
    public GameEvent _EventOnComplete = new();
    public GameEvent _EventOnStart = new();
    public Curve cameraSwayX = new((0f, 0f), (1f, 0f));
    public Curve cameraSwayY = new((0f, 0f), (1f, 0f));

    /// <summary>
    /// Game seconds left before the flight; a negative value means no countdown is running.
    /// </summary>
    private float untilStart = -1f;

    protected override void OnStart() => untilStart = StartDelay;

    public void startCinematic()
    {
        // Set first, so OnFrame leaves the countdown even when this is called directly. Call it
        // once: the values stored below must be those from before the flight.
        started = true;
        orignalOffset = cameraController.unobstructedOffset;
        cameraController.unobstructedOffset = cameraOffset;
        cameraController.obstructedOffset = cameraOffset;
        cameraController.checkObstrurcted = false;
        // Placed at the camera's present target, so the flight begins there without a jump.
        cameraPosPlaceHolder = World.CreateObject(PlaceholderName, cameraController.target.Transform.Position);
        startPos = cameraPosPlaceHolder.Transform.Position;
        originalCamTarget = camPivot.objectToFollow;
        camPivot.objectToFollow = cameraPosPlaceHolder;
        playerHealthManager.isInvulnerable = true;
        Services.musicController.instance?.setCinematicVolume();
        _EventOnStart.Invoke();
    }

    protected override void OnFrame()
    {
        float dt = World.DeltaTime;
        if (!started)
        {
            // Counted in game time, so a window that stops the clock holds the start back too.
            if (untilStart < 0f) return;
            untilStart -= dt;
            if (untilStart <= 0f)
            {
                untilStart = -1f;
                startCinematic();
            }
            return;
        }
        if (returnedToPLayer)
        {
            // Runs one frame after the camera is handed back, so the player stays invulnerable
            // through that handover.
            ServiceCalls.GameplayMix();
            playerHealthManager.isInvulnerable = false;
            World.Remove(SceneObject);
            return;
        }
        if (completedCinematic)
        {
            t += dt;
            if (t < camReturnDelay) return;
            returnedToPLayer = true;
            cameraController.checkObstrurcted = true;
            camPivot.objectToFollow = originalCamTarget!;
            cameraController.unobstructedOffset = orignalOffset;
            cameraController.obstructedOffset = orignalOffset;
            _EventOnComplete.Invoke();
            return;
        }
        int count = cameraPath.Count;
        if (count == 0 || cameraPosPlaceHolder == null) return;
        if (count >= 2)
        {
            // Each leg gets an equal share of the time whatever its length: 4 points in 8 seconds
            // make 2 seconds a leg.
            t += dt * count / cinematicDuration;
            if (t >= 1f)
            {
                // Back to 0 for the next leg or, after the last one, for the hold's seconds.
                t = 0f;
                if (n == count - 1) completedCinematic = true;
                else
                {
                    n++;
                    // The next leg starts from where the placeholder really is, sway included, so
                    // the path does not jump.
                    startPos = cameraPosPlaceHolder.Transform.Position;
                }
                return;
            }
            MovePlaceholder(cameraPath[n].Transform.Position);
            return;
        }
        t += dt / cinematicDuration;
        // Moves before the end test, so the last frame, with t clamped to 1, lands on the end
        // point.
        MovePlaceholder(cameraPath[0].Transform.Position);
        if (t >= 1f)
        {
            t = 0f;
            completedCinematic = true;
        }
    }

    private void MovePlaceholder(Vector3 point)
    {
        // Sway is added to the end point before blending, so it grows with t: a sway of 2 at t =
        // 0.5 shifts the placeholder by 1.
        var end = point + new Vector3(cameraSwayX.Evaluate(t), cameraSwayY.Evaluate(t), 0f);
        cameraPosPlaceHolder!.Transform.Position = Vector3.Lerp(startPos, end, Mathx.Clamp(t, 0f, 1f));
    }
}
