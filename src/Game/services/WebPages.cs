using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game.Content.Ui;

namespace Shadeborn.Game.Services;

/// <summary>
/// Opens a web page for a button the player pressed. Where no browser can be started, the button
/// must not look dead: the player is told on the notice card, with the address to type in by hand.
/// </summary>
public static class WebPages
{
    public const string Heading = "Web page";

    public static void Open(World world, string address)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (WebAddress.Open(address)) return;
        string text = $"No web browser could be opened here. The page is at {address}";
        var card = SaveNoticeCard.For(world);
        // Pressing the button again while the card says so already queues nothing more.
        if (card.card.ActiveSelf && card.message.text == text) return;
        card.Show(Heading, text);
        NotificationLog.Add(world, Heading, text);
    }
}
