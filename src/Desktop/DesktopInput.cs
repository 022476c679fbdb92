using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Input;

namespace Shadeborn.Desktop;

/// <summary>Feeds a scripted input timeline into the world at the start of each frame.</summary>
internal static class DesktopInput
{
    public static InputScriptPlayer? AttachScript(World world, RunOptions options)
    {
        if (options.InputFile == null) return null;
        InputScript script;
        try
        {
            script = InputScript.Load(options.InputFile);
        }
        catch (InputScriptException e)
        {
            throw new StartupException(e.Message);
        }
        var player = new InputScriptPlayer(world, script);
        player.Attach();
        return player;
    }
}
