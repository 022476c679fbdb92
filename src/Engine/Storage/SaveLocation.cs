namespace Shadeborn.Engine.Storage;

/// <summary>Where the save directory is.</summary>
/// <remarks>
/// Precedence, first non-empty wins:
/// 1. the <c>--save-dir</c> flag (what the player typed for this run beats the environment);
/// 2. <c>$SHADEBORN_SAVE_DIR</c>;
/// 3. <c>$XDG_DATA_HOME/shadeborn</c> (only when absolute; a relative value is ignored as the
///    XDG base-directory rules ask);
/// 4. <c>~/.local/share/shadeborn</c>.
/// Relative flag and variable values are taken against the current directory. The store file
/// inside it is <see cref="KeyValueStore.FileName"/>.
/// </remarks>
public static class SaveLocation
{
    public const string EnvironmentVariable = "SHADEBORN_SAVE_DIR";
    public const string AppFolder = "shadeborn";

    public static string Resolve(string? saveDirFlag) =>
        Resolve(saveDirFlag, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? saveDirFlag, Func<string, string?> getEnv, string? home)
    {
        if (!string.IsNullOrWhiteSpace(saveDirFlag)) return Path.GetFullPath(saveDirFlag);

        var fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolder);

        if (string.IsNullOrWhiteSpace(home)) home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new SaveDirectoryException("", $"Cannot find a save directory: no home directory is known. Pass --save-dir or set {EnvironmentVariable}.");
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
