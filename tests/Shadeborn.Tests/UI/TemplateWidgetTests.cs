/*
 * Checks that copies of a popup template are laid out inside their own parents and keep separate
 * button listeners. One template is copied into two slots, clicks are sent to canvas points, and
 * one copy is then removed to see that only the other still answers.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using static Shadeborn.Tests.UI.UiFixture;

namespace Shadeborn.Tests.UI;

public class TemplateWidgetTests
{
    [Fact]
    public void CopiesOfAWidgetTemplateLayOutAndClickOnTheirOwn()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var template = world.CreateTemplate("Popup");
        template.AddComponent<RectTransform>(r => r.Place(UiBuild.LowerLeft, Vector2.Zero, new Vector2(200, 100)));
        template.AddComponent<Panel>();
        var close = world.CreateChild(template, "Close");
        close.AddComponent<RectTransform>(r => r.Place(UiBuild.UpperRight, Vector2.Zero, new Vector2(40, 40)));
        close.AddComponent<Panel>();
        close.AddComponent<Button>();
        // The point would lie on Close, which spans (160, 60) to (200, 100), if the template were
        // laid out at the origin.
        Assert.Null(world.Ui.Raycast(new Vector2(190, 90)));     // templates are not on the canvas

        var slotA = canvas.CreateWidget("SlotA", UiBuild.LowerLeft, new Vector2(0, 0), new Vector2(200, 100));
        var slotB = canvas.CreateWidget("SlotB", UiBuild.LowerLeft, new Vector2(600, 0), new Vector2(200, 100));
        var a = world.Copy(template, slotA.Transform);
        var b = world.Copy(template, slotB.Transform);
        int clicksA = 0, clicksB = 0;
        // Listeners are added to the copies, not the template, so each counter belongs to one
        // popup.
        a.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.onClick.AddListener(() => clicksA++);
        b.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.onClick.AddListener(() => clicksB++);

        Assert.Equal(new UiRect(760, 60, 40, 40), b.Transform.Find("Close")!.SceneObject.GetComponent<RectTransform>()!.Rect);
        Press(world, 0, 780, 80);
        Release(world, 0);
        Assert.Equal((0, 1), (clicksA, clicksB));

        world.Remove(b);
        world.Step(Dt);
        // The same point that clicked B's Close before. B's count must stay at 1, while the press
        // at (180, 80) reaches A's.
        Press(world, 0, 780, 80);
        Release(world, 0);
        Press(world, 0, 180, 80);
        Release(world, 0);
        Assert.Equal((1, 1), (clicksA, clicksB));
    }
}
