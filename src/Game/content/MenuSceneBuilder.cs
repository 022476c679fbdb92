/*
 * Builds the menu scene in three steps, yielding a rising number (0.4, 0.8, 1) after each. Audio
 * and adverts come first, then the canvas with its panels, then the controller that is handed
 * those panels and the two buttons that call it. Being an iterator, it does nothing until
 * enumerated, and a caller that stops early leaves the later steps undone.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ads;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;

namespace Shadeborn.Game.Content;

/// <summary>Scene 0: the main menu, its splash screens, settings and the loading screen.</summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    public IEnumerable<float> Build(World world)
    {
        AudioServicesFactory.Create(world);
        // The launch scene runs the app-open splash; the advert objects then live on through the island.
        AdServicesFactory.Create(world, withSplash: true);
        yield return 0.4f;

        var canvas = world.CreateCanvas("MenuCanvas");
        var parts = MenuPanels.Create(canvas);
        // Both calls take objects out of parts, so MenuPanels.Create has to run before them.
        AchievementsPanel.Create(canvas, parts.MenuPanel, Story.AchievementCatalog.Load());
        DeveloperPanel.Create(canvas, parts.Settings.Panel, SettingsPanel.Card(parts.Settings.Panel));
        yield return 0.8f;

        var menu = canvas.AddComponent<MenuController>(m =>
        {
            m.splashScreen = parts.Splash;
            m.menuPanel = parts.MenuPanel;
            m.settingsPanel = parts.Settings.Panel;
            m.loadingPanel = parts.LoadingPanel;
            m.splashScreenCompany = parts.SplashCompany;
            m.fade = parts.Fade;
            m.loadingProgress = parts.LoadingBar;
        });
        // Without a SoundsController the click is silent, but the menu action still runs.
        parts.PlayButton.onClick.AddCall(() => { SoundsController.instance?.playSound(); menu.startGame(); });
        parts.PrivacyButton.onClick.AddCall(() => { SoundsController.instance?.playSound(); menu.privacyPolicy(); });
        yield return 1f;
    }
}
