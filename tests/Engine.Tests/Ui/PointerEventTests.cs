/*
 * Drives the UI event system with simulated mouse input and checks which object is hit and which
 * events reach it, in what order. The tests place controls in window pixels on a UiTestKit, then
 * either script the host's input (Tap, Drag, Press, Scroll) or swap in an InputEventQueue to put
 * several presses into one frame. Pointer events are delivered only when kit.Step runs frames, so
 * a test must step far enough for its script before it asserts. PointerProbe records event names
 * and their positions, while the raycast tests ask the event system directly and need no step.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Ui;

namespace Gobble.Engine.Tests.Ui;

public sealed class PointerEventTests
{
    // Window pixels (top-left origin) to the screen points events carry (lower-left origin) on the 960-pixel-high window.
    private static Vector2 Screen(float x, float y) => new(x, 960 - y);

    [Fact]
    public void The_topmost_raycast_target_is_hit_passing_over_hidden_inactive_and_non_blocking_ones()
    {
        // Below covers pixels 100 to 300 and Above 150 to 350 on both axes, so (200, 200) lies in
        // both, (120, 120) only in Below and (400, 400) in neither.
        using var kit = new UiTestKit();
        var below = kit.ImageAtPixels("Below", 100, 100, 200, 200);
        var above = kit.ImageAtPixels("Above", 150, 150, 200, 200);
        var point = Screen(200, 200);
        var es = kit.Runtime.EventSystem;

        Assert.Same(above.GameObject, es.Raycast(point));
        Assert.Same(below.GameObject, es.Raycast(Screen(120, 120)));
        Assert.Null(es.Raycast(Screen(400, 400)));

        // Sibling order decides which of two overlapping images is on top: the last sibling wins.
        // Each change from here on is undone before the next one, so every assertion tests a
        // single reason for passing over Above.
        above.Transform.SetAsFirstSibling();
        Assert.Same(below.GameObject, es.Raycast(point));
        above.Transform.SetAsLastSibling();

        above.RaycastTarget = false;
        Assert.Same(below.GameObject, es.Raycast(point));
        above.RaycastTarget = true;

        above.GameObject.SetActive(false);
        Assert.Same(below.GameObject, es.Raycast(point));
        above.GameObject.SetActive(true);

        above.Enabled = false;
        Assert.Same(below.GameObject, es.Raycast(point));
        above.Enabled = true;

        // The group sits on the image's own object, which shows that a CanvasGroup affects the
        // object it is on and not just its children.
        var group = above.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Same(below.GameObject, es.Raycast(point));
        group.BlocksRaycasts = true;

        // A fully transparent image still catches the pointer.
        above.Color = Color.Clear;
        Assert.Same(above.GameObject, es.Raycast(point));
    }

    /// <summary>
    /// The three images all cover (10, 10), so only the sorting order of their canvases can decide
    /// between them. OnDefault is made last and still comes second, because the kit's own canvas
    /// sorts between 5 and -1.
    /// </summary>
    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first_whatever_the_order_they_were_made_in()
    {
        using var kit = new UiTestKit();
        var front = UiBuilder.CreateCanvas(kit.Engine.Scene, "Front", sortingOrder: 5);
        var back = UiBuilder.CreateCanvas(kit.Engine.Scene, "Back", sortingOrder: -1);
        var onFront = kit.ImageAtPixels("OnFront", 0, 0, 540, 960, front.Transform);
        var onBack = kit.ImageAtPixels("OnBack", 0, 0, 540, 960, back.Transform);
        var onDefault = kit.ImageAtPixels("OnDefault", 0, 0, 540, 960);
        // RaycastAll fills a list the caller supplies, with the topmost hit first. Raycast, used
        // below, returns just that first object.
        var hits = new List<RaycastResult>();

        kit.Runtime.EventSystem.RaycastAll(Screen(10, 10), hits);

        Assert.Equal([onFront.GameObject, onDefault.GameObject, onBack.GameObject], hits.Select(h => h.GameObject));
        // The new order takes effect without a step in between. At -5 the front canvas drops below
        // the back one at -1, which leaves the default canvas on top.
        front.SortingOrder = -5;
        Assert.Same(onDefault.GameObject, kit.Runtime.EventSystem.Raycast(Screen(10, 10)));
    }

    [Fact]
    public void A_mask_clips_the_hits_of_what_lies_below_it()
    {
        // The viewport spans pixels 100 to 200 and its child is far larger. The point (150, 150)
        // is inside both, while (250, 250) is over the child but outside the mask, so it must hit
        // nothing.
        using var kit = new UiTestKit();
        var viewport = kit.ImageAtPixels("Viewport", 100, 100, 100, 100);
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var child = UiBuilder.CreateImage(viewport.Transform, "Child", raycastTarget: true);
        child.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(600, 600));

        Assert.Same(child.GameObject, kit.Runtime.EventSystem.Raycast(Screen(150, 150)));
        Assert.Null(kit.Runtime.EventSystem.Raycast(Screen(250, 250)));
        // The hidden mask graphic is not drawn but still catches the pointer where its child does not reach.
        Assert.DoesNotContain(kit.Runtime.EventSystem.BuildDrawList(), c => c.Source == viewport);
    }

    /// <summary>
    /// Listeners run in the order they were added. The second tap comes after Second is removed, so
    /// it adds just one more "first" to the list.
    /// </summary>
    [Fact]
    public void A_tap_clicks_the_button_once_and_removed_listeners_are_not_called()
    {
        using var kit = new UiTestKit();
        var button = UiBuilder.CreateButton(kit.Root, "Play", null, label: "PLAY");
        kit.PlaceAtPixels(button.GetComponent<RectTransform>()!, 100, 100, 200, 100);
        var clicks = new List<string>();
        // A named local function is used because RemoveListener needs the same delegate that was
        // added; a second lambda with the same body would not be equal to it.
        void Second() => clicks.Add("second");
        button.OnClick.AddListener(() => clicks.Add("first"));
        button.OnClick.AddListener(Second);

        kit.Engine.Host.Input.Tap(150, 150);
        kit.Step(3);
        button.OnClick.RemoveListener(Second);
        kit.Engine.Host.Input.Tap(150, 150);
        kit.Step(3);

        Assert.Equal(["first", "second", "first"], clicks);
    }

    /// <summary>
    /// Guards against losing input that starts and ends between two frames. Comparing the button
    /// state at frame starts would see "up" both times and miss the click, so the queue has to keep
    /// the separate press and release.
    /// </summary>
    [Fact]
    public void A_press_and_release_between_two_frames_is_a_click_in_the_next_frame_and_a_key_tapped_between_them_is_pressed_in_it()
    {
        using var kit = new UiTestKit();
        var queue = new InputEventQueue();
        // The queue takes the place of the host's scripted input, so from here on only what the
        // test puts into it reaches the UI.
        kit.Runtime.Input.Replace(queue);
        var button = UiBuilder.CreateButton(kit.Root, "Claim", null);
        kit.PlaceAtPixels(button.GetComponent<RectTransform>()!, 100, 100, 200, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Step();

        // What the window hears between two frames: a click shorter than a frame, and a key tap.
        queue.Button(PointerButton.Left, true, new Vector2(150, 150));
        queue.Button(PointerButton.Left, false, new Vector2(150, 150));
        queue.KeyPressed(Key.F1);
        // Queueing alone runs no listener; the click is raised while the next frame is stepped.
        Assert.Equal(0, clicks);
        kit.Step();

        Assert.Equal(1, clicks);
        Assert.True(kit.Runtime.Input.WasKeyPressed(Key.F1));
        // A frame with no new input must not repeat the click, and WasKeyPressed holds for just
        // the one frame that received the key.
        kit.Step();
        Assert.Equal(1, clicks);
        Assert.False(kit.Runtime.Input.WasKeyPressed(Key.F1));
    }

    /// <summary>
    /// First fills the top left quarter of the window and Second the bottom right, so (100, 100)
    /// and (400, 800) tell apart which press went where.
    /// </summary>
    [Fact]
    public void Presses_and_releases_of_one_frame_arrive_in_their_order_each_where_it_happened_and_other_buttons_are_ignored()
    {
        using var kit = new UiTestKit();
        var queue = new InputEventQueue();
        kit.Runtime.Input.Replace(queue);
        var first = kit.ImageAtPixels("First", 0, 0, 270, 480).GameObject.AddComponent<PointerProbe>();
        var second = kit.ImageAtPixels("Second", 270, 480, 270, 480).GameObject.AddComponent<PointerProbe>();

        // A right or middle click, and a repeated release, are nothing.
        queue.Button(PointerButton.Right, true, new Vector2(100, 100));
        queue.Button(PointerButton.Right, false, new Vector2(100, 100));
        queue.Button(PointerButton.Middle, true, new Vector2(400, 800));
        queue.Button(PointerButton.Left, false, new Vector2(400, 800));
        kit.Step();
        Assert.Empty(first.Events);
        Assert.Empty(second.Events);

        // A click on the first, then a press on the second that is still held when the frame begins.
        queue.Button(PointerButton.Left, true, new Vector2(100, 100));
        queue.Button(PointerButton.Left, false, new Vector2(100, 100));
        queue.Button(PointerButton.Left, true, new Vector2(400, 800));
        // Three button changes are handled in one step. Each is raycast at its own position: if
        // the last position were used for them all, First would get no events.
        kit.Step();
        Assert.Equal(["down", "up", "click"], first.Events);
        Assert.Equal(["down"], second.Events);
        // The press position is the place of the second press, (400, 160) in screen points, and
        // not that of the click before it in the same frame.
        Assert.Equal(Screen(400, 800), second.Details[0].Press);

        // Letting go of the right button must not end the press the left button is still holding.
        queue.Button(PointerButton.Right, false, new Vector2(400, 800));
        kit.Step();
        Assert.Equal(["down"], second.Events);
        queue.Button(PointerButton.Left, false, new Vector2(400, 800));
        kit.Step();
        Assert.Equal(["down", "up", "click"], second.Events);
        // First still has its three events, so the later release went only to the object that was
        // pressed.
        Assert.Equal(3, first.Events.Count);
    }

    /// <summary>
    /// The distances lie on both sides of the default threshold: 4 pixels is still a click and 6 is
    /// already a drag. A change of the default to a value outside that range breaks these cases.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    [InlineData(40f, false)]
    public void A_press_that_moves_past_the_drag_threshold_is_a_drag_not_a_click(float distance, bool clicked)
    {
        using var kit = new UiTestKit();
        var target = kit.ImageAtPixels("Target", 100, 100, 300, 300);
        var probe = target.GameObject.AddComponent<PointerProbe>();
        var input = kit.Engine.Host.Input;

        input.Press(200, 200);
        input.MoveTo(200 + distance, 200);
        // The wait keeps the move and the release apart, so the pointer is seen at its new place
        // while the button is still down.
        input.Wait();
        input.Release();
        kit.Step(4);

        // A click and a drag exclude each other, but "down" comes first and "up" arrives in both
        // cases.
        Assert.Equal(clicked, probe.Events.Contains("click"));
        Assert.Equal(!clicked, probe.Events.Contains("begin") && probe.Events.Contains("end"));
        Assert.Equal("down", probe.Events[0]);
        Assert.Contains("up", probe.Events);
    }

    /// <summary>
    /// The pointer's movement is known here only from the release position, as no move is queued.
    /// At 3 pixels the pair is a click; at 40 the event system has to produce begin, drag and end
    /// itself, all within one frame.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(40f, false)]
    public void A_press_let_go_elsewhere_between_two_frames_is_a_click_or_past_the_threshold_a_whole_drag_in_the_next_frame(float distance, bool clicked)
    {
        using var kit = new UiTestKit();
        var queue = new InputEventQueue();
        kit.Runtime.Input.Replace(queue);
        var probe = kit.ImageAtPixels("Target", 100, 100, 300, 300).GameObject.AddComponent<PointerProbe>();
        kit.Step();

        queue.Button(PointerButton.Left, true, new Vector2(200, 200));
        queue.Button(PointerButton.Left, false, new Vector2(200, 200 - distance));
        kit.Step();

        // For a drag, "up" comes before "end", and the single "drag" covers the whole distance.
        Assert.Equal(clicked ? ["down", "up", "click"] : ["down", "begin", "drag", "up", "end"], probe.Events);
        // The last event carries both places. With a distance of 40 the release is at (200, 800)
        // and the press at (200, 760) in screen points, because going up the window raises the
        // screen y.
        Assert.Equal(Screen(200, 200 - distance), probe.Details[^1].Position);
        Assert.Equal(Screen(200, 200), probe.Details[^1].Press);
    }

    /// <summary>
    /// The drag is 3 pixels in one step, which the default threshold would still treat as a click.
    /// With the threshold at 2 it becomes a full drag.
    /// </summary>
    [Fact]
    public void The_drag_threshold_can_be_lowered_for_fine_steering()
    {
        using var kit = new UiTestKit();
        kit.Runtime.EventSystem.DragThreshold = 2f;
        var probe = kit.ImageAtPixels("Target", 0, 0, 540, 960).GameObject.AddComponent<PointerProbe>();

        kit.Engine.Host.Input.Drag(new Vector2(200, 200), new Vector2(203, 200), 1);
        kit.Step(4);

        Assert.Equal(["down", "begin", "drag", "up", "end"], probe.Events);
    }

    [Fact]
    public void A_drag_on_no_control_goes_to_the_background_target_with_screen_positions_in_pixels()
    {
        using var kit = new UiTestKit();
        var button = UiBuilder.CreateButton(kit.Root, "Settings", null);
        kit.PlaceAtPixels(button.GetComponent<RectTransform>()!, 0, 0, 100, 100);
        // The play area has no image and so cannot be hit by a raycast. BackgroundPointerTarget
        // makes it the receiver of presses that land on no control.
        var playArea = new GameObject("PlayArea", kit.Engine.Scene);
        playArea.AddComponent<BackgroundPointerTarget>();
        var probe = playArea.AddComponent<PointerProbe>();

        // Ten steps from (100, 800) to (300, 600) move the pointer 20 pixels right and 20 up each
        // time. The path stays clear of the button in the top left corner.
        kit.Engine.Host.Input.Drag(new Vector2(100, 800), new Vector2(300, 600), 10);
        // The 14 frames leave room for the press, the ten moves and the release.
        kit.Step(14);

        Assert.Equal("down", probe.Events[0]);
        Assert.Equal(["begin", "drag"], probe.Events.Skip(1).Take(2));
        Assert.Equal(["up", "end"], probe.Events.TakeLast(2));
        Assert.Equal(10, probe.Events.Count(e => e == "drag"));
        var begin = probe.Details.First(d => d.Kind == "begin");
        // The drag begins at the first step, which already passes the threshold, so its position
        // is one step on from the press while Press keeps the starting point.
        Assert.Equal(Screen(120, 780), begin.Position);
        Assert.Equal(Screen(100, 800), begin.Press);
        var drags = probe.Details.Where(d => d.Kind == "drag").ToList();
        // The pixel y falls by 20 per step, but the delta is positive because screen points count
        // upwards from the bottom.
        Assert.All(drags, d => Assert.Equal(new Vector2(20, 20), d.Delta));
        Assert.Equal(Screen(300, 600), drags[^1].Position);
        Assert.DoesNotContain("click", probe.Events);
    }

    [Fact]
    public void A_press_on_a_control_does_not_reach_the_background_and_a_decorative_target_blocks_it_too()
    {
        using var kit = new UiTestKit();
        var playArea = new GameObject("PlayArea", kit.Engine.Scene);
        playArea.AddComponent<BackgroundPointerTarget>();
        var background = playArea.AddComponent<PointerProbe>();
        var button = UiBuilder.CreateButton(kit.Root, "Claim", null);
        kit.PlaceAtPixels(button.GetComponent<RectTransform>()!, 100, 100, 200, 100);
        // The panel has no handler of its own. It is there to show that a raycast target alone is
        // enough to keep a press from the background.
        kit.ImageAtPixels("Panel", 100, 400, 200, 200);
        var label = UiBuilder.CreateText(kit.Root, "Caption", "Drag to play");
        kit.PlaceAtPixels(label.RectTransform, 100, 700, 300, 100);
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        var input = kit.Engine.Host.Input;

        // Dragged off the button: no click, and the play area hears nothing either.
        input.Drag(new Vector2(150, 150), new Vector2(450, 160), 5);
        input.Drag(new Vector2(150, 450), new Vector2(250, 460), 5);
        input.Tap(150, 150);
        kit.Step(20);
        Assert.Equal(1, clicked);
        Assert.Empty(background.Events);

        // Labels let the pointer through to the play area.
        input.Drag(new Vector2(150, 750), new Vector2(250, 760), 5);
        kit.Step(8);
        Assert.Contains("begin", background.Events);
    }

    /// <summary>
    /// The icon is hit but handles nothing, so the events go up to the window that holds it. The
    /// tap at (270, 480) is the middle of the window, where the icon is centred.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_first_parent_that_handles_them()
    {
        using var kit = new UiTestKit();
        var window = kit.ImageAtPixels("Window", 0, 0, 540, 960);
        var probe = window.GameObject.AddComponent<PointerProbe>();
        var icon = UiBuilder.CreateImage(window.Transform, "Icon", raycastTarget: true);
        icon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));

        kit.Engine.Host.Input.Tap(270, 480);
        kit.Step(3);

        Assert.Equal(["down", "up", "click"], probe.Events);
        // The raycast result still names the icon that was really hit, not the parent that handled
        // the press.
        Assert.Same(icon.GameObject, kit.Runtime.EventSystem.Pointer.PointerPressRaycast.GameObject);
    }

    /// <summary>
    /// A button that refuses clicks still takes the press, so nothing bubbles to the window behind
    /// it. Compare the next test, where the component is disabled and the press does go on to the
    /// parent.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_or_under_a_non_interactable_group_is_not_clicked_and_does_not_pass_the_press_on()
    {
        using var kit = new UiTestKit();
        var window = kit.ImageAtPixels("Window", 0, 0, 540, 960);
        var behind = window.GameObject.AddComponent<PointerProbe>();
        var button = UiBuilder.CreateButton(window.Transform, "Restart", null);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        button.Interactable = false;
        kit.Engine.Host.Input.Tap(270, 480);
        kit.Step(3);
        button.Interactable = true;
        // The button itself is interactable again here, so only the group on its parent can be
        // stopping the second tap.
        var group = window.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        kit.Engine.Host.Input.Tap(270, 480);
        kit.Step(3);
        Assert.Equal(0, clicked);
        Assert.Empty(behind.Events);

        // Switching the group back on must be enough to make the button work, which also shows
        // that the earlier taps did land on it.
        group.Interactable = true;
        kit.Engine.Host.Input.Tap(270, 480);
        kit.Step(3);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_disabled_button_component_lets_the_click_bubble_to_its_parent()
    {
        using var kit = new UiTestKit();
        var window = kit.ImageAtPixels("Window", 0, 0, 540, 960);
        var behind = window.GameObject.AddComponent<PointerProbe>();
        var button = UiBuilder.CreateButton(window.Transform, "Claim", null);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // Disabling the component takes the button out of event handling, though its object stays
        // active. That differs from Interactable = false, which keeps the press on the button.
        button.Enabled = false;

        kit.Engine.Host.Input.Tap(270, 480);
        kit.Step(3);

        Assert.Equal(0, clicked);
        Assert.Contains("click", behind.Events);
    }

    [Fact]
    public void Blocked_input_delivers_nothing_and_ends_a_drag_that_was_going_on()
    {
        using var kit = new UiTestKit();
        var playArea = new GameObject("PlayArea", kit.Engine.Scene);
        playArea.AddComponent<BackgroundPointerTarget>();
        var probe = playArea.AddComponent<PointerProbe>();
        var button = UiBuilder.CreateButton(kit.Root, "Claim", null);
        kit.PlaceAtPixels(button.GetComponent<RectTransform>()!, 100, 100, 200, 100);
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        var input = kit.Engine.Host.Input;

        // With release: false the button is still held when the script ends, so a drag is in
        // progress when input gets blocked.
        input.Drag(new Vector2(300, 700), new Vector2(300, 500), 4, release: false);
        kit.Step(5);
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag"], probe.Events);

        kit.Runtime.Input.Blocked = true;
        // The first blocked frame closes the drag with "up" and "end", so a handler that started
        // something on "begin" gets its chance to finish.
        kit.Step();
        Assert.Equal(["up", "end"], probe.Events.TakeLast(2));
        var seen = probe.Events.Count;
        // The release is played while input is blocked, so the button is already up when blocking
        // ends. The taps and drags here must be dropped, not saved for later.
        input.MoveTo(300, 300);
        input.Release();
        input.Tap(150, 150);
        input.Drag(new Vector2(300, 700), new Vector2(300, 500), 4);
        kit.Step(12);
        Assert.Equal(seen, probe.Events.Count);
        Assert.Equal(0, clicked);

        kit.Runtime.Input.Blocked = false;
        input.Tap(150, 150);
        kit.Step(3);
        // Exactly one click shows that the tap made during the block was not replayed.
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_cancels_the_click()
    {
        using var kit = new UiTestKit(1080, 1920);
        var scroll = UiBuilder.CreateScrollView(kit.Root, "Quests");
        scroll.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600));
        // Without inertia the content stops where the pointer stops. Coasting after the release
        // would spoil the exact distances checked below.
        scroll.Inertia = false;
        var clicked = 0;
        for (var i = 0; i < 10; i++)
        {
            var row = UiBuilder.CreateButton(scroll.Content!, "Row" + i, null, label: "Row " + i);
            row.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100, 200);
            row.OnClick.AddListener(() => clicked++);
        }
        // The rows must be laid out before their positions are read, and no frame has been stepped
        // yet. A normalized position of 1 is the top of the list and 0 its end.
        Canvas.ForceUpdateCanvases(kit.Runtime);
        var start = scroll.ContentPosition;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Dragging up the window moves the content up, so rows further down come into view.
        kit.Engine.Host.Input.Drag(new Vector2(540, 1100), new Vector2(540, 900), 5);
        kit.Step(8);

        Assert.Equal(0, clicked);
        // At this window size one pixel of drag is one unit of content, so going from 1100 to 900
        // moves it by 200.
        Assert.Equal(start.Y + 200, scroll.ContentPosition.Y, 2);
        Assert.Equal(start.X, scroll.ContentPosition.X, 3);

        // It stops at the end of the content.
        kit.Engine.Host.Input.Drag(new Vector2(540, 1200), new Vector2(540, 100), 5);
        kit.Engine.Host.Input.Drag(new Vector2(540, 1200), new Vector2(540, 100), 5);
        kit.Step(16);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // Ten rows of 200 and nine gaps of 16 make 2144. Less the view height of 600, that leaves
        // 1544 to scroll.
        Assert.Equal(10 * 200 + 9 * 16 - 600, scroll.ContentPosition.Y - start.Y, 2);

        // A tap without movement must still click a row after all the scrolling; clicked counts
        // for every row, so it does not matter which one is under the pointer.
        kit.Engine.Host.Input.Tap(540, 960);
        kit.Step(3);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void The_mouse_wheel_over_a_scroll_view_scrolls_it_a_row_a_notch_up_to_its_ends_and_nowhere_else()
    {
        using var kit = new UiTestKit(1080, 1920);
        var scroll = UiBuilder.CreateScrollView(kit.Root, "Skins");
        scroll.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600));
        for (var i = 0; i < 10; i++)
        {
            var row = UiBuilder.CreateButton(scroll.Content!, "Row" + i, null, label: "Row " + i);
            row.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100, 200);
        }
        Canvas.ForceUpdateCanvases(kit.Runtime);
        var input = kit.Engine.Host.Input;
        var top = scroll.ContentPosition.Y;
        // The farthest the content can move: 2144 of rows and gaps less the 600 that are visible,
        // which is 1544.
        var end = 10 * 200 + 9 * 16 - 600;

        // Over a row (a button inside the list), a notch towards the player shows the rows further down.
        input.MoveTo(540, 960);
        input.Scroll(-1f);
        kit.Step(2);
        Assert.Equal(top + ScrollRect.DEFAULT_SCROLL_SENSITIVITY, scroll.ContentPosition.Y, 2);

        // A hundred notches ask for far more than is left, so the content must stop exactly at its
        // end.
        input.Scroll(-100f);
        kit.Step(2);
        Assert.Equal(top + end, scroll.ContentPosition.Y, 2);

        // Beside the list the wheel moves nothing.
        input.MoveTo(50, 100);
        input.Scroll(3f);
        kit.Step(2);
        Assert.Equal(top + end, scroll.ContentPosition.Y, 2);

        input.MoveTo(540, 960);
        input.Scroll(100f);
        kit.Step(2);
        Assert.Equal(top, scroll.ContentPosition.Y, 2);
        // Inertia is left on in this test, so a zero velocity shows that the wheel leaves no
        // coasting behind.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    /// <summary>
    /// Works on the queue without a kit, so the test calls BeginFrame itself. That call moves the
    /// collected turns into ScrollDelta and starts a new sum.
    /// </summary>
    [Fact]
    public void Turns_of_the_wheel_between_two_frames_add_up_and_are_handed_out_once()
    {
        var queue = new InputEventQueue();
        queue.Scroll(1f);
        queue.Scroll(0.5f);
        // A NaN has to be dropped when it arrives, since adding it would turn the whole sum into
        // NaN.
        queue.Scroll(float.NaN);
        queue.BeginFrame();
        Assert.Equal(1.5f, queue.ScrollDelta);
        queue.BeginFrame();
        Assert.Equal(0f, queue.ScrollDelta);

        // Blocking hides the value in InputState: the queue has received 2 but the state reports
        // 0.
        var state = new InputState(queue) { Blocked = true };
        queue.Scroll(2f);
        queue.BeginFrame();
        Assert.Equal(0f, state.ScrollDelta);
    }

    /// <summary>
    /// Going from A to B stays inside Panel, so Panel gets no exit and enter of its own. A parent
    /// is left only when the pointer moves to something outside it.
    /// </summary>
    [Fact]
    public void Hovering_enters_and_exits_only_the_objects_between_the_old_and_new_target_and_their_common_parent()
    {
        using var kit = new UiTestKit();
        var panel = kit.ImageAtPixels("Panel", 0, 0, 540, 960);
        var a = kit.ImageAtPixels("A", 0, 0, 100, 100, panel.Transform);
        var b = kit.ImageAtPixels("B", 200, 0, 100, 100, panel.Transform);
        var trace = new List<string>();
        // All three probes write to one list, so the order of events between different objects can
        // be checked.
        foreach (var image in new[] { panel, a, b }) image.GameObject.AddComponent<HoverProbe>().Trace = trace;
        var button = UiBuilder.CreateButton(kit.Root, "Hovered", null);
        kit.PlaceAtPixels(button.GetComponent<RectTransform>()!, 0, 800, 100, 100);
        var input = kit.Engine.Host.Input;

        // The stops are A, B, bare panel, bare panel again and the button. The fourth adds nothing
        // to the trace because the target has not changed. A wait after each move lets every stop
        // be seen.
        input.MoveTo(50, 50);
        input.Wait();
        input.MoveTo(250, 50);
        input.Wait();
        input.MoveTo(400, 400);
        input.Wait();
        input.MoveTo(400, 700);
        input.Wait();
        input.MoveTo(50, 850);
        input.Wait();
        kit.Step(6);

        // The button overlaps Panel on screen but is not its child, so reaching it ends with "exit
        // Panel".
        Assert.Equal(["enter Panel", "enter A", "exit A", "enter B", "exit B", "exit Panel"], trace);
        Assert.True(button.IsHovered);
        // Blocking input must also clear the hover, or the button would stay highlighted with the
        // pointer still resting on it.
        kit.Runtime.Input.Blocked = true;
        kit.Step();
        Assert.False(button.IsHovered);
    }

    /// <summary>
    /// Records enter and exit with the object's name, such as "enter A", so that one trace can hold
    /// the events of several objects.
    /// </summary>
    private sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Starts as a list of its own, and the hover test replaces it with one shared by all
        /// probes before any frame runs.
        /// </summary>
        public List<string> Trace = new();

        public void OnPointerEnter(PointerEventData eventData) => Trace.Add("enter " + Name);

        public void OnPointerExit(PointerEventData eventData) => Trace.Add("exit " + Name);
    }
}
