using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Ads;

/// <summary>
/// A cross-promotion panel: shows one catalogue entry (name, description, icon) and opens its store
/// page when tapped. Each time the panel is switched on it moves to the next entry of the rotation
/// that every panel shares.
/// </summary>
public sealed class MyNativeAD : Component
{
    public Text uiNameText = null!;
    public Text uiDescriptionText = null!;
    public UiImage uiRawImage = null!;
    public string gameUrl = "";
    public static int indexOfGameToShow = -1;
    public static bool areLinkLoaded;

    protected override void OnEnable()
    {
        if (areLinkLoaded) DrawUI();
    }

    public void DrawUI()
    {
        var children = Transform.Children;
        if (children.Count > 0) children[0].SceneObject.SetActive(true);
        var games = inHouseAdsManager.allGames;
        int n = games.Count;
        if (indexOfGameToShow < n - 1) indexOfGameToShow++;
        else indexOfGameToShow = 0;
        if (n <= 0 || indexOfGameToShow >= n) return;
        var game = games[indexOfGameToShow];
        uiNameText.text = game.Name;
        uiDescriptionText.text = game.Description;
        uiRawImage.sprite = game.Icon;
        // An icon still on its way leaves the picture empty rather than a blank tile.
        uiRawImage.Enabled = game.Icon != null;
        gameUrl = game.GameUrl;
    }

    /// <summary>Opens the store page of the entry shown; anything but a web address is refused and logged.</summary>
    public void OpenURL()
    {
        if (!WebAddress.IsOpenable(gameUrl, out _))
        {
            Log.Write($"Not opening '{gameUrl}': only http and https store pages open.");
            return;
        }
        Services.WebPages.Open(World, gameUrl);
    }
}
