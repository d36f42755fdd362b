/*
 * Puts the front-end screens under rough use: extreme stored numbers with a stream of keys, a
 * check of button positions, and a walk by keyboard alone. The cases run with the garage option
 * off, and some also with it on, since that option gives the car selection another screen. The
 * layout test calls AssertTidy after each change of panel or car; the other two step the harness
 * once per key and judge the result at the end.
 */
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Input;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Frontend;

[Collection(FrontendStatics.Name)]
public class FrontendRobustnessTests
{
    /// <summary>
    /// Gives 20 cases: four scenes with four values and the garage off, plus int.MaxValue once more
    /// for each scene with the garage on.
    /// </summary>
    public static TheoryData<string, int, bool> Screens()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.CarGarage, SceneNames.Level, SceneNames.Loading })
        {
            foreach (var value in new[] { -1, 7, int.MaxValue, int.MinValue })
            {
                data.Add(scene, value, false);
            }
            data.Add(scene, int.MaxValue, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Bad_stored_values_and_key_spam_never_break_a_screen(string scene, int value, bool garage)
    {
        var h = new Harness(new GameOptions { Garage = garage });
        foreach (var key in Keys.All)
        {
            h.Store.SetInt(key, value);
        }
        h.Boot(scene);
        // Forty presses make five rounds of these eight keys. Escape and Enter can leave the
        // screen, so later keys may land on another one.
        Key[] spam = [Key.Tab, Key.Right, Key.Down, Key.Enter, Key.Left, Key.Up, Key.Enter, Key.Escape];
        for (var i = 0; i < 40; i++)
        {
            h.Runtime.Input.PressKey(spam[i % spam.Length]);
            h.Step();
        }
        // Gives delayed work started by the last keys time to run before the failures are counted.
        // Hook exceptions are counted by the runtime, so the test has to read the counter to
        // notice them.
        h.Seconds(2);
        Assert.Equal(0, h.Runtime.HookFailures);
    }

    public static TheoryData<string, bool> Layouts() => new()
    {
        { SceneNames.MainMenu, false },
        { SceneNames.CarGarage, false },
        { SceneNames.CarGarage, true },
        { SceneNames.Level, false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Shown_buttons_stay_on_screen_and_do_not_overlap(string scene, bool garage)
    {
        var h = new Harness(new GameOptions { Garage = garage });
        h.Store.SetInt(Keys.Car1, 1);
        h.Boot(scene);
        h.Step();
        AssertTidy(h);
        if (scene == SceneNames.Level)
        {
            h.Press("RaceModeButton");
            // The track panel replaces the mode panel after about four seconds behind the loading
            // panel, so a shorter wait would check the wrong buttons.
            h.Seconds(4.1f);
            AssertTidy(h);
        }
        if (scene == SceneNames.CarGarage && !garage)
        {
            h.Press("NextButton");
            AssertTidy(h);
        }
    }

    private static void AssertTidy(Harness h)
    {
        var buttons = h.Runtime.Ui.CollectVisible().Where(v => v.Widget is Button && v.Widget.Object.ActiveInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        foreach (var (w, r) in buttons)
        {
            // The window is 1280 by 720, and a button may touch its edge.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720, $"{w.Object.Name} leaves the screen: {r}");
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a button from being compared
            // with itself.
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, ra) = buttons[i];
                var (b, rb) = buttons[j];
                // The comparisons are strict, so buttons that share an edge pass: with one from X
                // 0 to 100 and the next starting at 100, 100 < 100 is false.
                var overlap = ra.X < rb.X + rb.Width && rb.X < ra.X + ra.Width && ra.Y < rb.Y + rb.Height && rb.Y < ra.Y + ra.Height;
                Assert.False(overlap, $"{a.Object.Name} {ra} overlaps {b.Object.Name} {rb}");
            }
        }
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, false, null)]
    [InlineData(SceneNames.MainMenu, false, "SettingsButton")]
    [InlineData(SceneNames.CarGarage, false, null)]
    [InlineData(SceneNames.CarGarage, true, null)]
    [InlineData(SceneNames.Level, false, null)]
    [InlineData(SceneNames.Level, false, "RaceModeButton")]
    public void The_keyboard_alone_reaches_every_button(string scene, bool garage, string? first)
    {
        var h = new Harness(new GameOptions { Garage = garage }).Boot(scene);
        if (first is not null)
        {
            h.Press(first);
            h.Seconds(4.1f);
        }
        // Names starting with "_" (driving controls, the ad banner) are left out of keyboard focus on purpose.
        var usable = h.Runtime.Ui.ShownButtons().Where(b => b.Interactable && !b.Object.Name.StartsWith('_'))
            .Select(b => b.Object.Name).ToHashSet();
        var reached = new HashSet<string>();
        // Enter is left out so that the walk moves the focus without pressing a button and
        // changing the screen under test.
        Key[] moves = [Key.Right, Key.Down, Key.Left, Key.Up, Key.Tab];
        // A seeded random walk over the arrows: every button must be on some path from the others.
        var random = new Random(5);
        for (var i = 0; i < 600; i++)
        {
            h.Runtime.Input.PressKey(moves[random.Next(moves.Length)]);
            h.Step();
            if (h.Runtime.Ui.Focused is { } f)
            {
                reached.Add(f.Object.Name);
            }
        }
        // The difference goes one way: focus landing on something outside the usable set is fine,
        // while a usable button never focused fails the test and is named.
        Assert.Empty(usable.Except(reached));
    }
}
