using System.Numerics;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Keyboard and gamepad use of the interface: on the topmost shown <see cref="FocusScope"/>, the
/// navigation actions move a focus between its buttons (arrows and the D-pad to the nearest control that
/// way, next/previous through them in reading order, wrapping), confirm presses the focused button, back
/// presses the scope's back control. A focused button inside a scroll view is scrolled into view. The
/// mouse moves the focus too: a hovered button is the focused one, so one highlight shows both.
/// </summary>
/// <remarks>
/// Put it on its own canvas above every other, with <see cref="Highlight"/> as a child: the highlight is
/// laid over the focused button each frame, a little larger, its <see cref="Pulse"/> graphic breathing.
/// It shows while a key or pad button was used last, or while the pointer is over the focused button.
/// A scope that has just opened ignores the presses of that frame, so the press that opened it does not
/// also act on it. With no scope shown (a song being played) the navigator does nothing.
/// </remarks>
public sealed class FocusNavigator : Component
{
    private static readonly Comparison<Button> ReadingOrder = CompareReadingOrder;

    private readonly List<Button> _candidates = new();
    private readonly List<Transform> _walk = new();
    private FocusScope? _scope;
    private int _scopeShown;
    private Button? _focused;
    private GameObject? _lastHovered;

    /// <summary>The highlight laid over the focused button (a child of this object's canvas).</summary>
    public RectTransform? Highlight { get; set; }

    /// <summary>The part of the highlight whose alpha breathes; none when null.</summary>
    public Graphic? Pulse { get; set; }

    /// <summary>How far, in canvas units, the highlight reaches beyond the button on each side.</summary>
    public float Padding { get; set; } = 12f;

    /// <summary>Seconds of one breath of the highlight.</summary>
    public float PulseSeconds { get; set; } = 1.1f;

    /// <summary>The button that confirm presses now, or null.</summary>
    public Button? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>The scope the focus moves in now, or null.</summary>
    public FocusScope? ActiveScope => _scope;

    /// <summary>True when the highlight is drawn this frame.</summary>
    public bool HighlightShown => Highlight is { IsDestroyed: false } h && h.GameObject.ActiveSelf;

    /// <summary>The buttons the focus can reach on the active scope, in reading order (top to bottom, left to right).</summary>
    public IReadOnlyList<Button> Candidates => _candidates;

    /// <summary>Focuses <paramref name="button"/> (scrolling it into view), or clears the focus with null.</summary>
    public void Focus(Button? button)
    {
        _focused = button;
        if (button is null) return;
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { } scroll && button.GetComponent<RectTransform>() is { } rect)
            {
                scroll.EnsureVisible(rect, 24f);
                break;
            }
        }
    }

    protected internal override void Update()
    {
        var scope = TopmostScope();
        if (!ReferenceEquals(scope, _scope) || (scope is not null && scope.ShownCount != _scopeShown))
        {
            _scope = scope;
            _scopeShown = scope?.ShownCount ?? 0;
            _focused = null;
            Collect();
            if (scope is not null && Actions.LastDevice != InputDevice.Pointer) Focus(FirstControl());
            return;
        }

        if (scope is null)
        {
            _focused = null;
            return;
        }

        Collect();
        if (_focused is not null && (_focused.IsDestroyed || !_candidates.Contains(_focused))) _focused = null;
        FollowPointer();

        // A keyboard or pad player always has a focus: when the focused control went away (a list rebuilt)
        // or none was shown yet (a close control that appears late), the first one takes it.
        if (_focused is null && Actions.LastDevice != InputDevice.Pointer) Focus(FirstControl());

        var actions = Actions;
        if (actions.Pressed(InputAction.Back))
        {
            actions.Consume(InputAction.Back);
            scope.GoBack();
            return;
        }

        if (actions.Pressed(InputAction.Confirm) && Focused is { } pressed)
        {
            actions.Consume(InputAction.Confirm);
            pressed.Press();
            return;
        }

        if (actions.Pressed(InputAction.NextTab)) Step(+1);
        else if (actions.Pressed(InputAction.PreviousTab)) Step(-1);
        else if (actions.Pressed(InputAction.NavigateUp)) Move(new Vector2(0f, -1f));
        else if (actions.Pressed(InputAction.NavigateDown)) Move(new Vector2(0f, 1f));
        else if (actions.Pressed(InputAction.NavigateLeft)) Move(new Vector2(-1f, 0f));
        else if (actions.Pressed(InputAction.NavigateRight)) Move(new Vector2(1f, 0f));
    }

    protected internal override void LateUpdate()
    {
        if (Highlight is not { IsDestroyed: false } highlight) return;
        var focused = Focused;
        bool show = focused is not null && focused.IsActiveAndEnabled
            && (Actions.LastDevice != InputDevice.Pointer || focused.IsHovered);
        if (highlight.GameObject.ActiveSelf != show) highlight.GameObject.SetActive(show);
        if (!show) return;

        var parent = highlight.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var target = focused!.GetComponent<RectTransform>();
        if (parent is null || target is null) return;
        var screen = target.ScreenRect;
        if (!parent.ScreenPointToLocalPoint(new Vector2(screen.XMin, screen.YMax), out var low)
            || !parent.ScreenPointToLocalPoint(new Vector2(screen.XMax, screen.YMin), out var high)) return;

        var min = Vector2.Min(low, high);
        var max = Vector2.Max(low, high);
        highlight.AnchorMin = new Vector2(0.5f);
        highlight.AnchorMax = new Vector2(0.5f);
        highlight.Pivot = new Vector2(0.5f);
        highlight.AnchoredPosition = ((min + max) / 2f) - parent.Rect.Center;
        highlight.SizeDelta = max - min + new Vector2(2f * Padding);

        if (Pulse is { IsDestroyed: false } pulse && PulseSeconds > 0f)
        {
            float phase = (float)(Time.RealTime / PulseSeconds % 1.0) * 2f * MathF.PI;
            var c = pulse.Color;
            pulse.Color = new Color(c.R, c.G, c.B, 0.7f + (0.3f * (0.5f + (0.5f * MathF.Sin(phase)))));
        }
    }

    /// <summary>The topmost shown scope: the highest canvas sort order, then the one drawn last.</summary>
    private FocusScope? TopmostScope()
    {
        var scopes = Scene!.Events.FocusScopes;
        FocusScope? top = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            if (top is null || DrawsOver(s, top)) top = s;
        }

        return top;
    }

    private bool DrawsOver(FocusScope a, FocusScope b)
    {
        var ca = RootCanvas(a.Transform);
        var cb = RootCanvas(b.Transform);
        if (!ReferenceEquals(ca, cb))
        {
            int sa = ca?.SortOrder ?? 0;
            int sb = cb?.SortOrder ?? 0;
            if (sa != sb) return sa > sb;
            var canvases = Scene!.Events.Canvases;
            return IndexOf(canvases, ca) > IndexOf(canvases, cb);
        }

        return CompareHierarchy(a.Transform, b.Transform) > 0;
    }

    private static int IndexOf(IReadOnlyList<Canvas> canvases, Canvas? canvas)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            if (ReferenceEquals(canvases[i], canvas)) return i;
        }

        return -1;
    }

    private static Canvas? RootCanvas(Transform transform)
    {
        Canvas? found = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        }

        return found;
    }

    /// <summary>Positive when <paramref name="a"/> comes later in the hierarchy's drawing order than <paramref name="b"/>.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        int da = Depth(a);
        int db = Depth(b);
        while (da > db)
        {
            if (ReferenceEquals(a.Parent, b)) return 1;
            a = a.Parent!;
            da--;
        }

        while (db > da)
        {
            if (ReferenceEquals(b.Parent, a)) return -1;
            b = b.Parent!;
            db--;
        }

        while (!ReferenceEquals(a.Parent, b.Parent))
        {
            a = a.Parent!;
            b = b.Parent!;
        }

        return a.GetSiblingIndex().CompareTo(b.GetSiblingIndex());

        static int Depth(Transform t)
        {
            int d = 0;
            for (var p = t.Parent; p is not null; p = p.Parent) d++;
            return d;
        }
    }

    /// <summary>Gathers the shown, interactable, navigable buttons of the active scope, in reading order.</summary>
    private void Collect()
    {
        _candidates.Clear();
        if (_scope is null) return;
        _walk.Clear();
        _walk.Add(_scope.Transform);
        while (_walk.Count > 0)
        {
            var t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            if (!t.GameObject.ActiveInHierarchy) continue;
            if (t.GameObject.GetComponent<Button>() is { Navigable: true } button && button.IsInteractable()) _candidates.Add(button);
            var children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--) _walk.Add(children[i]);
        }

        _candidates.Sort(ReadingOrder);
    }

    private Button? FirstControl()
    {
        if (_scope?.FirstFocus is { IsDestroyed: false } first && _candidates.Contains(first)) return first;
        if (_scope?.FirstFocusArea is { } area && !area.GameObject.IsDestroyed)
        {
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (IsUnder(_candidates[i].Transform, area)) return _candidates[i];
            }
        }

        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private static bool IsUnder(Transform t, Transform area)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, area)) return true;
        }

        return false;
    }

    private void FollowPointer()
    {
        var hovered = Scene!.Events.Hovered;
        if (ReferenceEquals(hovered, _lastHovered)) return;
        _lastHovered = hovered;
        if (Actions.LastDevice != InputDevice.Pointer || hovered is null) return;
        for (var t = hovered.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } button && _candidates.Contains(button))
            {
                _focused = button;
                return;
            }
        }
    }

    private void Step(int by)
    {
        if (_candidates.Count == 0) return;
        int at = _focused is null ? -1 : _candidates.IndexOf(_focused);
        int next = at < 0 ? (by > 0 ? 0 : _candidates.Count - 1) : (at + by + _candidates.Count) % _candidates.Count;
        Focus(_candidates[next]);
    }

    /// <summary>Focuses the nearest control in <paramref name="direction"/> (window axes), favouring those straight that way.</summary>
    private void Move(Vector2 direction)
    {
        if (_focused is null)
        {
            Focus(FirstControl());
            return;
        }

        var from = Centre(_focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c, _focused)) continue;
            var offset = Centre(c) - from;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best is not null) Focus(best);
    }

    private static Vector2 Centre(Button button) => button.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;

    private static int CompareReadingOrder(Button a, Button b)
    {
        var ra = a.GetComponent<RectTransform>()?.ScreenRect ?? default;
        var rb = b.GetComponent<RectTransform>()?.ScreenRect ?? default;
        float rowTolerance = MathF.Min(ra.Height, rb.Height) / 2f;
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > rowTolerance) return ra.Center.Y.CompareTo(rb.Center.Y);
        return ra.Center.X.CompareTo(rb.Center.X);
    }
}
