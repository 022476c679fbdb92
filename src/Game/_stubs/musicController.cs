using Shadeborn.Engine;

namespace Shadeborn.Game.Services;

/// <summary>Stand-in until the music service lands.</summary>
public class musicController : Component
{
    public static musicController? instance;
    public void setInPanelVolume() { }
    public void setGameplayVolume() { }
}
