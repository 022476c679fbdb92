namespace Shadeborn.Engine.Audio;

/// <summary>The ears for spatial sources: usually on the camera. The most recently enabled one hears.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World.Audio.AddListener(this);
    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}
