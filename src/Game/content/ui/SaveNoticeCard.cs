using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Ui;

/// <summary>
/// A wide card at the top of the screen, above every other layer (adverts included), for what the
/// save store has to tell: these messages are longer than a pop-up's line, and they say what the
/// player can do. It takes no input. Messages queue; each stays for <see cref="Seconds"/> of real
/// time (the game may be paused behind it).
/// </summary>
public sealed class SaveNoticeCard : Component
{
    public const string CanvasName = "SaveNoticeCanvas";
    public const int SortOrder = 600;
    public static readonly Vector2 Size = new(1240f, 210f);

    public SceneObject card = null!;
    public Text heading = null!, message = null!;
    public float Seconds = 12f;

    private readonly Queue<(string Heading, string Text)> waiting = new();
    private float shownFor;

    /// <summary>The card of the current scene, made on first use.</summary>
    public static SaveNoticeCard For(World world)
    {
        var existing = world.FindComponent<SaveNoticeCard>();
        if (existing != null) return existing;
        var canvas = world.CreateCanvas(CanvasName, SortOrder);
        var card = canvas.CreateWidget("SaveNotice", UiBuild.UpperCenter, new Vector2(0f, -40f), Size);
        NotificationUi.CardPanel(card);
        var head = NotificationUi.Heading(card.CreateStretched("Heading", 36f, 150f, 36f, 12f), 40f);
        var text = NotificationUi.Message(card.CreateStretched("Text", 36f, 16f, 36f, 64f), 27f, TextAlignment.UpperLeft);
        card.SetActive(false);
        return canvas.AddComponent<SaveNoticeCard>(c => { c.card = card; c.heading = head; c.message = text; });
    }

    public void Show(string headingText, string text)
    {
        waiting.Enqueue((headingText, text));
        if (!card.ActiveSelf) Next();
    }

    protected override void OnFrame()
    {
        if (!card.ActiveSelf) return;
        shownFor += World.UnscaledDeltaTime;
        if (shownFor >= Seconds) Next();
    }

    private void Next()
    {
        shownFor = 0f;
        if (!waiting.TryDequeue(out var m)) { card.SetActive(false); return; }
        heading.text = m.Heading;
        message.text = m.Text;
        card.SetActive(true);
    }
}
