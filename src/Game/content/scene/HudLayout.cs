using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Keeps the gameplay panel's parts apart on any canvas. A canvas that holds the parts as they were
/// built (1920 x 1080 and larger) shows them so; a smaller one (a large interface size, a 4:3 window)
/// gets the compact arrangement — the clock beside the skills button, the objective line at the top
/// right, the weapon button over the roll button, the combo count right of the clock — shrunk
/// about each part's own anchor just enough that no two parts meet, none leaves the screen and the
/// combo count stays clear of a column of three pop-ups, which shrink with the parts. The pop-up
/// column ends above the highest part under it, so its cards never cover a control.
/// Only fixed-size parts take part; stretched layers (the look area, the glare, the windows) cover
/// the panel by design. Laid out again whenever the canvas changes size.
/// </summary>
public sealed class HudLayout : Component
{
    /// <summary>Canvas pixels kept between two parts and from the screen's edge, at full size.</summary>
    public const float Gap = 4f;
    /// <summary>The compact arrangement shrinks by this much a try, down to <see cref="MinFit"/>.</summary>
    public const float FitStep = 0.01f, MinFit = 0.4f;

    /// <summary>Where a part goes in the compact arrangement (anchor and offset, as built otherwise).</summary>
    public static readonly IReadOnlyDictionary<string, (Vector2 anchor, Vector2 position)> Compact = new Dictionary<string, (Vector2, Vector2)>
    {
        [DayClock.ObjectName] = (UiBuild.UpperLeft, new Vector2(270f, -204f)),
        [StoryStep.ObjectiveBoxName] = (UiBuild.UpperRight, new Vector2(-290f, -26f)),
        [GameplayHud.JoystickName] = (UiBuild.LowerLeft, new Vector2(40f, 40f)),
        [GameplayHud.WeaponButtonName] = (UiBuild.LowerRight, new Vector2(-90f, 500f)),
        [GameplayHud.ComboCounterName] = (UiBuild.UpperLeft, new Vector2(530f, -184f)),
    };

    /// <summary>Pop-ups a fight raises at once (a kill, its experience, a level-up): the combo count keeps clear of them.</summary>
    public const int PopupsKeptClear = 3;
    /// <summary>The share of its size a pop-up card keeps at least where it must shrink to fit above the controls.</summary>
    public const float ReadableCard = 0.75f;

    private sealed class Part
    {
        public required RectTransform Rect;
        public required Vector2 Anchor, Position, Size;
        public required Vector2 CompactAnchor, CompactPosition;
    }

    private readonly List<Part> parts = new();
    private NotificationStack? popups;
    private RectTransform? combo;
    private Vector2 laidOutFor = new(-1f);

    /// <summary>The shrink applied to every part (1 as built).</summary>
    public float Fit { get; private set; } = 1f;
    /// <summary>True while the compact arrangement shows.</summary>
    public bool IsCompact { get; private set; }

    /// <summary>Lays out the panel's fixed-size parts from now on; call once every part is built.</summary>
    public static HudLayout AddTo(SceneObject panel, NotificationStack? popups = null)
    {
        var layout = panel.AddComponent<HudLayout>();
        layout.popups = popups;
        foreach (var child in panel.Transform.Children)
        {
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt == null || rt.anchorMin != rt.anchorMax) continue;
            var (anchor, position) = Compact.TryGetValue(child.SceneObject.Name, out var c) ? c : (rt.anchorMin, rt.anchoredPosition);
            layout.parts.Add(new Part
            {
                Rect = rt, Anchor = rt.anchorMin, Position = rt.anchoredPosition, Size = rt.sizeDelta,
                CompactAnchor = anchor, CompactPosition = position,
            });
            if (child.SceneObject.Name == GameplayHud.ComboCounterName) layout.combo = rt;
        }
        layout.Arrange();
        return layout;
    }

    /// <summary>The parts laid out, for checks of the arrangement.</summary>
    public IEnumerable<RectTransform> Parts => parts.Select(p => p.Rect);

    protected override void OnLateFrame()
    {
        if (World.Ui.Size != laidOutFor) Arrange();
    }

    public void Arrange()
    {
        laidOutFor = World.Ui.Size;
        Place(compact: false, 1f);
        if (Clear()) return;
        float k = 1f;
        Place(compact: true, k);
        while (!Clear() && k - FitStep >= MinFit)
        {
            k -= FitStep;
            Place(compact: true, k);
        }
    }

    private void Place(bool compact, float k)
    {
        IsCompact = compact;
        Fit = k;
        foreach (var p in parts)
        {
            var anchor = compact ? p.CompactAnchor : p.Anchor;
            p.Rect.Place(anchor, (compact ? p.CompactPosition : p.Position) * k, p.Size);
            p.Rect.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        if (popups != null)
        {
            popups.scale = k;
            popups.floor = PopupFloor(popups, k);
        }
    }

    /// <summary>The top of the highest part under the pop-up column, plus the gap: the column closes up above it.</summary>
    private float PopupFloor(NotificationStack column, float k)
    {
        var size = World.Ui.Size;
        float gap = Gap * k;
        float right = size.X + column.firstPosition.X * k, left = right - column.popupSize.X * k;
        float top = size.Y + column.firstPosition.Y * k, floor = 0f;
        foreach (var p in parts)
        {
            var r = p.Rect.Rect;
            if (r.Y < top && r.X < right + gap && r.XMax > left - gap) floor = MathF.Max(floor, r.YMax + gap);
        }
        return floor;
    }

    /// <summary>No two parts closer than the gap, and each inside the screen.</summary>
    private bool Clear()
    {
        var size = World.Ui.Size;
        float gap = Gap * Fit;
        for (int i = 0; i < parts.Count; i++)
        {
            var a = parts[i].Rect.Rect;
            if (a.X < gap || a.Y < gap || a.XMax > size.X - gap || a.YMax > size.Y - gap) return false;
            for (int j = i + 1; j < parts.Count; j++)
                if (Near(a, parts[j].Rect.Rect, gap)) return false;
        }
        if (!IsCompact || popups == null) return true;
        if (popups.Fan(size.Y, 1).card < Fit * ReadableCard) return false;
        return combo == null || !Near(combo.Rect, popups.Column(size, PopupsKeptClear), gap);
    }

    private static bool Near(UiRect a, UiRect b, float gap) =>
        a.X < b.XMax + gap && b.X < a.XMax + gap && a.Y < b.YMax + gap && b.Y < a.YMax + gap;
}
