/*
 * Builds the loading screen and returns the panel with its bar image, so the caller can show the
 * one and drive the other; nothing here advances the progress.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The loading screen: a title, a hint and a progress bar. Starts switched off.</summary>
public static class LoadingPanel
{
    public static (SceneObject panel, UiImage bar) Create(SceneObject canvas)
    {
        var panel = UiKit.Screen(canvas, "LoadingPanel", UiStyle.Backdrop);
        UiKit.Label(panel, "LoadingTitle", "Loading", UiBuild.Center, new Vector2(0f, 90f), new Vector2(900f, 110f),
            UiStyle.HeadingSize + 10f, bold: true, color: UiStyle.Accent);
        // All three widgets are offset from the screen's centre, so their spacing holds at any
        // canvas size.
        var bar = UiKit.ProgressBar(panel, "LoadingProgress", UiBuild.Center, new Vector2(0f, -20f), new Vector2(900f, 34f));
        UiKit.Label(panel, "LoadingHint", "Keep to the shade at midday, or the sun will burn you.", UiBuild.Center,
            new Vector2(0f, -110f), new Vector2(1300f, 60f), UiStyle.BodySize - 4f, color: UiStyle.MutedText);
        panel.SetActive(false);
        return (panel, bar);
    }
}
