using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Progression;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>
/// The island map: painted from the island's own heightfield and ground, with the player, the wisp,
/// the current objective and the regions found so far. M or the HUD's map button opens it (the clock
/// stops meanwhile); M, Esc or its close button closes it.
/// </summary>
public sealed class MapScreen : Component
{
    public const string PanelName = "MapPanel", ButtonName = "MapButton", CloseButtonName = "MapCloseButton", ShowWayButtonName = "MapShowWayButton";
    public const int MapPixels = 512;
    public const float MapSize = 900f;
    /// <summary>Game seconds between checks of the region the player is in.</summary>
    public const float VisitCheck = 0.5f;

    public SceneObject panel = null!;
    public SceneObject gameplayPanel = null!;
    public playerProgressManager progress = null!;
    public navigationGuide? guide;
    public SceneObject player = null!;
    public IslandLayout layout = null!;
    public RectTransform playerMarker = null!, guideMarker = null!, objectiveMarker = null!;
    public Text regionText = null!, foundText = null!;
    /// <summary>The marker that runs ahead along the way to the objective when asked from the map.</summary>
    public pathShowerScript? pathMarker;
    /// <summary>Each region's label on the map, shown once the region is found.</summary>
    public List<(IslandZone zone, SceneObject label)> regionLabels = new();

    /// <summary>Names of the regions the player has stood in, in the order found.</summary>
    public List<string> found = new();
    private float sinceCheck = VisitCheck;

    public bool IsOpen => panel.ActiveSelf;

    protected override void OnFrame()
    {
        sinceCheck += World.DeltaTime;
        if (sinceCheck >= VisitCheck)
        {
            sinceCheck = 0f;
            Visit(layout.ZoneAt(player.Transform.Position.X, player.Transform.Position.Z).Name);
        }
        var input = World.Input;
        if (IsOpen)
        {
            if (input.GetKeyDown(Key.Escape))
            {
                // The press is spent on the map: the pause, reading Esc later in this frame, must not take it too.
                input.UseKeyDown(Key.Escape);
                close();
            }
            else if (input.GetActionDown(Shell.GameActions.Map)) close();
            else Place();
        }
        else if (input.GetActionDown(Shell.GameActions.Map)) open();
    }

    /// <summary>Marks a region found (once).</summary>
    public void Visit(string region)
    {
        if (region == IslandLayout.OpenSea.Name || region == IslandLayout.Wilds.Name || found.Contains(region)) return;
        found.Add(region);
    }

    public void open()
    {
        // Only over running play: not over a chapter window, the story or the pause menu.
        if (IsOpen || !gameplayPanel.ActiveSelf || World.ClockSpeed <= 0f) return;
        ServiceCalls.PlayClick(World);
        World.ClockSpeed = 0f;
        gameplayPanel.SetActive(false);
        panel.SetActive(true);
        foreach (var (zone, label) in regionLabels) label.SetActive(found.Contains(zone.Name));
        var here = layout.ZoneAt(player.Transform.Position.X, player.Transform.Position.Z).Name;
        regionText.text = "You are in: " + here;
        foundText.text = found.Count == 0 ? "No regions found yet" : "Found: " + string.Join(", ", found);
        Place();
    }

    public void close()
    {
        if (!IsOpen) return;
        ServiceCalls.PlayClick(World);
        panel.SetActive(false);
        gameplayPanel.SetActive(true);
        World.ClockSpeed = 1f;
    }

    /// <summary>Closes the map and sends the path marker from the player along the way to the objective.</summary>
    public void showTheWay()
    {
        var goal = Objective();
        close();
        if (pathMarker != null && goal != null) pathMarker.showPathTo(goal);
    }

    /// <summary>The chapter's first object (none once the story is done).</summary>
    private SceneObject? Objective()
    {
        var chapter = progress.Current;
        if (chapter == null || chapter.objects.Count == 0) return null;
        return chapter.objects[0];
    }

    private void Place()
    {
        Put(playerMarker, player.Transform.Position);
        bool leading = guide != null && guide.HasTarget;
        guideMarker.SceneObject.SetActive(guide != null);
        if (guide != null) Put(guideMarker, guide.Transform.Position);
        var chapter = progress.Current;
        bool hasObjective = chapter != null && chapter.objects.Count > 0;
        objectiveMarker.SceneObject.SetActive(hasObjective || leading);
        if (leading) Put(objectiveMarker, guide!.target);
        else if (hasObjective) Put(objectiveMarker, chapter!.objects[0].Transform.Position);
    }

    private void Put(RectTransform marker, Vector3 world)
    {
        var uv = ToMap(layout.Terrain, world);
        marker.anchoredPosition = uv * MapSize;
    }

    /// <summary>Where a world point falls on the map, 0..1 from the lower left (west, south).</summary>
    public static Vector2 ToMap(Heightfield field, Vector3 p) =>
        new(Mathx.Clamp((p.X - field.Origin.X) / field.SizeX, 0f, 1f), Mathx.Clamp((p.Z - field.Origin.Z) / field.SizeZ, 0f, 1f));

    public static MapScreen Create(IslandScene scene, playerProgressManager progress, navigationGuide guide)
    {
        var hud = scene.Hud!;
        var layout = scene.Layout;
        var root = UiKit.Screen(hud.Canvas, PanelName, new Color(0.02f, 0.04f, 0.07f, 0.9f));
        // The map and its legend side by side, shrunk together where the screen is smaller.
        var content = root.CreateWidget("MapContent", UiBuild.Center, Vector2.Zero, new Vector2(1720f, MapSize));
        content.AddComponent<FitInside>();
        var mapFrame = content.CreateWidget("Map", UiBuild.MiddleLeft, Vector2.Zero, new Vector2(MapSize, MapSize));
        mapFrame.AddComponent<UiImage>(i => { i.sprite = MapPainter.Paint(layout, MapPixels); i.raycastTarget = false; });
        mapFrame.CreateStretched("Rim").AddComponent<Panel>(p =>
        {
            p.color = Color.Clear;
            p.outlineColor = new Color(1f, 1f, 1f, 0.3f);
            p.outlineWidth = 3f;
            p.raycastTarget = false;
        });

        var objective = Marker(mapFrame, "ObjectiveMarker", Sprites.Star, UiStyle.Accent, 54f);
        var wisp = Marker(mapFrame, "GuideMarker", Sprites.Circle, Color.FromHex("#8FEAFF"), 26f);
        var you = Marker(mapFrame, "PlayerMarker", Sprites.Circle, Color.FromHex("#FF4D3D"), 30f);
        // The names draw over the markers: the player starts on a region's centre, where its name sits.
        var labels = new List<(IslandZone, SceneObject)>();
        foreach (var zone in layout.Zones)
        {
            if (zone.Name == IslandNames.RiverZone) continue;
            var at = ToMap(layout.Terrain, zone.Center) * MapSize;
            var label = UiKit.Label(mapFrame, "Region " + zone.Name, zone.Name, UiBuild.LowerLeft, at - new Vector2(150f, 20f), new Vector2(300f, 40f), 24f, bold: true);
            labels.Add((zone, label.SceneObject));
        }

        var side = content.CreateWidget("Legend", UiBuild.MiddleRight, Vector2.Zero, new Vector2(720f, MapSize));
        UiKit.Label(side, "Title", "Map of the Island", UiBuild.UpperLeft, Vector2.Zero, new Vector2(720f, 90f), UiStyle.HeadingSize, bold: true,
            color: UiStyle.Accent, alignment: TextAlignment.MiddleLeft);
        var region = UiKit.Label(side, "RegionText", "", UiBuild.UpperLeft, new Vector2(0f, -110f), new Vector2(720f, 60f), 36f, alignment: TextAlignment.MiddleLeft);
        var foundLine = UiKit.Label(side, "FoundText", "", UiBuild.UpperLeft, new Vector2(0f, -190f), new Vector2(720f, 260f), 30f,
            color: UiStyle.MutedText, alignment: TextAlignment.UpperLeft);
        Legend(side, "LegendYou", Sprites.Circle, Color.FromHex("#FF4D3D"), "You", -500f);
        Legend(side, "LegendWisp", Sprites.Circle, Color.FromHex("#8FEAFF"), "The wisp", -570f);
        Legend(side, "LegendObjective", Sprites.Star, UiStyle.Accent, "Objective", -640f);
        var closeButton = UiKit.TextButton(side, CloseButtonName, "Close", UiBuild.LowerLeft, Vector2.Zero, new Vector2(300f, 96f), primary: true);
        var showWay = UiKit.TextButton(side, ShowWayButtonName, "Show the way", UiBuild.LowerLeft, new Vector2(330f, 0f), new Vector2(340f, 96f));
        root.SetActive(false);

        var holder = scene.World.CreateChild(scene.Root, "Map");
        var map = holder.AddComponent<MapScreen>(m =>
        {
            m.panel = root;
            m.gameplayPanel = hud.Shell.GameplayPanel;
            m.progress = progress;
            m.guide = guide;
            m.player = scene.Player!.Player;
            m.layout = layout;
            m.playerMarker = you;
            m.guideMarker = wisp;
            m.objectiveMarker = objective;
            m.regionText = region;
            m.foundText = foundLine;
            m.regionLabels = labels;
            m.pathMarker = PathMarker(scene);
        });
        closeButton.onClick.AddCall(map.close);
        showWay.onClick.AddCall(map.showTheWay);
        GameplayHudBuilder.RoundButton(hud.Panel, ButtonName, UiBuild.UpperRight, new Vector2(-160f, -30f), 110f, ItemIcons.Map, GameplayHudBuilder.ButtonColor)
            .onClick.AddCall(map.open);
        return map;
    }

    /// <summary>A small bright spark on the navigation mesh, switched off until the map sends it.</summary>
    private static pathShowerScript PathMarker(IslandScene scene)
    {
        var o = scene.World.CreateObject("Path Marker", scene.Player!.Player.Transform.Position);
        o.Layer = SceneLayers.Markers;
        var agent = o.AddComponent<Engine.Navigation.NavMeshAgent>(a =>
        {
            a.Radius = 0.2f;
            a.Acceleration = 20f;
            a.StoppingDistance = 1f;
        });
        scene.Model(o, "Spark", IslandMeshes.Sphere, scene.Materials.Ember, o.Transform.Position + new Vector3(0f, 0.7f, 0f), Quaternion.Identity,
            new Vector3(0.22f), SceneLayers.Markers, castShadows: false);
        var glow = scene.World.CreateChild(o, "Spark Light");
        glow.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        glow.AddComponent<Engine.Rendering.Light>(l =>
        {
            l.Type = Engine.Rendering.LightType.Point;
            l.Color = Engine.Rendering.Color.FromHex("#FFB35C");
            l.Range = 4f;
            l.Intensity = 1.2f;
        });
        var marker = o.AddComponent<pathShowerScript>(p =>
        {
            p.playerT = scene.Player!.Player;
            p.agent = agent;
            p.minSpeed = 2f;
            p.maxSpeed = 8f;
        });
        o.SetActive(false);
        return marker;
    }

    private static RectTransform Marker(SceneObject map, string name, Sprite sprite, Color color, float size)
    {
        var o = map.CreateWidget(name, UiBuild.LowerLeft, Vector2.Zero, new Vector2(size, size));
        var r = o.GetComponent<RectTransform>()!;
        r.pivot = new Vector2(0.5f, 0.5f);
        o.AddComponent<UiImage>(i => { i.sprite = sprite; i.color = color; i.raycastTarget = false; });
        return r;
    }

    private static void Legend(SceneObject side, string name, Sprite sprite, Color color, string text, float y)
    {
        var dot = side.CreateWidget(name, UiBuild.UpperLeft, new Vector2(0f, y), new Vector2(40f, 40f));
        dot.AddComponent<UiImage>(i => { i.sprite = sprite; i.color = color; i.raycastTarget = false; });
        UiKit.Label(side, name + "Text", text, UiBuild.UpperLeft, new Vector2(60f, y), new Vector2(400f, 40f), 30f, alignment: TextAlignment.MiddleLeft);
    }
}
