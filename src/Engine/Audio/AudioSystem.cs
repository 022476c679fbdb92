namespace Shadeborn.Engine.Audio;

/// <summary>The software mixer and its output.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World world;
    internal AudioSystem(World world) { this.world = world; }
    internal void Advance(float realDt) { }
    public void Dispose() { }
}
