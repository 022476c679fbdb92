namespace Shadeborn.Bot.Behaviours;

/// <summary>Decides what the bot does next: asked for a behaviour whenever the last one ended.</summary>
public interface IPlan
{
    /// <summary>The next behaviour, given how the last one ended (null at the start); null when the plan is done.</summary>
    IBehaviour? Next(BotContext c, IBehaviour? last, BehaviourStatus lastStatus);

    /// <summary>Asked every frame before the current behaviour steps: a behaviour to cut in with
    /// (a window to close, a fight forced on the player), or null to carry on.</summary>
    IBehaviour? Interrupt(BotContext c, IBehaviour current) => null;
}
