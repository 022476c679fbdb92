using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;
using static Shadeborn.Game.Content.Hud.HudWidgets;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The player's health and mana bars with their value texts, top left of the gameplay screen.</summary>
public sealed class PlayerBars
{
    public required SceneObject Root;
    public required Image HealthFill, ManaFill;
    public required Text HealthText, ManaText;

    public static readonly Vector2 BarSize = new(460f, 38f);

    public static PlayerBars Create(SceneObject canvas)
    {
        var root = canvas.CreateWidget("PlayerBars", UiBuild.UpperLeft, new Vector2(36f, -32f), new Vector2(BarSize.X, BarSize.Y * 2f + 14f));
        var (hf, ht) = Bar(root, "HealthBar", UiBuild.UpperLeft, Vector2.Zero, BarSize, HealthRed, "100 / 100 HP");
        var (mf, mt) = Bar(root, "ManaBar", UiBuild.LowerLeft, Vector2.Zero, BarSize, ManaBlue, "100 / 100 MP");
        return new PlayerBars { Root = root, HealthFill = hf, HealthText = ht, ManaFill = mf, ManaText = mt };
    }

    /// <summary>Hands the bars to the player's health and mana (call inside their configure step).</summary>
    public void ApplyTo(HealthManager health) { health.healthFillImage = HealthFill; health.healthAmountText = HealthText; }
    public void ApplyTo(ManaManager mana) { mana.manaFillImage = ManaFill; mana.manaAmountText = ManaText; }
}
