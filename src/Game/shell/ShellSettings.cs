namespace Shadeborn.Game.Shell;

/// <summary>Build settings of the shell.</summary>
public static class ShellSettings
{
    /// <summary>The privacy-policy page opened from the main menu.</summary>
    public const string PrivacyPolicyUrl = "https://www.example.org/shadeborn/privacy";

    public const int MenuScene = GameBootstrap.MenuScene;
    public const int IslandScene = GameBootstrap.IslandScene;
}
