/*
 * Builds the keyframed animation clips for one creature kind, working from its shape, its id and
 * the rest positions in its model. For picks a four-legged or two-legged builder by shape; each
 * builder fills a CreatureClipSet, leaving the looping walk and run to Gait or Stride. Keys opens
 * a row on one bone, and the row's RotX, RotY, RotZ or Pos writes one value per key time. Key
 * times are in seconds while event times are fractions of the clip, so a blow's key is its
 * fraction multiplied by the clip length.
 */
using System.Numerics;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>A kind's clips. Events: steps in walk and run, the swing and the blow in each attack.</summary>
internal sealed class CreatureClipSet
{
    public required AnimationClip idle, walk, run, attack, hit, die, celebrate;
    /// <summary>
    /// Set for the "Captain" shape and null for the others. CreatureFactory switches the second
    /// attack on from kind.secondary instead, so shape and secondary data have to be kept in step.
    /// </summary>
    public AnimationClip? attack2;
}

/// <summary>
/// Keyframed clips for the two rigs (four-legged and two-legged), timed per kind. A clip's pose is
/// a function of its time, so the blow is drawn where its event fires.
/// </summary>
internal static class CreatureClips
{
    /// <summary>
    /// Clips carry these exact strings as event names, so renaming one means changing its handler
    /// too. The second attack has its own pair, which lets a handler tell the two attacks apart.
    /// </summary>
    public const string StepEvent1 = "PlayStepSound1";
    public const string StepEvent2 = "PlayStepSound2";
    public const string SwingEvent = "playAttackSound";
    public const string BlowEvent = "dealDamage";
    public const string SwingEvent2 = "playAttackSound2";
    public const string BlowEvent2 = "dealDamage2";

    /// <summary>Normalized time of the blow in each attack clip.</summary>
    public const float BlowAt = 0.5f;
    /// <summary>
    /// Fraction of the ground smash at which the hammer lands: 0.62 of 1.6 s is 0.992 s. It feeds
    /// both the key and the event, so they move together, and it must stay between the windup key
    /// at 0.45 and 1.
    /// </summary>
    public const float SmashAt = 0.62f;

    /// <summary>
    /// The match is exact and case-sensitive; any shape but these two, even an empty one, gets the
    /// two-legged clips. The model must suit the choice, since one builder reads the rest position
    /// of "Body" and the other of "Hips".
    /// </summary>
    public static CreatureClipSet For(CreatureKindData kind, ModelBlueprint model) =>
        kind.shape is "Boar" or "Wolf" ? FourLegged(kind, model) : TwoLegged(kind, model);

    // ---- four legs ----

    private static CreatureClipSet FourLegged(CreatureKindData kind, ModelBlueprint m)
    {
        // Position keys hold whole positions, not offsets, so movements are added to this rest
        // position.
        var body = m.Rest("Body");
        bool boar = kind.shape == "Boar";
        string id = kind.id;

        var idle = new AnimationClip(id + " idle", 2f, loop: true);
        Keys(idle, "Body", 0f, 1f, 2f).Pos(body, body + new Vector3(0f, -0.02f, 0f), body);
        Keys(idle, "Head", 0f, 1f, 2f).RotX(0f, 6f, 0f);
        Keys(idle, "Tail", 0f, 0.5f, 1f, 1.5f, 2f).RotY(0f, 18f, 0f, -18f, 0f);

        var walk = Gait(id + " walk", boar ? 0.7f : 0.8f, 24f, false, body, 0.03f);
        var run = Gait(id + " run", boar ? 0.42f : 0.45f, 40f, true, body, 0.07f);

        // Windup with the head up, then a gore (boar) or bite (wolf) forward and down.
        float len = boar ? 0.8f : 0.7f;
        var attack = new AnimationClip(id + " attack", len);
        // For the boar's 0.8 s the keys fall at 0, 0.24, 0.4 and 0.8 s; the head is lowest at 0.4
        // s, when the blow event fires.
        Keys(attack, "Head", 0f, 0.3f * len, BlowAt * len, len).RotX(0f, -22f, 26f, 0f);
        Keys(attack, "Body", 0f, 0.3f * len, BlowAt * len, len)
            .Pos(body, body + new Vector3(0f, 0.02f, -0.12f), body + new Vector3(0f, -0.04f, 0.3f), body);
        // Events take fractions, not seconds: 0.15 is 0.12 s into the boar's clip and 0.105 s into
        // the wolf's.
        attack.AddEvent(0.15f, SwingEvent).AddEvent(BlowAt, BlowEvent);

        var hit = new AnimationClip(id + " hit", 0.45f);
        Keys(hit, "Body", 0f, 0.12f, 0.45f).RotX(0f, -14f, 0f);
        Keys(hit, "Head", 0f, 0.12f, 0.45f).RotY(0f, 20f, 0f);

        // Rolls onto its side; legs stay stiff, sticking out.
        var die = new AnimationClip(id + " die", 1.1f);
        Keys(die, "Body", 0f, 0.7f, 1.1f).RotZ(0f, 88f, 90f);
        float side = boar ? 0.52f : 0.3f; // half the body's width: its height lying down
        // These heights replace the rest height instead of adding to it. A boar drops to 0.56 at
        // 0.7 s, then settles at 0.52, and the last key leaves it lying there.
        Keys(die, "Body", 0f, 0.7f, 1.1f).Pos(body, new Vector3(body.X, side + 0.04f, body.Z), new Vector3(body.X, side, body.Z));
        Keys(die, "Head", 0f, 1.1f).RotX(0f, 20f);

        var celebrate = new AnimationClip(id + " celebrate", 1f);
        Keys(celebrate, "Head", 0f, 0.3f, 0.7f, 1f).RotX(0f, -35f, -35f, 0f);
        Keys(celebrate, "Body", 0f, 0.3f, 1f).Pos(body, body + new Vector3(0f, 0.12f, 0f), body);

        return new CreatureClipSet { idle = idle, walk = walk, run = run, attack = attack, hit = hit, die = die, celebrate = celebrate };
    }

    /// <summary>Diagonal legs together at a walk; front and back pairs together at a run.</summary>
    private static AnimationClip Gait(string name, float length, float swing, bool gallop, Vector3 body, float bob)
    {
        // Each row below ends on the value it starts with, so the loop closes without a jump.
        var c = new AnimationClip(name, length, loop: true);
        float h = length * 0.5f, q = length * 0.25f;
        // Walk: diagonal pairs step together; gallop: the front pair, then the back pair.
        foreach (var leg in gallop ? new[] { "LegFL", "LegFR" } : new[] { "LegFL", "LegBR" })
            Keys(c, leg, 0f, h, length).RotX(swing, -swing, swing);
        foreach (var leg in gallop ? new[] { "LegBL", "LegBR" } : new[] { "LegFR", "LegBL" })
            Keys(c, leg, 0f, h, length).RotX(-swing, swing, -swing);
        // The body rises twice a cycle, peaking at a quarter and three quarters, the same moments
        // as the step events. For a boar's 0.7 s walk that is 0.175 and 0.525 s.
        Keys(c, "Body", 0f, q, h, h + q, length).Pos(body, body + new Vector3(0f, bob, 0f), body, body + new Vector3(0f, bob, 0f), body);
        if (gallop) Keys(c, "Body", 0f, h, length).RotX(-5f, 5f, -5f);
        Keys(c, "Tail", 0f, h, length).RotY(-12f, 12f, -12f);
        c.AddEvent(0.25f, StepEvent1).AddEvent(0.75f, StepEvent2);
        return c;
    }

    // ---- two legs ----

    private static CreatureClipSet TwoLegged(CreatureKindData kind, ModelBlueprint m)
    {
        var hips = m.Rest("Hips");
        string id = kind.id;
        bool goblin = kind.shape == "Goblin";
        bool captain = kind.shape == "Captain";

        var idle = new AnimationClip(id + " idle", 2.4f, loop: true);
        Keys(idle, "Chest", 0f, 1.2f, 2.4f).RotX(0f, goblin ? 8f : 3f, 0f);
        Keys(idle, "Head", 0f, 0.8f, 1.6f, 2.4f).RotY(0f, 12f, -12f, 0f);
        Keys(idle, "ArmL", 0f, 1.2f, 2.4f).RotZ(-4f, -8f, -4f);
        Keys(idle, "ArmR", 0f, 1.2f, 2.4f).RotZ(4f, 8f, 4f);

        var walk = Stride(id + " walk", goblin ? 0.7f : 1f, 26f, 20f, 0f, hips, 0.03f);
        var run = Stride(id + " run", goblin ? 0.45f : 0.62f, 46f, 42f, 12f, hips, 0.06f);

        AnimationClip attack;
        if (goblin)
        {
            // The scripted enemy lands its blow on a timer: the blade falls attackDelay + 0.2 s in.
            float blow = kind.attackDelay + 0.2f, len = kind.attackDelay + 0.4f;
            // Times here follow attackDelay: a delay of 1 gives a blow at 1.2 s in a 1.4 s clip,
            // with the arm held up from 0.3 to 0.9 s. The keys stay in rising order only while the
            // delay is above 0.4. No events are added, so the 0.2 s must agree with the script's
            // own timer.
            attack = new AnimationClip(id + " attack", len);
            Keys(attack, "ArmR", 0f, 0.3f, blow - 0.3f, blow - 0.15f, blow, len).RotX(0f, -150f, -160f, -150f, -20f, 0f);
            Keys(attack, "Chest", 0f, 0.3f, blow, len).RotY(0f, -20f, 20f, 0f);
            Keys(attack, "Head", 0f, 0.3f, blow - 0.3f, len).RotX(0f, -10f, -10f, 0f);
        }
        else
        {
            float len = captain ? 1.2f : 1f;
            attack = new AnimationClip(id + " attack", len);
            // A captain's 1.2 s clip raises the arm until 0.42 s and brings it down by 0.6 s,
            // where the blow event fires; the other shapes take 0.35 and 0.5 s.
            Keys(attack, "ArmR", 0f, 0.35f * len, BlowAt * len, len).RotX(0f, -150f, -25f, 0f);
            Keys(attack, "Spine", 0f, 0.35f * len, BlowAt * len, len).RotY(0f, -18f, 16f, 0f);
            Keys(attack, "Chest", 0f, 0.35f * len, BlowAt * len, len).RotX(0f, -6f, 12f, 0f);
            attack.AddEvent(0.3f, SwingEvent).AddEvent(BlowAt, BlowEvent);
        }

        AnimationClip? attack2 = null;
        if (captain)
        {
            // Both arms overhead, a long hold, then the hammer comes down on the ground.
            float len = 1.6f, smash = SmashAt * len;
            attack2 = new AnimationClip(id + " ground smash", len);
            // The arms go up over 0.72 s and fall in the next 0.272 s, so the slow rise gives the
            // warning and the drop is quick.
            Keys(attack2, "ArmR", 0f, 0.45f * len, smash, len).RotX(0f, -170f, -15f, 0f);
            Keys(attack2, "ArmL", 0f, 0.45f * len, smash, len).RotX(0f, -170f, -15f, 0f);
            Keys(attack2, "Spine", 0f, 0.45f * len, smash, len).RotX(0f, -12f, 30f, 0f);
            Keys(attack2, "Hips", 0f, 0.45f * len, smash, len)
                .Pos(hips, hips + new Vector3(0f, 0.06f, 0f), hips + new Vector3(0f, -0.15f, 0.05f), hips);
            attack2.AddEvent(0.08f, SwingEvent2).AddEvent(SmashAt, BlowEvent2);
        }

        var hit = new AnimationClip(id + " hit", 0.5f);
        Keys(hit, "Chest", 0f, 0.12f, 0.5f).RotX(0f, -18f, 0f);
        Keys(hit, "Head", 0f, 0.12f, 0.5f).RotX(0f, -14f, 0f);
        Keys(hit, "ArmL", 0f, 0.12f, 0.5f).RotZ(0f, -30f, 0f);

        // Falls on its back; bones and goblins alike crumple.
        var die = new AnimationClip(id + " die", 1.4f);
        Keys(die, "Hips", 0f, 0.9f, 1.4f).RotX(0f, -82f, -86f);
        // Heights are fractions of the rest height, so the fall suits hips at any height: from 1
        // they sink to 0.3, then 0.2.
        Keys(die, "Hips", 0f, 0.9f, 1.4f).Pos(hips, new Vector3(hips.X, hips.Y * 0.3f, hips.Z), new Vector3(hips.X, hips.Y * 0.2f, hips.Z));
        Keys(die, "Head", 0f, 1.4f).RotY(0f, 35f);
        Keys(die, "ArmL", 0f, 1.4f).RotZ(0f, -70f);
        Keys(die, "ArmR", 0f, 1.4f).RotZ(0f, 70f);

        var celebrate = new AnimationClip(id + " celebrate", 1.2f);
        Keys(celebrate, "ArmR", 0f, 0.3f, 0.9f, 1.2f).RotX(0f, -165f, -165f, 0f);
        Keys(celebrate, "Head", 0f, 0.3f, 0.9f, 1.2f).RotX(0f, -20f, -20f, 0f);
        // The hop is over at 0.6 s; the repeated rest key keeps the hips still while the arm stays
        // raised until 0.9 s.
        Keys(celebrate, "Hips", 0f, 0.3f, 0.6f, 1.2f).Pos(hips, hips + new Vector3(0f, 0.1f, 0f), hips, hips);

        return new CreatureClipSet { idle = idle, walk = walk, run = run, attack = attack, attack2 = attack2, hit = hit, die = die, celebrate = celebrate };
    }

    /// <summary>Legs and arms swinging in opposition, the hips bobbing twice a cycle.</summary>
    private static AnimationClip Stride(string name, float length, float legSwing, float armSwing, float lean, Vector3 hips, float bob)
    {
        var c = new AnimationClip(name, length, loop: true);
        float h = length * 0.5f, q = length * 0.25f;
        Keys(c, "LegL", 0f, h, length).RotX(-legSwing, legSwing, -legSwing);
        Keys(c, "LegR", 0f, h, length).RotX(legSwing, -legSwing, legSwing);
        Keys(c, "ArmL", 0f, h, length).RotX(armSwing, -armSwing, armSwing);
        // The right arm shares its sign with the left leg, and the left arm with the right leg, so
        // opposite limbs swing together.
        Keys(c, "ArmR", 0f, h, length).RotX(-armSwing, armSwing, -armSwing);
        Keys(c, "Hips", 0f, q, h, h + q, length).Pos(hips, hips + new Vector3(0f, bob, 0f), hips, hips + new Vector3(0f, bob, 0f), hips);
        // Two equal keys hold a constant forward tilt through the loop. With no lean, as in the
        // walk, the spine gets no keys.
        if (lean != 0f) Keys(c, "Spine", 0f, length).RotX(lean, lean);
        c.AddEvent(0.25f, StepEvent1).AddEvent(0.75f, StepEvent2);
        return c;
    }

    // ---- keyframing ----

    private static KeyRow Keys(AnimationClip clip, string bone, params float[] times) => new(clip.Bone(bone), times);

    /// <summary>One row of keys on a bone: the same times, one value per time.</summary>
    private readonly struct KeyRow
    {
        private readonly BoneChannel channel;
        private readonly float[] times;

        public KeyRow(BoneChannel channel, float[] times) { this.channel = channel; this.times = times; }

        /// <summary>
        /// Each rotation key is a full set of angles with the other two axes at zero, so one key
        /// cannot combine, say, RotX and RotY.
        /// </summary>
        public KeyRow RotX(params float[] degrees) => Rot(degrees, static d => new Vector3(d, 0f, 0f));
        public KeyRow RotY(params float[] degrees) => Rot(degrees, static d => new Vector3(0f, d, 0f));
        public KeyRow RotZ(params float[] degrees) => Rot(degrees, static d => new Vector3(0f, 0f, d));

        public KeyRow Pos(params Vector3[] positions)
        {
            // Checked before the loop, so a mismatched row throws without writing any of its keys.
            Check(positions.Length);
            for (int i = 0; i < times.Length; i++) channel.Position(times[i], positions[i]);
            return this;
        }

        private KeyRow Rot(float[] degrees, Func<float, Vector3> euler)
        {
            Check(degrees.Length);
            for (int i = 0; i < times.Length; i++) channel.Rotation(times[i], euler(degrees[i]));
            return this;
        }

        private void Check(int values)
        {
            // Three times with two values would otherwise run off the end of the array, and with
            // four values the last would be dropped unnoticed. The message names the bone to make
            // the faulty row easy to find.
            if (values != times.Length) throw new ArgumentException($"Bone '{channel.BoneName}' got {values} values for {times.Length} key times.");
        }
    }
}
