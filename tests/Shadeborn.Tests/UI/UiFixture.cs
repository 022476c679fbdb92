/*
 * Gives the pointer tests their boxes, input helpers and event recorder. Each pointer helper
 * changes the input state and then steps the world once, so one call is one whole frame, and
 * events have been delivered when it returns. To make two pointers act in the same frame, set them
 * on world.Input directly and step once.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Tests.UI;

/// <summary>Builds small widget trees and drives pointers through whole frames.</summary>
internal static class UiFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>A child with a catching panel whose lower-left corner is at (x, y) of the canvas.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        // The offset is measured from the parent's lower-left corner, which matches the canvas
        // position when the parent sits at the canvas origin.
        var o = parent.CreateWidget(name, UiBuild.LowerLeft, new Vector2(x, y), new Vector2(w, h));
        o.AddComponent<Panel>();
        return o;
    }

    /// <summary>
    /// Sets position and button together, so no hover is needed first.
    /// </summary>
    public static void Press(World world, int id, float x, float y) { world.Input.SetPointer(id, x, y, true); world.Step(Dt); }
    public static void Move(World world, int id, float x, float y) { world.Input.MovePointer(id, x, y); world.Step(Dt); }
    /// <summary>
    /// Takes no position: the pointer is released where it last was, which decides whether a click
    /// follows.
    /// </summary>
    public static void Release(World world, int id) { world.Input.ReleasePointer(id); world.Step(Dt); }
    public static void Hover(World world, float x, float y) { world.Input.SetPointer(0, x, y, false); world.Step(Dt); }
}

/// <summary>Writes every pointer event it gets as "Name:kind:id".</summary>
internal sealed class PointerRecorder : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IDragStartHandler, IDragHandler, IDragEndHandler, IScrollHandler
{
    /// <summary>
    /// Replace it with a shared list to record several objects in one sequence.
    /// </summary>
    public List<string> log = new();

    private void Add(string kind, PointerEvent e) => log.Add($"{Name}:{kind}:{e.PointerId}");
    public void OnPointerPressed(PointerEvent e) => Add("press", e);
    public void OnPointerReleased(PointerEvent e) => Add("release", e);
    public void OnPointerClicked(PointerEvent e) => Add("click", e);
    public void OnPointerEntered(PointerEvent e) => Add("enter", e);
    public void OnPointerExited(PointerEvent e) => Add("exit", e);
    public void OnDragStarted(PointerEvent e) => Add("dragstart", e);
    public void OnDrag(PointerEvent e) => Add("drag", e);
    public void OnDragEnded(PointerEvent e) => Add("dragend", e);
    public void OnScroll(PointerEvent e) => Add("scroll", e);
}
