using System.Numerics;

namespace Shadeborn.Bot.Seeing;

/// <summary>One creature as the report shows it: name, tag, AI state, health and where it stands.</summary>
public sealed class CreatureSeen
{
    public string Name = "";
    public string Tag = "";
    public string State = "";
    public float Health;
    public Vector3 Position;

    public bool Alive => Health > 0f && State != "Dead";

    /// <summary>Hunts the player on sight: wild animals and enemies (allies and the wisp do not).</summary>
    public bool Hostile => Tag is "Wild Animal" or "Enemy";
}
