using System.Numerics;

namespace Shadeborn.Game.Content.Island;

/// <summary>The object the guide leads to in a chapter (the chapter's first object) and where it stands.</summary>
public sealed record ChapterTarget(int Chapter, string ChapterName, string ObjectName, Vector3 Position);

/// <summary>One key of the camera fly-over: where the camera is, what it looks at, and when (seconds from the start).</summary>
public sealed record CinematicPoint(Vector3 Position, Vector3 LookAt, float Time);

/// <summary>A named region of the island for the report and the guide.</summary>
public sealed record IslandZone(string Name, Vector3 Center, float Radius);
