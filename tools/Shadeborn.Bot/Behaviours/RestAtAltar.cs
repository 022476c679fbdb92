/*
 * Works through three stages kept in fields: steer to the altar, queue a click on a rest button,
 * then click the close button until that click is no longer queued. Death or 180 seconds in total
 * fails it at any stage. Nothing resets the fields, so each rest needs a new instance.
 */
using System.Numerics;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine.UI;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Walks into the altar's ring and rests there with its button (full health and mana, and the clock
/// turned on to nightfall), closing the altar's window if it opened.
/// </summary>
public sealed class RestAtAltar : IBehaviour
{
    public const string RestButton = "AltarRestButton", WindowRestButton = "AltarWindowRestButton", CloseButton = "CloseSkillsButton";

    private readonly Vector3 altar;
    private readonly Walker walker = new();
    private double? arrivedAt, started;
    private bool rested;
    private long waitUntil;

    public RestAtAltar(Vector3 altar, string why)
    {
        this.altar = altar;
        Name = why;
    }

    public string Name { get; }

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        if (c.Seen.Dead || c.Now - started > 180) return BehaviourStatus.Failed;
        if (c.Frame < waitUntil) return BehaviourStatus.Running;
        if (arrivedAt == null)
        {
            // Once arrivedAt is set the walk is never resumed, even if the character is moved off
            // the spot.
            if (walker.Steer(c, altar) > 1.2f) return BehaviourStatus.Running;
            c.Hands.ReleaseStick();
            arrivedAt = c.Now;
        }
        c.Hands.ReleaseStick();
        if (!rested)
        {
            // The short circuit queues at most one of the two rest clicks in a step.
            if (c.Hands.Click(WindowRestButton) == ClickResult.Queued || c.Hands.Click(RestButton) == ClickResult.Queued)
            {
                rested = true;
                // With LookEvery at 5, the next click is tried 8 frames later.
                waitUntil = c.Frame + 3 + c.Eyes.LookEvery;
                c.Note($"rested at the altar at {c.Seen.TimeOfDay?.ToString("0") ?? "?"} min");
                return BehaviourStatus.Running;
            }
            // These five seconds run from arrival, so a long walk does not use them up.
            return c.Now - arrivedAt > 5 ? BehaviourStatus.Failed : BehaviourStatus.Running;
        }
        if (c.Hands.Click(CloseButton) == ClickResult.Queued)
        {
            waitUntil = c.Frame + 3 + c.Eyes.LookEvery;
            return BehaviourStatus.Running;
        }
        return BehaviourStatus.Succeeded;
    }
}
