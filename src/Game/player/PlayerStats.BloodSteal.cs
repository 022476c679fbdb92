using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Interactions;
namespace Shadeborn.Game.Player;

public partial class PlayerStats
{
    public const float BloodStealSeconds = 3f;

    /// <summary>One defeated creature's experience on its way in: how much, from where, for how long so far.</summary>
    private struct Absorption
    {
        public int Exp;
        public Vector3 From;
        public float T;
    }

    // Kept from kill to kill, so an absorption starts no routine.
    private readonly List<Absorption> absorbing = new(4);

    /// <summary>A defeated creature's experience, absorbed over 3 s while orbs fly from it to the player.</summary>
    public void showBloodStealEffect(int expAmount, Vector3 position)
    {
        SpawnOrb(position);
        if (effectOnPlayer.Exists()) effectOnPlayer!.SetActive(true);
        var a = new Absorption { Exp = expAmount, From = position };
        // The first share comes in the frame of the kill.
        Absorb(ref a);
        absorbing.Add(a);
    }

    /// <summary>Each frame after the kill: another share until three seconds are in, then the glow goes.</summary>
    private void AbsorbFrame()
    {
        for (int i = 0; i < absorbing.Count; i++)
        {
            var a = absorbing[i];
            if (a.T >= BloodStealSeconds)
            {
                if (effectOnPlayer.Exists()) effectOnPlayer!.SetActive(false);
                absorbing.RemoveAt(i--);
                continue;
            }
            Absorb(ref a);
            absorbing[i] = a;
        }
    }

    private void Absorb(ref Absorption a)
    {
        float dt = World.DeltaTime;
        a.T += dt;
        // Another orb on a whole second; T > 0 so a stopped clock does not spawn one every frame.
        if (a.T > 0f && a.T == MathF.Floor(a.T)) SpawnOrb(a.From);
        addExp(dt * a.Exp / BloodStealSeconds);
    }

    private void SpawnOrb(Vector3 position)
    {
        if (effectPrefab == null) return;
        var orb = CopyPool.Of(World).Take(effectPrefab, position, Quaternion.Identity);
        var mover = orb.GetComponent<MoveTowardsTarget>();
        if (mover != null) mover.target = playerT;
    }
}
