namespace Shadeborn.Engine.Physics;

/// <summary>Whether a query reports trigger volumes. The default hits them.</summary>
public enum QueryTriggers
{
    Default,
    Ignore,
    Hit,
}
