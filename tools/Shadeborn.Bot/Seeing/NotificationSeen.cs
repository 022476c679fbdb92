namespace Shadeborn.Bot.Seeing;

/// <summary>A pop-up the player saw: when (real seconds), heading and text.</summary>
public readonly record struct NotificationSeen(double RealTime, string Heading, string Text);
