using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Progression;

/// <summary>One achievement's row: picture, title, description, and the experience and coins it is worth.</summary>
public sealed class AchievementBox : Component
{
    public UiImage? icon;
    public Text? title;
    public Text? description;
    public Text? exp;
    public Text? coins;
}
