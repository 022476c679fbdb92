namespace Shadeborn.Engine.Input;

/// <summary>An input script that cannot be played; the message names the file, the event and the problem.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string message, Exception? inner = null) : base(message, inner) { }
}
