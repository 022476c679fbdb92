using System.Collections;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Interactions;
namespace Shadeborn.Game.Player;

public partial class PlayerStats
{
    public const float BloodStealSeconds = 3f;

    /// <summary>A defeated creature's experience, absorbed over 3 s while orbs fly from it to the player.</summary>
    public void showBloodStealEffect(int expAmount, Vector3 position) => StartRoutine(BloodSteal(expAmount, position));

    private IEnumerator BloodSteal(int expAmount, Vector3 position)
    {
        SpawnOrb(position);
        if (effectOnPlayer.Exists()) effectOnPlayer!.SetActive(true);
        float t = 0f;
        while (true)
        {
            float dt = World.DeltaTime;
            t += dt;
            // Another orb on a whole second; t > 0 so a stopped clock does not spawn one every frame.
            if (t > 0f && t == MathF.Floor(t)) SpawnOrb(position);
            addExp(dt * expAmount / BloodStealSeconds);
            yield return null;
            if (t >= BloodStealSeconds)
            {
                if (effectOnPlayer.Exists()) effectOnPlayer!.SetActive(false);
                yield break;
            }
        }
    }

    private void SpawnOrb(Vector3 position)
    {
        if (effectPrefab == null) return;
        var orb = World.Copy(effectPrefab, position, Quaternion.Identity);
        var mover = orb.GetComponent<MoveTowardsTarget>();
        if (mover != null) mover.target = playerT;
    }
}
