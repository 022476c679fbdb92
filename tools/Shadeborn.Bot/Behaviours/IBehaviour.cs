namespace Shadeborn.Bot.Behaviours;

public enum BehaviourStatus { Running, Succeeded, Failed }

/// <summary>One thing the bot does over many frames: stepped once a frame until it succeeds or fails.</summary>
public interface IBehaviour
{
    /// <summary>A short description for the trace.</summary>
    string Name { get; }

    BehaviourStatus Step(BotContext c);
}
