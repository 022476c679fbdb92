namespace Shadeborn.Engine.Audio;

/// <summary>A sound file that cannot be decoded; the message says which file and why.</summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
