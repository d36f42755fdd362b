using System.Numerics;
using Redline.Platform.Input;
using Redline.Platform.Scenes;

namespace Redline.Platform.Widgets;

/// <summary>
/// Lays the widgets out against the reference resolution, scales them to the window, hit-tests the pointer
/// and lets the keyboard or a gamepad move a focus between buttons.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    private readonly GameRuntime _runtime;
    private Widget? _pressed;
    private Widget? _focused;

    internal UiSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The window in reference units (wider or taller than 1280 × 720 when the aspect differs).</summary>
    public Rect Root { get; private set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Keyboard and gamepad focus moves between buttons (off in races, where the arrows steer).</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>The button or drop-down list the keyboard and gamepad work on.</summary>
    public Widget? Focused => _focused;

    /// <summary>Put the keyboard and gamepad focus on a control (a screen hands it back after taking the keys).</summary>
    public void Focus(Widget w) => SetFocus(w);

    /// <summary>Where a shown widget lies, in reference units; null when it is not shown.</summary>
    public Rect? RectOf(Widget w)
    {
        foreach (var (v, r) in CollectVisible())
        {
            if (ReferenceEquals(v, w))
            {
                return r;
            }
        }
        return null;
    }

    public void SetWindowSize(Vector2 size)
    {
        var w = size.X > 1 ? size.X : ReferenceWidth;
        var h = size.Y > 1 ? size.Y : ReferenceHeight;
        Scale = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        Root = new Rect(0, 0, w / Scale, h / Scale);
    }

    /// <summary>A widget's rectangle in window pixels.</summary>
    public Rect ScreenRect(Rect reference) => reference.Scaled(Scale, Vector2.Zero);

    /// <summary>Every shown widget with its rectangle in reference units, in drawing order (last on top).</summary>
    public List<(Widget Widget, Rect Rect)> CollectVisible() => Visible([]);

    /// <summary>The same, into a list the caller keeps (the renderer fills one every drawn frame).</summary>
    public List<(Widget Widget, Rect Rect)> CollectVisible(List<(Widget Widget, Rect Rect)> into) => Visible(into);

    // The frame's input pass fills these buffers again each frame instead of building new lists; a button's
    // handler that asks for the shown widgets meanwhile gets a list of its own.
    private readonly List<(Widget Widget, Rect Rect, int Layer)> _walk = [];
    private readonly List<(Widget Widget, Rect Rect)> _visible = [];

    private List<(Widget Widget, Rect Rect)> Visible(List<(Widget Widget, Rect Rect)> into)
    {
        _walk.Clear();
        if (_runtime.Scenes.Current is { } cur)
        {
            WalkRoots(cur);
        }
        WalkRoots(_runtime.Persistent);
        // By layer, keeping walk order within a layer: the walk meets the layers nearly in order, so an insertion
        // sort moves only the few widgets of a higher layer met early.
        for (var i = 1; i < _walk.Count; i++)
        {
            var item = _walk[i];
            var j = i - 1;
            while (j >= 0 && _walk[j].Layer > item.Layer)
            {
                _walk[j + 1] = _walk[j];
                j--;
            }
            _walk[j + 1] = item;
        }
        into.Clear();
        for (var i = 0; i < _walk.Count; i++)
        {
            into.Add((_walk[i].Widget, _walk[i].Rect));
        }
        _walk.Clear();
        return into;
    }

    private void WalkRoots(Scene scene)
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent is null && !o.IsDestroyed)
            {
                Walk(o, Root, 0);
            }
        }
    }

    private void Walk(SceneObject o, Rect parent, int layer)
    {
        if (o.Transform.WidgetsBelow == 0 || !o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var rect = parent;
        if (o.Widget is { } w)
        {
            rect = w.Layout(parent);
            layer = Math.Max(layer, w.Layer);
            _walk.Add((w, rect, layer));
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].Owner, rect, layer);
        }
    }

    /// <summary>The topmost widget under a point (reference units) that takes the pointer.</summary>
    public Widget? HitTest(Vector2 referencePoint) => HitTest(CollectVisible(), referencePoint);

    private static Widget? HitTest(List<(Widget Widget, Rect Rect)> visible, Vector2 referencePoint)
    {
        // An open drop-down's list lies over everything.
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i].Widget is DropDownList { Expanded: true } dd)
            {
                for (var k = 0; k < dd.Options.Count; k++)
                {
                    if (dd.ItemRect(visible[i].Rect, k).Contains(referencePoint))
                    {
                        return dd;
                    }
                }
            }
        }
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            var (w, r) = visible[i];
            if (w.BlocksPointer && r.Contains(referencePoint))
            {
                return w;
            }
        }
        return null;
    }

    public Vector2 ToReference(Vector2 windowPoint) => windowPoint / Scale;

    internal void ProcessInput(InputState input)
    {
        SetWindowSize(input.WindowSize);
        try
        {
            ProcessInput(input, Visible(_visible));
        }
        finally
        {
            // Hold no widget of a scene that may be unloaded before the next frame.
            _visible.Clear();
        }
    }

    private void ProcessInput(InputState input, List<(Widget Widget, Rect Rect)> visible)
    {
        var p = ToReference(input.PointerPosition);
        var hit = input.PointerPosition.X < 0 ? null : HitTest(visible, p);

        foreach (var (w, _) in visible)
        {
            if (w is Button b)
            {
                b.Hovered = ReferenceEquals(b, hit);
                b.Pressed = ReferenceEquals(b, _pressed) && input.PointerHeld;
            }
        }

        if (input.PointerWentDown)
        {
            _pressed = hit;
            if (hit is Button hb && IsUsable(hb))
            {
                hb.Pressed = true;
                hb.IsHeld = true;
            }
        }
        if (input.PointerWentUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is Button pb)
            {
                pb.IsHeld = false;
                pb.Pressed = false;
                if (ReferenceEquals(pb, hit) && IsUsable(pb))
                {
                    Run(pb);
                }
            }
            else if (pressed is DropDownList dd && ReferenceEquals(dd, hit))
            {
                ClickDropDown(dd, p, visible);
            }
            CloseOtherDropDowns(hit, visible);
        }
        else if (_pressed is Button held)
        {
            held.IsHeld = input.PointerHeld && ReferenceEquals(held, hit);
        }

        if (NavigationEnabled)
        {
            Navigate(_runtime.Controls, visible);
        }
        else
        {
            ClearFocus();
        }
    }

    private static void CloseOtherDropDowns(Widget? hit, List<(Widget Widget, Rect Rect)> visible)
    {
        foreach (var (w, _) in visible)
        {
            if (w is DropDownList dd && !ReferenceEquals(dd, hit))
            {
                dd.Expanded = false;
            }
        }
    }

    private void ClickDropDown(DropDownList dd, Vector2 p, List<(Widget Widget, Rect Rect)> visible)
    {
        var rect = visible.Find(v => ReferenceEquals(v.Widget, dd)).Rect;
        if (dd.Expanded)
        {
            for (var k = 0; k < dd.Options.Count; k++)
            {
                if (dd.ItemRect(rect, k).Contains(p))
                {
                    Guard(() => dd.Choose(k), dd.Object.Name);
                    return;
                }
            }
            dd.Expanded = false;
            return;
        }
        dd.Expanded = true;
    }

    private static bool IsUsable(Button b) => b.Interactable && b.Object.ActiveInHierarchy;

    private void Run(Button b) => Guard(b.Click, b.Object.Name);

    private void Guard(Action a, string name)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            _runtime.ReportFailure($"button \"{name}\"", inner);
        }
    }

    private static readonly InputAction[] NavigationActions =
    [
        InputAction.MenuNext, InputAction.MenuLeft, InputAction.MenuRight, InputAction.MenuUp, InputAction.MenuDown, InputAction.MenuConfirm,
    ];

    private static bool AnyNavigationInput(InputMap map)
    {
        foreach (var a in NavigationActions)
        {
            if (map.WentDown(a))
            {
                return true;
            }
        }
        return false;
    }

    private void Navigate(InputMap input, List<(Widget Widget, Rect Rect)> visible)
    {
        if (!AnyNavigationInput(input))
        {
            // Nothing to do this frame but drop a focus that is no longer shown or usable.
            if (_focused is not null && (!IsFocusable(_focused) || !Shows(visible, _focused)))
            {
                ClearFocus();
            }
            return;
        }
        var targets = new List<(Widget W, Rect R)>();
        foreach (var (w, r) in visible)
        {
            // A control covered by a panel above it (a dialog, the ad overlay) can't take the focus.
            if (IsFocusable(w) && !w.Object.Name.StartsWith('_') && ReferenceEquals(HitTest(visible, r.Center), w))
            {
                targets.Add((w, r));
            }
        }
        if (_focused is not null && !targets.Exists(x => ReferenceEquals(x.W, _focused)))
        {
            ClearFocus();
        }
        if (input.WentDown(InputAction.MenuNext) && targets.Count > 0)
        {
            // Tab walks the controls in reading order and wraps around.
            CloseList();
            targets.Sort((x, y) => x.R.Y != y.R.Y ? x.R.Y.CompareTo(y.R.Y) : x.R.X.CompareTo(y.R.X));
            var at = _focused is null ? -1 : targets.FindIndex(x => ReferenceEquals(x.W, _focused));
            SetFocus(targets[(at + 1) % targets.Count].W);
            return;
        }
        if (_focused is DropDownList { Expanded: true } open)
        {
            // An open list takes the moves and the confirm key itself.
            if (input.WentDown(InputAction.MenuDown) || input.WentDown(InputAction.MenuRight))
            {
                open.Highlighted = Math.Min(open.Options.Count - 1, open.Highlighted + 1);
            }
            else if (input.WentDown(InputAction.MenuUp) || input.WentDown(InputAction.MenuLeft))
            {
                open.Highlighted = Math.Max(0, open.Highlighted - 1);
            }
            else if (input.WentDown(InputAction.MenuConfirm))
            {
                var pick = open.Highlighted;
                Guard(() => open.Choose(pick), open.Object.Name);
                open.Expanded = false;
            }
            return;
        }
        var dir = Vector2.Zero;
        if (input.WentDown(InputAction.MenuRight))
        {
            dir = new Vector2(1, 0);
        }
        else if (input.WentDown(InputAction.MenuLeft))
        {
            dir = new Vector2(-1, 0);
        }
        else if (input.WentDown(InputAction.MenuDown))
        {
            dir = new Vector2(0, 1);
        }
        else if (input.WentDown(InputAction.MenuUp))
        {
            dir = new Vector2(0, -1);
        }
        if (dir != Vector2.Zero && targets.Count > 0)
        {
            // The first move lands on the screen's main action, where it has one.
            var next = _focused is null ? DefaultOf(targets) ?? targets[^1].W : Nearest(targets, _focused, dir) ?? _focused;
            SetFocus(next);
            return;
        }
        if (input.WentDown(InputAction.MenuConfirm))
        {
            // With nothing focused, the confirm key takes the main action.
            switch (_focused ?? DefaultOf(targets))
            {
                case Button target:
                    SetFocus(target);
                    Run(target);
                    break;
                case DropDownList list:
                    list.Expanded = true;
                    list.Highlighted = Math.Clamp(list.Value, 0, Math.Max(0, list.Options.Count - 1));
                    break;
            }
        }
    }

    private static bool IsFocusable(Widget w) => w switch
    {
        Button b => IsUsable(b),
        DropDownList d => d.Object.ActiveInHierarchy && d.Options.Count > 0,
        _ => false,
    };

    private void CloseList()
    {
        if (_focused is DropDownList d)
        {
            d.Expanded = false;
        }
    }

    /// <summary>Close every open drop-down list; true if one was open (the back key closes a list first).</summary>
    public bool CloseDropDowns()
    {
        var closed = false;
        foreach (var (w, _) in CollectVisible())
        {
            if (w is DropDownList { Expanded: true } d)
            {
                d.Expanded = false;
                closed = true;
            }
        }
        return closed;
    }

    private static Widget? DefaultOf(List<(Widget W, Rect R)> targets)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].W is Button { IsDefault: true } b)
            {
                return b;
            }
        }
        return null;
    }

    private static bool Shows(List<(Widget Widget, Rect Rect)> visible, Widget w)
    {
        for (var i = 0; i < visible.Count; i++)
        {
            if (ReferenceEquals(visible[i].Widget, w))
            {
                return true;
            }
        }
        return false;
    }

    private void ClearFocus()
    {
        if (_focused is not null)
        {
            _focused.Focused = false;
            _focused = null;
        }
    }

    private void SetFocus(Widget w)
    {
        if (_focused is not null && !ReferenceEquals(_focused, w))
        {
            CloseList();
            _focused.Focused = false;
        }
        _focused = w;
        w.Focused = true;
    }

    private static Widget? Nearest(List<(Widget W, Rect R)> targets, Widget from, Vector2 dir)
    {
        var start = targets.Find(x => ReferenceEquals(x.W, from)).R.Center;
        Widget? best = null;
        var bestScore = float.MaxValue;
        foreach (var (w, r) in targets)
        {
            if (ReferenceEquals(w, from))
            {
                continue;
            }
            var d = r.Center - start;
            var along = Vector2.Dot(d, dir);
            if (along <= 1)
            {
                continue;
            }
            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var score = along + (across * 2);
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        return best;
    }

    /// <summary>Shown buttons by object name, topmost first.</summary>
    public IEnumerable<Button> ShownButtons()
    {
        var v = CollectVisible();
        for (var i = v.Count - 1; i >= 0; i--)
        {
            if (v[i].Widget is Button b && b.Object.ActiveInHierarchy)
            {
                yield return b;
            }
        }
    }

    /// <summary>
    /// Press a shown, interactable button as a player would: by its object name, else by the name of the script
    /// method it calls ("Play", "Level2"), topmost first. False if there is none.
    /// </summary>
    public bool Press(string objectName)
    {
        Button? byMethod = null;
        foreach (var b in ShownButtons())
        {
            if (!IsUsable(b))
            {
                continue;
            }
            if (b.Object.Name == objectName)
            {
                Run(b);
                return true;
            }
            if (byMethod is null && b.MethodName == objectName)
            {
                byMethod = b;
            }
        }
        if (byMethod is not null)
        {
            Run(byMethod);
            return true;
        }
        return false;
    }
}
