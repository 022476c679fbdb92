namespace Shadeborn.Engine.Navigation;

/// <summary>What the bake treats as walkable. Values are checked when a mesh is baked.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of a grid cell, metres.</summary>
    public float CellSize = 0.5f;
    /// <summary>Steepest walkable ground, degrees from horizontal.</summary>
    public float MaxSlope = 45f;
    /// <summary>Ground below this height is water and not walkable.</summary>
    public float WaterLevel = float.NegativeInfinity;
    /// <summary>Shallow crossings (footprints, as obstacles have): ground in them is walkable below the water level too.</summary>
    public IReadOnlyList<NavObstacle> Fords = [];
    /// <summary>Agents keep this far from obstacles and from unwalkable ground.</summary>
    public float AgentRadius = 0.5f;
    /// <summary>
    /// Largest ledge between neighbouring cells, on top of the rise the slope limit already allows
    /// over their distance: smooth slopes are judged by <see cref="MaxSlope"/>, sudden drops by this.
    /// </summary>
    public float MaxStepHeight = 0.4f;

    internal void Validate()
    {
        Check(CellSize > 0f && float.IsFinite(CellSize), nameof(CellSize), CellSize, "must be positive");
        Check(MaxSlope >= 0f && MaxSlope < 90f, nameof(MaxSlope), MaxSlope, "must be in [0, 90) degrees");
        Check(!float.IsNaN(WaterLevel) && WaterLevel != float.PositiveInfinity, nameof(WaterLevel), WaterLevel, "must be a height or -infinity");
        Check(AgentRadius >= 0f && float.IsFinite(AgentRadius), nameof(AgentRadius), AgentRadius, "must be finite and not negative");
        Check(MaxStepHeight >= 0f && float.IsFinite(MaxStepHeight), nameof(MaxStepHeight), MaxStepHeight, "must be finite and not negative");
    }

    private static void Check(bool ok, string name, float value, string rule)
    {
        if (!ok) throw new ArgumentOutOfRangeException(name, value, $"Navigation bake setting {name} {rule} (got {value}).");
    }

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}
