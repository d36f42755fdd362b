/*
 * Tests the widget system of a running game through its visible effects: which rectangles it
 * shows, which button handlers run and which button has the focus. A test builds a scene in the
 * callback of TestGame.With, feeds pointer or key input, steps a frame so that the input is
 * handled, and then asserts. Buttons made by AddButton log their object name in a shared list, so
 * one assertion covers both which buttons fired and in what order. Layout and click points are
 * given in reference units of a 1280 by 720 screen, which ClickAt converts to window coordinates.
 */
using System.Numerics;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Tests.Support;
using Redline.Platform.Widgets;

namespace Redline.Platform.Tests.Widgets;

public sealed class UiSystemTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty and
    /// clicks don't leak between tests.
    /// </summary>
    private readonly List<string> _clicks = [];

    /// <summary>
    /// The click handler logs the object's name, so names must be distinct within a test for the
    /// log to tell buttons apart.
    /// </summary>
    private Button AddButton(Scene s, string name, Vector2 at, Vector2 size, Anchor anchor = Anchor.TopLeft, int layer = 0, SceneObject? parent = null)
    {
        var o = s.Create(name, parent: parent);
        return o.AddWidget(new Button { Anchor = anchor, Position = at, Size = size, Layer = layer, OnClick = () => _clicks.Add(name) });
    }

    /// <summary>Clicks at a point given in reference units, in a window of the given size.</summary>
    private static void ClickAt(TestGame g, Vector2 reference)
    {
        // The scale is read at the moment of the click, so a test that changes the window size
        // steps a frame before calling this.
        g.Runtime.Input.Click(reference * g.Runtime.Ui.Scale);
        g.Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void Anchored_widgets_keep_their_corner_at_any_window_size(float w, float h)
    {
        // Assigned inside the scene callback, which has to run before TestGame.With returns; the
        // null! only quiets the compiler until then.
        Widget corner = null!, centre = null!, stretch = null!;
        var g = TestGame.With((g, s) =>
        {
            corner = AddButton(s, "corner", new Vector2(10, 20), new Vector2(100, 40), Anchor.BottomRight);
            centre = AddButton(s, "centre", Vector2.Zero, new Vector2(200, 100), Anchor.Center);
            stretch = s.Create("bg").AddWidget(new Panel { Anchor = Anchor.Stretch, Position = new Vector2(5, 5) });
        });
        g.Runtime.Input.WindowSize = new Vector2(w, h);
        g.Step();
        var ui = g.Runtime.Ui;
        // The smaller ratio wins, so the whole reference area fits in the window. For 1024 by 768
        // that is min(0.8, 1.067) = 0.8; for 2560 by 1080 it is min(2, 1.5) = 1.5.
        var scale = MathF.Min(w / 1280, h / 720);
        Assert.Equal(scale, ui.Scale, 4);
        var rects = ui.CollectVisible().ToDictionary(v => v.Widget, v => ui.ScreenRect(v.Rect));

        var c = rects[corner];
        // With a bottom-right anchor the position is an inset from that corner. At 1920 by 1080
        // the scale is 1.5, so the right edge lies at 1920 - 15 = 1905 and the bottom at 1080 - 30
        // = 1050.
        Assert.Equal(w - (10 * scale), c.X + c.Width, 2);
        Assert.Equal(h - (20 * scale), c.Y + c.Height, 2);
        Assert.Equal(100 * scale, c.Width, 2);
        Assert.Equal(new Vector2(w / 2, h / 2).X, rects[centre].Center.X, 2);
        Assert.Equal(new Vector2(w / 2, h / 2).Y, rects[centre].Center.Y, 2);
        var st = rects[stretch];
        Assert.Equal(5 * scale, st.X, 2);
        // A stretched widget takes its position as a margin on both sides, hence 10 rather than 5.
        // At 640 by 360 the scale is 0.5, giving x = 2.5, width 635 and height 355.
        Assert.Equal(w - (10 * scale), st.Width, 2);
        Assert.Equal(h - (10 * scale), st.Height, 2);
    }

    [Fact]
    public void Widgets_moved_between_parents_at_run_time_are_shown_where_they_now_hang()
    {
        Scene scene = null!;
        SceneObject shown = null!, hidden = null!;
        Button button = null!;
        var g = TestGame.With((g, s) =>
        {
            scene = s;
            shown = s.Create("shown");
            hidden = s.Create("hidden");
            hidden.SetActive(false);
            button = AddButton(s, "b", Vector2.Zero, new Vector2(50, 50), parent: hidden);
        });
        var ui = g.Runtime.Ui;
        // Collects afresh on each call. No frame is stepped between a change of parent and the
        // check, so the move has to show at once.
        bool Visible(Widget w) => ui.CollectVisible().Exists(v => ReferenceEquals(v.Widget, w));

        Assert.False(Visible(button));
        button.Object.Transform.Parent = shown.Transform;
        Assert.True(Visible(button));

        // A widget added to an object already deep in a branch without widgets.
        var deep = scene.Create("deep", parent: scene.Create("mid", parent: shown));
        var label = deep.AddWidget(new Label { Text = "x" });
        Assert.True(Visible(label));

        // Out of the branch again, then gone with a destroyed parent.
        deep.Transform.SetParentKeepLocal(hidden.Transform);
        // The label's own object was never deactivated; it vanishes because its new parent is
        // inactive.
        Assert.False(Visible(label));
        Assert.True(Visible(button));
        shown.Destroy();
        // The destroyed branch is checked only after a frame has been stepped.
        g.Step();
        Assert.False(Visible(button));
        // The label left the destroyed branch beforehand, so it must have survived and reappear
        // once its new parent is active.
        hidden.SetActive(true);
        Assert.True(Visible(label));
    }

    [Fact]
    public void A_click_goes_to_the_topmost_widget_that_blocks_the_pointer()
    {
        var g = TestGame.With((g, s) =>
        {
            // Created before the button it overlaps, so only its higher layer can put it on top.
            AddButton(s, "over", new Vector2(100, 100), new Vector2(200, 100), layer: 5);
            AddButton(s, "under", new Vector2(100, 100), new Vector2(200, 100));
            AddButton(s, "covered", new Vector2(500, 100), new Vector2(200, 100));
            // Same layer as the covered button but created later, so it lies above it. It spans x
            // 450 to 750 and y 50 to 350, and swallows the click at (550, 150).
            s.Create("dialog").AddWidget(new Panel { Position = new Vector2(450, 50), Size = new Vector2(300, 300) });
            AddButton(s, "behindClearPanel", new Vector2(900, 100), new Vector2(100, 100));
            // Lies over its button just as the dialog does, but a fully transparent panel lets the
            // click through.
            s.Create("clear").AddWidget(new Panel { Position = new Vector2(850, 50), Size = new Vector2(300, 300), Color = Rgba.Transparent });
        });
        // Gives a scale of 1.5, so the click at (150, 150) lands at (225, 225) in the window and
        // hit testing has to allow for the scale.
        g.Runtime.Input.WindowSize = new Vector2(1920, 1080);
        g.Step();
        ClickAt(g, new Vector2(150, 150));
        ClickAt(g, new Vector2(550, 150));
        ClickAt(g, new Vector2(950, 150));
        Assert.Equal(["over", "behindClearPanel"], _clicks);
    }

    [Fact]
    public void Only_a_press_and_release_on_a_shown_interactable_button_clicks()
    {
        Button ok = null!, off = null!, hidden = null!;
        var g = TestGame.With((g, s) =>
        {
            ok = AddButton(s, "ok", new Vector2(100, 100), new Vector2(100, 50));
            off = AddButton(s, "off", new Vector2(300, 100), new Vector2(100, 50));
            off.Interactable = false;
            var panel = s.Create("panel");
            hidden = AddButton(s, "hidden", new Vector2(500, 100), new Vector2(100, 50), parent: panel);
            // Hides the parent, not the button, so the button must count as hidden through its
            // parent.
            panel.Hide();
        });
        var input = g.Runtime.Input;
        ClickAt(g, new Vector2(350, 120));
        ClickAt(g, new Vector2(550, 120));
        Assert.Empty(_clicks);

        // Down on the button, up outside it: no click.
        input.SetPointer(new Vector2(150, 120), held: true);
        g.Step();
        Assert.True(ok.IsHeld);
        input.SetPointer(new Vector2(150, 300), held: false);
        g.Step();
        Assert.False(ok.IsHeld);
        Assert.Empty(_clicks);

        input.SetPointer(new Vector2(150, 120), held: true);
        g.Step();
        // The release is at another point than the press but still inside the button (x 100 to
        // 200, y 100 to 150), so it counts as a click.
        input.SetPointer(new Vector2(160, 125), held: false);
        g.Step();
        Assert.Equal(["ok"], _clicks);

        // Press runs the handler by name, without pointer input or a frame step, and returns false
        // when no shown, interactable button matches.
        Assert.True(g.Runtime.Ui.Press("ok"));
        Assert.False(g.Runtime.Ui.Press("off"));
        Assert.False(g.Runtime.Ui.Press("hidden"));
        Assert.False(g.Runtime.Ui.Press("nothing"));
        Assert.Equal(["ok", "ok"], _clicks);
    }

    [Fact]
    public void Press_finds_a_button_by_the_method_it_calls_when_no_object_has_the_name()
    {
        var pressed = new List<string>();
        var g = TestGame.With((g, s) =>
        {
            s.Create("play_btn").AddWidget(new Button { Size = new Vector2(100, 40), MethodName = "Play", OnClick = () => pressed.Add("play_btn") });
            var hidden = s.Create("other");
            // Hidden, and its method name equals the name of the next object, so a wrong match
            // would log "other" or fail.
            hidden.AddWidget(new Button { Size = new Vector2(100, 40), MethodName = "Back", OnClick = () => pressed.Add("other") });
            hidden.Hide();
            s.Create("Back").AddWidget(new Button { Position = new Vector2(0, 50), Size = new Vector2(100, 40), MethodName = "Quit", OnClick = () => pressed.Add("Back") });
        });
        Assert.True(g.Runtime.Ui.Press("Play"));
        // An object's own name wins over another button's method.
        Assert.True(g.Runtime.Ui.Press("Back"));
        Assert.False(g.Runtime.Ui.Press("Nothing"));
        Assert.Equal(["play_btn", "Back"], pressed);
    }

    [Fact]
    public void A_click_handler_that_throws_is_one_error_line()
    {
        var g = TestGame.With((g, s) =>
            s.Create("bad").AddWidget(new Button { Size = new Vector2(100, 100), OnClick = () => throw new InvalidOperationException("handler") }));
        // Press still reports true: the button was found and pressed, and the exception goes to
        // the error log instead of reaching the caller.
        Assert.True(g.Runtime.Ui.Press("bad"));
        ClickAt(g, new Vector2(50, 50));
        // One error from Press and one from the pointer click.
        Assert.Equal(2, g.Errors.Count());
    }

    [Fact]
    public void A_drop_down_opens_on_a_click_and_a_click_on_an_entry_chooses_it()
    {
        DropDownList list = null!;
        var chosen = new List<int>();
        var g = TestGame.With((g, s) =>
        {
            list = s.Create("flags").AddWidget(new DropDownList { Position = new Vector2(100, 100), Size = new Vector2(200, 40), ItemHeight = 50 });
            list.AddOptions([new("one", "flag:0"), new("two", "flag:1"), new("three", "flag:2")]);
            list.ValueChanged = chosen.Add;
            // Spans y 150 to 350, beneath the opened entries, so the empty click log below shows
            // that the list takes the click first.
            AddButton(s, "below", new Vector2(100, 150), new Vector2(200, 200));
        });
        ClickAt(g, new Vector2(150, 120));
        Assert.True(list.Expanded);

        // Entries lie one under another, 50 tall, below the 40-tall box: entry 1 spans 190 … 240.
        ClickAt(g, new Vector2(150, 235));
        Assert.Equal([1], chosen);
        Assert.Equal(1, list.Value);
        Assert.False(list.Expanded);
        Assert.Empty(_clicks);

        ClickAt(g, new Vector2(150, 120));
        // Entry 2 spans y 240 to 290, so 270 falls inside it.
        ClickAt(g, new Vector2(150, 270));
        Assert.Equal([1, 2], chosen);

        // A click elsewhere closes it without choosing.
        ClickAt(g, new Vector2(150, 120));
        ClickAt(g, new Vector2(900, 600));
        Assert.False(list.Expanded);
        Assert.Equal([1, 2], chosen);
    }

    [Fact]
    public void Keys_move_the_focus_between_usable_buttons_and_enter_clicks()
    {
        var g = TestGame.With((g, s) =>
        {
            AddButton(s, "left", new Vector2(100, 300), new Vector2(100, 50));
            AddButton(s, "right", new Vector2(400, 300), new Vector2(100, 50));
            AddButton(s, "below", new Vector2(100, 500), new Vector2(100, 50));
            AddButton(s, "covered", new Vector2(700, 300), new Vector2(100, 50));
            s.Create("cover").AddWidget(new Panel { Position = new Vector2(650, 250), Size = new Vector2(200, 200) });
            AddButton(s, "locked", new Vector2(400, 500), new Vector2(100, 50)).Interactable = false;
        });
        var input = g.Runtime.Input;
        var ui = g.Runtime.Ui;
        // Holds the key for exactly one frame. Releasing it afterwards lets the next tap of the
        // same key count as a new press.
        void Tap(Key k)
        {
            input.PressKey(k);
            g.Step();
            input.ReleaseKey(k);
        }

        var seen = new List<string>();
        // Four taps over three usable buttons, so the last one shows the wrap back to the start.
        // The covered and the locked button are skipped.
        for (var i = 0; i < 4; i++)
        {
            Tap(Key.Tab);
            seen.Add(ui.Focused!.Object.Name);
        }
        Assert.Equal(["left", "right", "below", "left"], seen);

        Tap(Key.Right);
        Assert.Equal("right", ui.Focused!.Object.Name);
        // The only button further right lies under the panel, so the focus stays where it is.
        Tap(Key.Right);
        Assert.Equal("right", ui.Focused!.Object.Name);
        Tap(Key.Left);
        Tap(Key.Down);
        Assert.Equal("below", ui.Focused!.Object.Name);
        Tap(Key.Enter);
        Assert.Equal(["below"], _clicks);

        // Switching navigation off also drops the focus, and Enter then clicks nothing.
        ui.NavigationEnabled = false;
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Null(ui.Focused);
        Assert.Equal(["below"], _clicks);
    }

    [Fact]
    public void With_nothing_focused_the_confirm_key_and_the_first_arrow_go_to_the_main_action()
    {
        var g = TestGame.With((g, s) =>
        {
            AddButton(s, "back", new Vector2(100, 300), new Vector2(100, 50));
            // Placed in the middle, so that picking simply the first or the last button would fail
            // the test.
            AddButton(s, "play", new Vector2(400, 300), new Vector2(100, 50)).IsDefault = true;
            AddButton(s, "last", new Vector2(700, 300), new Vector2(100, 50));
        });
        var input = g.Runtime.Input;
        input.PressKey(Key.Enter);
        g.Step();
        input.ReleaseKey(Key.Enter);
        Assert.Equal(["play"], _clicks);
        Assert.Equal("play", g.Runtime.Ui.Focused!.Object.Name);

        // A second game is needed because the first already has a focused button. Left must land
        // on "play" itself and not move on to "back", which lies to its left.
        var h = TestGame.With((g, s) =>
        {
            AddButton(s, "back", new Vector2(100, 300), new Vector2(100, 50));
            AddButton(s, "play", new Vector2(400, 300), new Vector2(100, 50)).IsDefault = true;
        });
        h.Runtime.Input.PressKey(Key.Left);
        h.Step();
        Assert.Equal("play", h.Runtime.Ui.Focused!.Object.Name);
    }
}
