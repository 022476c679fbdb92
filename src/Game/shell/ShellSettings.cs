namespace Shadeborn.Game.Shell;

/// <summary>Build settings of the shell.</summary>
public static class ShellSettings
{
    /// <summary>The privacy-policy page opened from the main menu.</summary>
    public const string PrivacyPolicyUrl = "https://www.example.org/shadeborn/privacy";

    public const int MenuScene = GameBootstrap.MenuScene;
    public const int IslandScene = GameBootstrap.IslandScene;

    /// <summary>The quality level that also asks for 60 frames a second; every other level gets 30.</summary>
    public const int HighQualityLevel = 2;

    public static int FrameRateFor(int qualityLevel) => qualityLevel == HighQualityLevel ? 60 : 30;
}
