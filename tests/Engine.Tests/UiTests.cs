/*
 * Exercises the UI layer on a 1280 x 720 canvas with y up: button clicks, the letterboxed
 * viewport, anchors, and lists that stack and scroll. Tests build their objects with the helpers
 * here, then step a frame before reading the layout or sending input. Input comes either through
 * UiInput.ClickButton, which finds a button by name, or through Input.simulated, whose presses and
 * releases are each followed by a step so that the frame can handle them. Buttons from MakeButton
 * add to one shared counter.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests;

public class UiTests : WorldTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the count starts at zero in
    /// each.
    /// </summary>
    int _clicks;

    GameObject MakeCanvas(int order = 0)
    {
        var go = GameObject.CreateUi("Canvas");
        go.AddComponent<Gemfall.Engine.Canvas>().sortingOrder = order;
        ((RectTransform)go.transform).Stretch();
        return go;
    }

    /// <summary>
    /// Centres a 200 x 80 button on its parent; callers that need another place or size call Place
    /// again afterwards.
    /// </summary>
    Button MakeButton(Transform parent, string name)
    {
        var go = GameObject.CreateUi(name, parent);
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => _clicks++);
        return b;
    }

    [Fact]
    public void A_button_clicks_by_name_and_by_pointer_and_not_when_covered()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas.transform, "Play");
        World.Step(Frame);

        Assert.True(UiInput.ClickButton("Play"));
        Assert.Equal(1, _clicks);

        var sim = Input.simulated;
        // The button covers x 540..740 and y 320..400, so this press hits its centre and the
        // release at (650, 365), though moved, is still inside.
        sim.Press(new Vector2(640, 360));
        World.Step(Frame);
        sim.Release(new Vector2(650, 365));
        World.Step(Frame);
        Assert.Equal(2, _clicks);

        // press on the button, release elsewhere: no click
        sim.Press(new Vector2(640, 360));
        World.Step(Frame);
        sim.Release(new Vector2(10, 10));
        World.Step(Frame);
        Assert.Equal(2, _clicks);

        // Order 5 puts this canvas above the button's, which has order 0, and the stretched image
        // covers the whole of it. A click by name respects that cover: it returns false and the
        // listener does not run.
        var cover = MakeCanvas(order: 5);
        var blocker = GameObject.CreateUi("Blocker", cover.transform).AddComponent<Image>();
        ((RectTransform)blocker.transform).Stretch();
        World.Step(Frame);
        Assert.False(UiInput.ClickButton("Play"));
        Assert.Equal(2, _clicks);
        Assert.False(UiInput.ClickButton("Missing"));
    }

    [Fact]
    public void The_canvas_keeps_its_aspect_in_a_wider_window()
    {
        var screen = new HeadlessScreen();
        Screen.backend = screen;
        // Screen.backend is static, so the finally block replaces it even when an assertion fails,
        // and the resolution set here does not outlast the test.
        try
        {
            screen.SetResolution(1920, 720, false);
            var vp = Screen.viewport;
            // At 720 high the canvas needs only 1280 of the 1920 pixels in width; the other 640
            // are split into bars of 320 on each side.
            Assert.Equal(new Rect(320, 0, 1280, 720), vp);
            // Canvas coordinates start at the viewport's edge, not the window's, so screen x 320
            // becomes 0.
            Assert.Equal(new Vector2(0, 0), Gemfall.Engine.Canvas.ScreenToCanvas(new Vector2(320, 0)));
            screen.SetResolution(2560, 1440, false);
            // This window is exactly twice the canvas size, so there are no bars and screen
            // positions are halved.
            Assert.Equal(new Vector2(640, 360), Gemfall.Engine.Canvas.ScreenToCanvas(new Vector2(1280, 720)));
        }
        finally { Screen.backend = new HeadlessScreen(); }
    }

    [Fact]
    public void Anchors_place_rectangles_in_their_parent()
    {
        var canvas = MakeCanvas();
        var panel = (RectTransform)GameObject.CreateUi("Panel", canvas.transform).transform;
        panel.Stretch(100, 50, 100, 50);
        // The margins come off both sides: 1280 - 2 * 100 = 1080 wide and 720 - 2 * 50 = 620 high.
        Assert.Equal(new Rect(100, 50, 1080, 620), panel.canvasRect);
        var corner = (RectTransform)GameObject.CreateUi("Corner", panel).transform;
        corner.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 20));
        // The panel's top right corner is (1180, 670). The offset moves the child's own top right
        // corner to (1170, 660), and taking off its 40 x 20 size gives (1130, 640).
        Assert.Equal(new Rect(1130, 640, 40, 20), corner.canvasRect);
    }

    [Fact]
    public void A_vertical_list_stacks_rows_from_the_top_and_scrolls_within_its_content()
    {
        var canvas = MakeCanvas();
        var listGo = GameObject.CreateUi("List", canvas.transform);
        ((RectTransform)listGo.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        var list = listGo.AddComponent<VerticalList>();
        list.padding = 0; list.spacing = 10;
        for (int i = 0; i < 5; i++)
        {
            var row = (RectTransform)GameObject.CreateUi("Row" + i, listGo.transform).transform;
            row.sizeDelta = new Vector2(0, 60);
        }
        World.Step(Frame);
        var r0 = ((RectTransform)listGo.transform.GetChild(0)).canvasRect;
        var r1 = ((RectTransform)listGo.transform.GetChild(1)).canvasRect;
        // A 200 high list centred at y 360 ends at 460, and the first row starts there because the
        // padding is zero.
        Assert.Equal(460f, r0.yMax, 3); // the list's top edge
        // Rows go downwards while y grows upwards, so the next row is lower by its height plus the
        // spacing, 60 + 10.
        Assert.Equal(70f, r0.y - r1.y, 3);
        // Content height less visible height: 340 - 200 = 140.
        Assert.Equal(5 * 60 + 4 * 10 - 200, list.maxScroll, 3);
        // The setter clamps, so 1000 is read back as 140.
        list.scroll = 1000;
        Assert.Equal(list.maxScroll, list.scroll);
    }

    /// <summary>A framed list as the ranking is built: a frame that takes the pointer, rows of labels that do not, a button on each row.</summary>
    VerticalList FramedList()
    {
        var canvas = MakeCanvas();
        var frame = GameObject.CreateUi("Frame", canvas.transform);
        ((RectTransform)frame.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        frame.AddComponent<Image>();
        // The field leaves 40 free at the top of the frame and is 160 high. Its rows need 6 * 60 +
        // 5 * 10 = 410, so it can scroll up to 250 and the 50 dragged in the test below is not
        // clamped.
        var field = GameObject.CreateUi("Field", frame.transform);
        ((RectTransform)field.transform).Stretch(0, 0, 0, 40);
        var list = field.AddComponent<VerticalList>();
        list.padding = 0; list.spacing = 10;
        for (int i = 0; i < 6; i++)
        {
            var row = GameObject.CreateUi("Row" + i, field.transform);
            ((RectTransform)row.transform).sizeDelta = new Vector2(0, 60);
            var label = GameObject.CreateUi("Label", row.transform).AddComponent<Text>();
            ((RectTransform)label.transform).Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(150, 40));
            var button = MakeButton(row.transform, "RowButton" + i);
            ((RectTransform)button.transform).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(60, 40));
        }
        World.Step(Frame);
        return list;
    }

    // Points inside the list's rectangle (x 490..790, y 260..420 on the 1280 x 720 canvas, y up).
    [Theory]
    [InlineData("over a row's label", 560f, 395f)]
    [InlineData("between two rows", 560f, 355f)]
    [InlineData("over a row's button", 750f, 395f)]
    public void The_wheel_and_a_drag_scroll_a_list_from_anywhere_over_it(string where, float x, float y)
    {
        // Row 0 covers y 360..420 and row 1 covers 290..350. So y 395 falls in row 0, on its label
        // (x 500..650) or its button (x 720..780), and y 355 falls in the gap.
        var list = FramedList();
        var input = Input.simulated;

        input.MoveTo(new Vector2(x, y));
        input.Scroll(-1);
        World.Step(Frame);
        Assert.True(list.scroll > 0, "the wheel did not scroll " + where);

        // Clears what the wheel did, so that the final value comes from the drag alone.
        list.scroll = 0;
        input.Press(new Vector2(x, y));
        World.Step(Frame);
        for (int i = 1; i <= 5; i++)
        {
            // Pressing again without a release moves the held pointer, here 10 up per frame. The
            // list follows it one to one, and the total of exactly 50 shows that no distance is
            // lost when the drag begins.
            input.Press(new Vector2(x, y + i * 10));
            World.Step(Frame);
        }
        input.Release(new Vector2(x, y + 50));
        World.Step(Frame);
        Assert.Equal(50f, list.scroll, 3);
        Assert.Equal(0, _clicks); // a drag over a button is not a click
    }

    [Fact]
    public void A_click_by_name_from_outside_a_frame_resumes_its_awaits_on_the_engine_thread()
    {
        var canvas = MakeCanvas();
        var b = MakeButton(canvas.transform, "Login");
        // The test steps the world itself, so its own thread is the engine thread.
        int engineThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        // Task.Delay completes away from this thread, so the id read after the await tells where
        // the continuation was sent.
        async void OnClick() { await Task.Delay(10); resumedOn = Environment.CurrentManagedThreadId; }
        b.onClick.AddListener(OnClick);
        World.Step(Frame);
        Assert.True(UiInput.ClickButton("Login"));
        // The delay runs on the wall clock, so frames must be stepped in real time; simulated
        // seconds could run out before 10 ms have passed.
        Assert.True(World.RunUntil(() => resumedOn is not null, 5f, realTime: true));
        Assert.Equal(engineThread, resumedOn);
    }
}
