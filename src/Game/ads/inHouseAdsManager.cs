using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Web;

namespace Shadeborn.Game.Ads;

/// <summary>
/// The game's own cross-promotion: downloads the maker's catalogue of other games at launch, drops
/// this very game from it, fetches each icon, and switches the banner and rectangle panels, which
/// step through the catalogue each time they are shown.
/// </summary>
public sealed class inHouseAdsManager : Component
{
    /// <summary>One game of the catalogue. <see cref="Icon"/> is not part of the document.</summary>
    public struct Game
    {
        public string Name;
        public string Description;
        public string ImageURL;
        public string GameUrl;
        [JsonIgnore] public Sprite? Icon;

        public Game(string name, string description, string imageUrl, string gameUrl, Sprite? icon)
        {
            Name = name;
            Description = description;
            ImageURL = imageUrl;
            GameUrl = gameUrl;
            Icon = icon;
        }

        public readonly Game WithIcon(Sprite? icon) => new(Name, Description, ImageURL, GameUrl, icon);
    }

    /// <summary>How far the catalogue has got, for the report: "idle", "loading", "loaded", "empty" or "failed".</summary>
    public static class CatalogStates
    {
        public const string Idle = "idle", Loading = "loading", Loaded = "loaded", Empty = "empty", Failed = "failed";
    }

    public SceneObject bannerAd = null!;
    public SceneObject rectangleAd = null!;
    public static inHouseAdsManager? instance;
    public string jsonURL = "";
    public static readonly List<Game> allGames = new();
    public Sprite defaultIcon = null!;

    /// <summary>Run time: where the download stands, and how many icons have arrived.</summary>
    public string catalogState = CatalogStates.Idle;
    public int iconsLoaded;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && instance.Exists())
        {
            World.Remove(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        allGames.Clear();
        StartRoutine(GetGames());
    }

    protected override void OnRemove()
    {
        if (instance != this) return;
        instance = null;
        allGames.Clear();
        MyNativeAD.indexOfGameToShow = -1;
        MyNativeAD.areLinkLoaded = false;
    }

    public IEnumerator GetGames()
    {
        catalogState = CatalogStates.Loading;
        var request = World.Web.GetText(jsonURL);
        yield return request.UntilDone;
        if (request.Result == WebResult.ConnectionError)
        {
            Log.Write("Network error");
            catalogState = CatalogStates.Failed;
            yield break;
        }
        if (request.Result == WebResult.DataError)
        {
            Log.Write($"Catalogue not read: {request.Error}");
            catalogState = CatalogStates.Failed;
            yield break;
        }
        Game[] records;
        try { records = JsonHelper.GetArray<Game>(request.Text ?? ""); }
        catch (JsonReadException e)
        {
            // An error page, or a document that is not a catalogue: nothing is added.
            Log.Write(request.Result == WebResult.ProtocolError ? $"Catalogue not read: {request.Error}" : $"Catalogue not read: {e.Message}");
            catalogState = CatalogStates.Failed;
            yield break;
        }
        string own = World.App.PackageIdentifier;
        foreach (var r in records)
        {
            var game = new Game(r.Name ?? "", r.Description ?? "", r.ImageURL ?? "", r.GameUrl ?? "", null);
            if (own.Length > 0 && game.GameUrl.Contains(own, StringComparison.Ordinal)) continue;
            allGames.Add(game);
        }
        catalogState = allGames.Count > 0 ? CatalogStates.Loaded : CatalogStates.Empty;
        catalogAddress = request.Uri;
        StartRoutine(GetGamesIcons());
    }

    /// <summary>The address the catalogue came from: icons it names may only be fetched as it allows.</summary>
    private Uri? catalogAddress;

    public IEnumerator GetGamesIcons()
    {
        for (int i = 0; i < allGames.Count; i++)
        {
            var request = World.Web.GetImage(allGames[i].ImageURL, catalogAddress);
            yield return request.UntilDone;
            if (!request.Succeeded)
            {
                allGames[i] = allGames[i].WithIcon(defaultIcon);
                Log.Write(" error");
                continue;
            }
            Log.Write(" downloading " + i.ToString(CultureInfo.InvariantCulture));
            allGames[i] = allGames[i].WithIcon(request.Image);
            iconsLoaded++;
            MyNativeAD.areLinkLoaded = true;
            Log.Write("Data Loaded");
        }
    }

    public void showBanner()
    {
        bannerAd.SetActive(false);
        bannerAd.SetActive(true);
    }

    public void hideBanner() => bannerAd.SetActive(false);

    public void showRectangle()
    {
        rectangleAd.SetActive(false);
        rectangleAd.SetActive(true);
    }

    public void hideRectangler() => rectangleAd.SetActive(false);
}
