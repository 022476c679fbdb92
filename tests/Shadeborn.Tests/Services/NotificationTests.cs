/*
 * Tests the notification pop-ups: their timing, slide, stacking, icons, log and reuse. Scene
 * builds the audio and a handler on a canvas, Record makes the data to show, and the world is
 * stepped in fixed slices while Live reads which pop-ups are on screen. Pop-ups run on real time,
 * so stopping the world's clock must not hold them up. The handler keeps ended pop-ups as
 * switched-off children and shows them again, which is why the tests tell children that exist from
 * children that are shown. The last two tests also measure allocated bytes, so their set-up order
 * matters.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Tests.Services;

public sealed class NotificationTests
{
    private const float Dt = 0.05f;

    private static notificationHandler Scene(World world)
    {
        // The audio services come first because showing a pop-up also plays a sound.
        AudioServicesFactory.Create(world);
        var canvas = world.CreateCanvas("HUD");
        var handler = NotificationUi.Create(canvas);
        // The handler gets its first frame here, in which it makes its spare pop-ups; tests that
        // count children rely on that.
        world.Step(Dt);
        return handler;
    }

    /// <summary>
    /// The text is built from the heading, so a mix-up between two records shows up. With the
    /// defaults a pop-up lives 3 + 1 × 0.5 = 3.5 seconds.
    /// </summary>
    private static notificationScript.NotificationData Record(string heading, float speed = 1f, float duration = 3f, Sprite? icon = null) =>
        new(icon, heading, "text of " + heading, speed, duration);

    /// <summary>The pop-ups on screen, top to bottom; an ended one is switched off (kept for the next) or removed.</summary>
    private static List<notificationScript> Live(notificationHandler h)
    {
        var list = new List<notificationScript>();
        // Nothing is sorted here: the order of the children is the order in the column, so index 0
        // is the top pop-up.
        foreach (var c in h.Transform.Children)
            if (Shown(c.SceneObject) && c.SceneObject.GetComponent<notificationScript>() is { } s) list.Add(s);
        return list;
    }

    private static bool Shown(SceneObject o) => !o.IsRemoved && o.ActiveSelf;

    private static void RunFor(World world, float seconds)
    {
        // Rounded rather than cut off, so a quotient just under a whole number does not lose a
        // step: 2.9 s is 58 steps.
        int n = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    [Theory]
    // speed, duration: a pop-up lives duration + speed × 0.5 seconds of real time, clock stopped or not
    [InlineData(1f, 3f, 0f)]
    [InlineData(2f, 3f, 0f)]
    [InlineData(1f, 5f, 1f)]
    public void A_popup_hides_after_its_duration_and_ends_speed_times_half_a_second_later(float speed, float duration, float clock)
    {
        using var world = new World();
        var handler = Scene(world);
        world.ClockSpeed = clock;
        handler.showNotification(Record("Level Up", speed, duration));
        var popup = Live(handler).Single();

        // The checks sit just either side of each change. With speed 1 and duration 3 they fall at
        // 2.9 s (showing), 3.1 s (hiding), 3.4 s (still there) and 3.6 s (gone); with speed 2 the
        // last two move to 3.9 s and 4.1 s.
        RunFor(world, duration - 0.1f);
        Assert.Equal("Show", popup.anim.GetCurrentState(0).Name);
        RunFor(world, 0.2f);
        Assert.Equal("Hide", popup.anim.GetCurrentState(0).Name);

        RunFor(world, speed * 0.5f - 0.2f);
        Assert.True(Shown(popup.SceneObject));
        RunFor(world, 0.2f);
        Assert.False(Shown(popup.SceneObject));
    }

    [Fact]
    public void The_slide_plays_in_real_time_while_the_clock_is_stopped()
    {
        using var world = new World();
        var handler = Scene(world);
        world.ClockSpeed = 0f;
        handler.showNotification(Record("Rest"));
        var body = Live(handler).Single().SceneObject.Transform.Find(UiAnimations.PopupBody)!.SceneObject.GetComponent<RectTransform>()!;

        // A single step puts the slide at its beginning, where the body must still be more than
        // half its travel away.
        world.Step(Dt);
        Assert.True(body.anchoredPosition.X > UiAnimations.PopupTravel * 0.5f, $"starts off to the right, at {body.anchoredPosition.X}");
        RunFor(world, 0.6f);
        Assert.Equal(0f, body.anchoredPosition.X, 2);
    }

    [Fact]
    public void Two_popups_in_one_frame_both_show_both_sound_stack_apart_and_keep_their_own_timers()
    {
        using var world = new World();
        var handler = Scene(world);
        int voices = world.Audio.ActiveVoices;

        handler.showNotification(Record("Enemy Defeated", duration: 3f));
        handler.showNotification(Record("Level Up", duration: 5f));
        // Counted before the world steps, so both sounds have to start within the calls
        // themselves.
        Assert.Equal(voices + 2, world.Audio.ActiveVoices);
        world.Step(Dt);

        var live = Live(handler);
        Assert.Equal(["Enemy Defeated", "Level Up"], live.Select(p => p.Heading.text));
        float y0 = live[0].GetComponent<RectTransform>()!.anchoredPosition.Y;
        float y1 = live[1].GetComponent<RectTransform>()!.anchoredPosition.Y;
        // Y falls towards the bottom of the column, so the gap is the upper minus the lower and
        // must be at least one pop-up high.
        Assert.True(y0 - y1 >= NotificationUi.PopupSize.Y, $"pop-ups overlap: {y0} and {y1}");

        // This brings the time to 3.75 s: the first ended at 3.5 s, the second lasts until 5.5 s.
        RunFor(world, 3.7f);
        Assert.Equal(["Level Up"], Live(handler).Select(p => p.Heading.text));
        RunFor(world, 1f);
        // At 4.75 s the remaining pop-up has moved up into the place the first one had, compared
        // to the nearest whole unit.
        Assert.Equal(y0, Live(handler)[0].GetComponent<RectTransform>()!.anchoredPosition.Y, 0);
        // At 5.75 s the second is past its 5.5 s as well.
        RunFor(world, 1f);
        Assert.Empty(Live(handler));
    }

    [Fact]
    public void An_icon_shows_beside_the_text_and_no_icon_leaves_no_picture_area()
    {
        using var world = new World();
        var handler = Scene(world);
        handler.showNotification(Record("Wood Collected", icon: Sprites.Star));
        handler.showNotification(Record("Caution"));
        world.Step(Dt);
        var (with, without) = (Live(handler)[0], Live(handler)[1]);

        Assert.True(with.icon.SceneObject.ActiveSelf);
        Assert.Same(Sprites.Star, with.icon.sprite);
        Assert.False(without.icon.SceneObject.ActiveSelf);
        Assert.Null(without.icon.sprite);
        // Measured inside the sliding body, so the slide does not matter.
        static UiRect Body(notificationScript s) => s.SceneObject.Transform.Find(UiAnimations.PopupBody)!.SceneObject.GetComponent<RectTransform>()!.Rect;
        float iconRight = with.icon.Rect.XMax - Body(with).X;
        Assert.True(with.Heading.Rect.X - Body(with).X >= iconRight, "with an icon the texts start right of it");
        // Half an icon's width is the allowance: the heading must start left of the middle of
        // where the icon would be.
        Assert.True(without.Heading.Rect.X - Body(without).X < with.icon.Rect.X - Body(with).X + with.icon.Rect.Width * 0.5f,
            "without an icon the texts take the icon's place");
    }

    [Fact]
    public void Each_popup_owns_a_copy_of_its_record_and_the_log_keeps_what_was_raised()
    {
        using var world = new World();
        var handler = Scene(world);
        // Moves real time away from zero, so the time check below cannot pass on an entry that was
        // never stamped.
        RunFor(world, 1f);
        var record = Record("Weapon Unlocked");
        handler.showNotification(record);
        // Changing the caller's record after the call must not reach the pop-up, which shows that
        // it holds its own copy.
        record.heading = "changed afterwards";

        var popup = Live(handler).Single();
        Assert.NotSame(record, popup.notificationData);
        Assert.Equal("Weapon Unlocked", popup.notificationData.heading);
        var entry = Assert.Single(NotificationLog.For(world));
        Assert.Equal(("Weapon Unlocked", "text of Weapon Unlocked"), (entry.Heading, entry.Text));
        Assert.Equal(world.RealTime, entry.RealTime, 6);

        // The first world is still alive here, so an empty log means that entries are kept per
        // world.
        using var next = new World();
        Assert.Empty(NotificationLog.For(next));
    }

    [Theory]
    [InlineData(-1f, 3f)]
    [InlineData(1f, float.NaN)]
    public void A_record_with_a_bad_speed_or_duration_is_refused(float speed, float duration)
    {
        // The record itself refuses the value when constructed, before any handler sees it.
        // ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new notificationScript.NotificationData(null, "Rest", "", speed, duration));
    }

    [Fact]
    public void The_latest_handler_is_the_instance_until_it_ends()
    {
        using var world = new World();
        var first = Scene(world);
        var second = NotificationUi.Create(world.CreateCanvas("Other"));
        Assert.Same(second, notificationHandler.instance);
        world.Remove(second.SceneObject);
        world.Step(Dt);
        // The first handler is still in the world but does not become the instance again.
        Assert.Null(notificationHandler.instance);
        Assert.False(first.IsRemoved);
    }

    [Fact]
    public void Ended_popups_come_back_with_the_new_record_last_in_the_column_sliding_in_and_cost_nothing()
    {
        using var world = new World();
        var handler = Scene(world);
        var records = Enumerable.Range(0, 20).Select(i => Record("Notice " + i, duration: 1f)).ToArray();
        var withIcon = Record("Wood Collected", duration: 1f, icon: Sprites.Star);
        // Three at a time: the handler makes three pop-ups once and shows them again from then on.
        void Rounds(notificationScript.NotificationData[] shown)
        {
            // Each pop-up lives 1 + 0.5 = 1.5 s, so after 1.7 s a group has ended and its objects
            // are free for the next. Twenty records make seven groups, the last with two.
            for (int i = 0; i < shown.Length; i += 3)
            {
                for (int k = i; k < Math.Min(i + 3, shown.Length); k++) handler.showNotification(shown[k]);
                RunFor(world, 1.7f);
            }
        }
        // Made ahead when the handler starts, switched off until wanted.
        Assert.Equal(handler.madeAhead, handler.Transform.Children.Count);
        Assert.Empty(Live(handler));
        // A first group outside the measurement, so that any pop-ups missing from the spare ones
        // are made now and not counted below.
        Rounds(records[..3]);
        int made = handler.Transform.Children.Count;
        Assert.Equal(Math.Max(3, handler.madeAhead), made);

        // The records already exist, so what is counted is the showing, stepping and ending of
        // pop-ups.
        long bytes = AllocationProbe.LeastOf3(() => Rounds(records));

        Assert.Equal(0, bytes);
        // Twenty more records added no children, so the same objects were used again.
        Assert.Equal(made, handler.Transform.Children.Count);
        Assert.Empty(Live(handler));

        // One kept from a record without an icon shows the icon of the next; the older stays on top.
        handler.showNotification(records[0]);
        world.Step(Dt);
        handler.showNotification(withIcon);
        world.Step(Dt);
        var live = Live(handler);
        Assert.Equal(["Notice 0", "Wood Collected"], live.Select(p => p.Heading.text));
        Assert.Equal("text of Wood Collected", live[1].text.text);
        Assert.True(live[1].icon.SceneObject.ActiveSelf);
        Assert.Same(Sprites.Star, live[1].icon.sprite);
        Assert.True(live[0].GetComponent<RectTransform>()!.anchoredPosition.Y > live[1].GetComponent<RectTransform>()!.anchoredPosition.Y);
        var body = live[1].SceneObject.Transform.Find(UiAnimations.PopupBody)!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal("Show", live[1].anim.GetCurrentState(0).Name);
        // The reused body was left wherever its last showing ended, so it has to be put back to
        // the start of the slide.
        Assert.True(body.anchoredPosition.X > UiAnimations.PopupTravel * 0.5f, $"slides in from the right again, at {body.anchoredPosition.X}");
        // The older pop-up is now at 1.0 s and hides, while the newer is at 0.95 s and still
        // shows, so reused pop-ups keep separate timers.
        RunFor(world, 0.9f);
        Assert.Equal("Hide", live[0].anim.GetCurrentState(0).Name);
        Assert.Equal("Show", live[1].anim.GetCurrentState(0).Name);
    }

    [Fact]
    public void The_first_popups_of_a_game_are_shown_from_those_made_ahead_without_allocating()
    {
        long First()
        {
            using var world = new World();
            var handler = Scene(world);
            var records = Enumerable.Range(0, handler.madeAhead).Select(i => Record("Notice " + i, duration: 1f)).ToArray();
            world.Step(Dt);
            // Counting starts after the world, handler and records are made, and stops before the
            // LINQ checks, which allocate themselves. Only this thread's allocations are counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var r in records) handler.showNotification(r);
            // Half of the one-second duration, so the pop-ups are all still showing when they are
            // checked.
            RunFor(world, 0.5f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(records.Select(r => r.heading), Live(handler).Select(p => p.Heading.text));
            Assert.All(Live(handler), p => Assert.Equal("Show", p.anim.GetCurrentState(0).Name));
            return bytes;
        }
        First(); // a game before, so only this one's own first pop-ups are counted
        Assert.Equal(0, First());
    }
}
