using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Progression;

/// <summary>A section's header row on the achievements screen.</summary>
public sealed class AchievementSection : Component
{
    public UiImage? icon;
    public Text? title;
}
