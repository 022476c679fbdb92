using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// Shows the combo counter while the player fights and fades it out once the fight is over; its
/// text is left as the fight left it, only its opacity changes.
/// </summary>
public sealed class ComboCounterFade : Component
{
    /// <summary>Real seconds the counter takes to fade out after combat ends.</summary>
    public const float FadeSeconds = 0.8f;

    public Text? counter;
    public PlayerController? player;
    private float shownAlpha = -1f;

    protected override void OnLateFrame()
    {
        if (!counter.Exists()) return;
        bool fighting = player.Exists() && player!.InCombat;
        float a = counter!.color.A;
        float target = fighting ? 1f : 0f;
        a = fighting ? 1f : MathF.Max(target, a - World.UnscaledDeltaTime / FadeSeconds);
        if (a == shownAlpha) return;
        shownAlpha = a;
        counter.color = counter.color.WithAlpha(a);
    }
}
