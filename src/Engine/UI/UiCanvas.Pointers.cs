/*
 * Pointer input becomes widget events here, once per frame. DispatchInput hit tests each pointer,
 * compares the result with the hover, press and drag targets its track kept from earlier frames,
 * and sends enter, press, drag, release and click events accordingly. HandlerObject climbs from
 * the hit object to find who receives an event, and Send delivers it to that object's active
 * handlers. Scripted clicks share these two steps but skip the hit test, and take two frames:
 * pressed at the end of one dispatch, released at the start of the next.
 */
using System.Numerics;
using Shadeborn.Engine.Input;

namespace Shadeborn.Engine.UI;

public sealed partial class UiCanvas
{
    /// <summary>The pointer id scripted clicks arrive with.</summary>
    public const int ScriptPointerId = 1000;

    /// <summary>Canvas pixels a pressed pointer may travel before a drag elsewhere cancels its click.</summary>
    public const float DragThreshold = 10f;

    /// <summary>
    /// What one pointer id was doing when the last frame ended. Its single PointerEvent is refilled
    /// and reused, so a handler that needs values later must copy them.
    /// </summary>
    private sealed class PointerTrack
    {
        public PointerTrack(int id) { Id = id; Event = new PointerEvent(id); }
        public readonly int Id;
        public readonly PointerEvent Event;
        public SceneObject? Hover;
        public SceneObject? Press;
        public SceneObject? Drag;
        public bool Dragging;
    }

    /// <summary>
    /// A struct, so code that changes an entry must write the copy back to the list.
    /// </summary>
    private struct InjectedClick
    {
        public SceneObject Target;
        public SceneObject? Press;
        public bool Pressed;
    }

    private readonly List<PointerTrack> tracks = new();
    private readonly List<InjectedClick> clicks = new();
    /// <summary>
    /// Shared by all scripted clicks and refilled before each use. Selectable tells pointers apart
    /// by id, so this id must not match a real pointer's.
    /// </summary>
    private readonly PointerEvent clickEvent = new(ScriptPointerId);

    /// <summary>Whether the pointer is over a widget that catches it (the game leaves such pointers to the UI).</summary>
    public bool IsPointerOverWidget(int pointerId)
    {
        // Answers from the latest hover update; an id with no track yet gives false.
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Id == pointerId) return tracks[i].Hover.Exists();
        return false;
    }

    /// <summary>Hit tests every pointer and delivers its events; runs at the start of each frame.</summary>
    internal void DispatchInput(InputState input)
    {
        // Hit tests and click centres read widget rects, so layout comes first.
        UpdateLayout();
        ReleaseInjectedClicks();

        bool hovers = input.DeviceType == DeviceType.Desktop;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var slot = pointers[i];
            var track = Track(slot.Id);
            var e = track.Event;
            e.Position = slot.Position;
            e.Delta = slot.Delta;
            e.PressPosition = slot.PressPosition;
            e.ScrollDelta = 0f;
            // Without a desktop mouse, a pointer that is neither held nor just released touches
            // nothing.
            bool live = slot.Held || slot.Released || hovers;
            var hit = live ? Raycast(slot.Position) : null;
            e.Hit = hit;

            if (slot.Pressed)
            {
                // Hover goes first so a control is entered before it is pressed. The continue
                // below keeps this frame's Delta from starting a drag.
                UpdateHover(track, hit);
                Press(track, hit);
                continue;
            }
            if (slot.Held || slot.Released)
            {
                UpdateHover(track, hit);
                // Drag runs before Release, so the last movement still reaches the drag target and
                // can still cancel the click.
                if (slot.Delta != Vector2.Zero) Drag(track);
                if (slot.Released)
                {
                    Release(track, hit);
                    // A lifted finger hovers over nothing, so the exit events follow its release
                    // and click.
                    if (!hovers) UpdateHover(track, null);
                }
                continue;
            }
            UpdateHover(track, hovers ? hit : null);
        }

        // Runs after the loop because the wheel goes to whatever the pointer hovers now.
        if (input.ScrollDelta != 0f) Scroll(input);
        PressInjectedClicks();
    }

    private PointerTrack Track(int id)
    {
        for (int i = 0; i < tracks.Count; i++) if (tracks[i].Id == id) return tracks[i];
        var t = new PointerTrack(id);
        tracks.Add(t);
        return t;
    }

    private static void Press(PointerTrack t, SceneObject? hit)
    {
        var e = t.Event;
        // Press and drag targets are looked up separately and may differ: on a button inside a
        // ScrollList, the button takes the press and the list the drag.
        t.Press = HandlerObject<IPointerPressHandler>(hit) ?? HandlerObject<IPointerClickHandler>(hit);
        t.Drag = HandlerObject<IDragHandler>(hit);
        t.Dragging = false;
        e.Dragging = false;
        if (t.Press != null) Send<IPointerPressHandler>(t.Press, e, static (h, ev) => h.OnPointerPressed(ev));
    }

    private static void Drag(PointerTrack t)
    {
        var e = t.Event;
        if (t.Drag == null || !Alive(t.Drag)) return;
        // A drag starts with the first movement, however small; DragThreshold only decides when a
        // press is lost to another object's drag.
        if (!t.Dragging)
        {
            t.Dragging = true;
            e.Dragging = true;
            Send<IDragStartHandler>(t.Drag, e, static (h, ev) => h.OnDragStarted(ev));
        }
        Send<IDragHandler>(t.Drag, e, static (h, ev) => h.OnDrag(ev));
        // A drag taken by another object (a list scrolled from one of its buttons) ends the press: no click.
        if (t.Press != null && t.Press != t.Drag && Vector2.Distance(e.Position, e.PressPosition) > DragThreshold)
        {
            // The control gets its release now so it stops looking pressed, and clearing Press
            // keeps Release from sending a second one or a click.
            Send<IPointerReleaseHandler>(t.Press, e, static (h, ev) => h.OnPointerReleased(ev));
            t.Press = null;
        }
    }

    private static void Release(PointerTrack t, SceneObject? hit)
    {
        var e = t.Event;
        // Sent while Dragging is still true; the release and click that follow see it false.
        if (t.Dragging && t.Drag != null) Send<IDragEndHandler>(t.Drag, e, static (h, ev) => h.OnDragEnded(ev));
        var press = t.Press;
        // The track is reset before the remaining handlers run, so an exception that escapes one
        // leaves no stale press behind.
        t.Press = null;
        t.Drag = null;
        t.Dragging = false;
        e.Dragging = false;
        if (press == null) return;
        Send<IPointerReleaseHandler>(press, e, static (h, ev) => h.OnPointerReleased(ev));
        // The release handler may have removed or disabled the object, so it is checked again. The
        // lookup climbs from the hit, so letting go over a child of the pressed object still
        // clicks.
        if (Alive(press) && HandlerObject<IPointerClickHandler>(hit) == press)
            Send<IPointerClickHandler>(press, e, static (h, ev) => h.OnPointerClicked(ev));
    }

    private static void UpdateHover(PointerTrack t, SceneObject? hit)
    {
        var old = t.Hover;
        if (old == hit) return;
        // Set before any event goes out, so a handler that calls IsPointerOverWidget sees the new
        // state.
        t.Hover = hit;
        var e = t.Event;
        // Exits go from the old object upwards and stop at the first ancestor shared with the new
        // one; enters below mirror this. Moving between two buttons of one panel sends the panel
        // nothing.
        for (var x = old?.Transform; x != null; x = x.Parent)
        {
            if (hit != null && hit.Transform.IsChildOf(x)) break;
            Send<IPointerExitHandler>(x.SceneObject, e, static (h, ev) => h.OnPointerExited(ev));
        }
        for (var x = hit?.Transform; x != null; x = x.Parent)
        {
            if (old != null && !old.IsRemoved && old.Transform.IsChildOf(x)) break;
            Send<IPointerEnterHandler>(x.SceneObject, e, static (h, ev) => h.OnPointerEntered(ev));
        }
    }

    private void Scroll(InputState input)
    {
        PointerTrack? primary = null;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Id == InputState.MousePointerId) primary = tracks[i];
        // With no mouse track, the wheel belongs to the first pointer seen.
        if (primary == null && tracks.Count > 0) primary = tracks[0];
        var target = HandlerObject<IScrollHandler>(primary?.Hover);
        if (target == null || primary == null) return;
        primary.Event.ScrollDelta = input.ScrollDelta;
        Send<IScrollHandler>(target, primary.Event, static (h, ev) => h.OnScroll(ev));
        // Cleared at once so that later events reusing this object carry no wheel reading.
        primary.Event.ScrollDelta = 0f;
    }

    private void ReleaseInjectedClicks()
    {
        // Runs backwards because entries are removed on the way, so the newest click finishes
        // first. Each is removed before its handlers run and cannot be delivered twice.
        for (int i = clicks.Count - 1; i >= 0; i--)
        {
            var c = clicks[i];
            if (!c.Pressed) continue;
            clicks.RemoveAt(i);
            // Nothing took the press, so there is nothing to release.
            if (c.Press == null) continue;
            FillClickEvent(c.Target);
            Send<IPointerReleaseHandler>(c.Press, clickEvent, static (h, ev) => h.OnPointerReleased(ev));
            // Same rule as Release, with the target standing for the hit, so a widget covered by
            // another can still be clicked by script.
            if (Alive(c.Press) && Alive(c.Target) && HandlerObject<IPointerClickHandler>(c.Target) == c.Press)
                Send<IPointerClickHandler>(c.Press, clickEvent, static (h, ev) => h.OnPointerClicked(ev));
        }
    }

    private void PressInjectedClicks()
    {
        for (int i = 0; i < clicks.Count; i++)
        {
            var c = clicks[i];
            if (c.Pressed) continue;
            // Set even when the target is gone, so the next dispatch drops the entry.
            c.Pressed = true;
            if (Alive(c.Target))
            {
                c.Press = HandlerObject<IPointerPressHandler>(c.Target) ?? HandlerObject<IPointerClickHandler>(c.Target);
                FillClickEvent(c.Target);
                if (c.Press != null) Send<IPointerPressHandler>(c.Press, clickEvent, static (h, ev) => h.OnPointerPressed(ev));
            }
            clicks[i] = c;
        }
    }

    private void FillClickEvent(SceneObject target)
    {
        // Read afresh for press and release, since the widget may move between the two frames.
        var center = UiLayout.FrameOf(target).Rect.Center;
        clickEvent.Position = center;
        clickEvent.PressPosition = center;
        clickEvent.Delta = Vector2.Zero;
        clickEvent.Hit = target;
        clickEvent.Dragging = false;
    }

    private static bool Alive(SceneObject o) => !o.IsRemoved && o.ActiveInHierarchy;

    /// <summary>The first object from <paramref name="hit"/> up that has an active handler of type T.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject? hit) where T : class
    {
        for (var x = hit?.Transform; x != null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            // An object whose only matching handlers are disabled is passed over, and the search
            // goes on to its parent.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return x.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every active handler of type T on the object, in component order.</summary>
    private static void Send<T>(SceneObject o, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (o.IsRemoved) return;
        var comps = o.Components;
        // The count is fixed up front so components added by a handler miss this event; the second
        // bound in the loop covers removals.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked for each component in turn, because an earlier handler may have just
            // disabled it.
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            // One handler's exception does not stop the rest if the world absorbs it; otherwise it
            // passes through to the caller.
            try { call(h, e); }
            catch (Exception ex) when (c.World.Absorb(c, CallbackKind.UiEvent, ex)) { }
        }
    }
}
