using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Keyboard and pad focus over the navigable, interactable, shown selectables of the canvases. Tab and Shift+Tab cycle
/// in reading order (rows from the top, left to right within a row); the arrows, the D-pad and the pad's stick move to the nearest
/// selectable that way (Left and Right step a focused slider instead); Enter, Space and the pad's A press the focused
/// widget. A <see cref="ModalPanel"/> that opens takes the focus onto its first widget and gives it back to where it
/// came from when it closes; while one that traps the focus is open, the focus stays inside the top-most such panel.
/// The focus stays hidden until a key asks for it; a pointer press hides it again and moves it to what was pressed, so
/// the ring never sits on one widget while the mouse works another.
/// </summary>
internal sealed class UiFocusNavigator
{
    /// <summary>A held arrow starts repeating after this long, then steps at <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.09f;

    /// <summary>How far the pad's stick must be pushed (past its dead zone) to move the focus like an arrow.</summary>
    public const float StickPush = 0.5f;

    /// <summary>Frames a panel just opened may take to show a widget (it may still be growing from nothing).</summary>
    private const int OpenRetries = 30;

    private readonly UiSystem _ui;
    private readonly List<Selectable> _candidates = new(64);
    private readonly List<ModalPanel> _open = new(8);
    private readonly List<Selectable> _found = new(8);
    private Selectable? _focused;
    private Selectable? _restore;
    private ModalPanel? _opened;
    private int _openedRetries;
    private Vector2 _lastCentre;
    private Vector2 _heldDirection;
    private double _repeatAt;

    public UiFocusNavigator(UiSystem ui) => _ui = ui;

    public Selectable? Focused => _focused;

    /// <summary>Whether the focus ring shows: a key moved the focus since the last pointer press.</summary>
    public bool Visible { get; private set; }

    private ModalPanel? TopOpen => _open.Count > 0 ? _open[^1] : null;

    /// <summary>The top-most open panel that traps the focus, or null.</summary>
    public ModalPanel? TopModal
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
            {
                if (_open[i].TrapsFocus) return _open[i];
            }
            return null;
        }
    }

    public void Reset()
    {
        _focused = _restore = null;
        _open.Clear();
        _candidates.Clear();
        _opened = null;
        Visible = false;
        _heldDirection = Vector2.Zero;
    }

    public void Focus(Selectable? selectable, bool visible)
    {
        _focused = selectable;
        Visible = visible && selectable != null;
        if (selectable != null) Arrived(selectable);
    }

    public void ModalOpened(ModalPanel panel)
    {
        _open.Remove(panel);
        _open.Add(panel);
        // Coming back from a panel this one opened keeps where this one came from; otherwise remember the focus now.
        var from = _focused;
        var fromPanel = from?.SceneObject.GetComponentInParent<ModalPanel>();
        bool returning = fromPanel != null && fromPanel != panel && fromPanel.ReturnFocus is { } back && back.Transform.IsChildOf(panel.Transform);
        if (!returning && (from == null || !from.Transform.IsChildOf(panel.Transform))) panel.ReturnFocus = from;
        _opened = panel;
        _openedRetries = OpenRetries;
    }

    public void ModalClosed(ModalPanel panel)
    {
        if (!_open.Remove(panel)) return;
        if (_opened == panel) _opened = null;
        // Only a panel that held the focus hands it back.
        if (_focused == null || _focused.Transform.IsChildOf(panel.Transform)) _restore = panel.ReturnFocus ?? _restore;
    }

    /// <summary>A pointer went down on an object: the focus follows it, hidden.</summary>
    public void PointerPressed(SceneObject? hit)
    {
        Visible = false;
        _focused = null;
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { } s)
            {
                if (IsCandidate(s)) _focused = s;
                break;
            }
        }
    }

    public void Process(InputSystem input)
    {
        Resolve();

        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Cycle(back ? -1 : 1);
        }

        var direction = HeldDirection(input);
        double now = _ui.World.Time.RealTime;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatAt = now + RepeatDelay;
            if (direction != Vector2.Zero) Move(direction);
        }
        else if (direction != Vector2.Zero && now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            Move(direction);
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.A)) Submit();

        Resolve();
    }

    private static Vector2 HeldDirection(InputSystem input)
    {
        // The stick counts once pushed well over; along its stronger side, so a diagonal push moves one way.
        var stick = input.GamepadStick;
        bool upright = MathF.Abs(stick.Y) >= MathF.Abs(stick.X);
        if (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp) || (upright && stick.Y > StickPush)) return Vector2.UnitY;
        if (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown) || (upright && stick.Y < -StickPush)) return -Vector2.UnitY;
        if (input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft) || (!upright && stick.X < -StickPush)) return -Vector2.UnitX;
        if (input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight) || (!upright && stick.X > StickPush)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>Keeps the focus on something that can take it: after a window opened, closed, or the widget went away.</summary>
    public void Resolve()
    {
        var opened = _opened;
        var restore = _restore;
        _opened = null;
        _restore = null;
        if (restore != null && IsCandidate(restore) && (opened == null || restore.Transform.IsChildOf(opened.Transform)))
        {
            _focused = restore;
            Arrived(restore);
            return;
        }
        if (opened != null && opened.IsOpen && Visible && !(_focused != null && _focused.Transform.IsChildOf(opened.Transform) && IsCandidate(_focused)))
        {
            var entry = EntryPoint(opened);
            if (entry != null)
            {
                Focus(entry, visible: true);
                return;
            }
            // A panel still growing from nothing has no widgets to take the focus yet: try again next frame.
            if (--_openedRetries > 0) _opened = opened;
        }
        if (_focused != null && IsCandidate(_focused))
        {
            _lastCentre = Centre(_focused);
            return;
        }
        if (!Visible)
        {
            _focused = null;
            return;
        }
        Collect();
        _focused = Nearest(_lastCentre);
        if (_focused != null) Arrived(_focused);
        else Visible = false;
    }

    private void Cycle(int step)
    {
        Collect();
        if (_candidates.Count == 0) return;
        SortInReadingOrder(TopModal?.Transform);
        int index = _focused == null ? -1 : _candidates.IndexOf(_focused);
        var next = index < 0
            ? _candidates[step > 0 ? 0 : _candidates.Count - 1]
            : _candidates[(index + step + _candidates.Count) % _candidates.Count];
        Focus(next, visible: true);
    }

    private void Move(Vector2 direction)
    {
        if (TopModal == null && ArrowsBelongToGame()) return;
        if (_focused == null || !IsCandidate(_focused))
        {
            Focus(EntryPoint(TopOpen) ?? EntryPoint(null), visible: true);
            return;
        }
        if (direction.Y == 0f && _focused.Adjust(direction.X > 0f ? 1 : -1))
        {
            Visible = true;
            return;
        }
        Collect();
        var frame = TopModal?.Transform;
        var from = Bounds(_focused, frame).Centre;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _focused) continue;
            var v = Bounds(c, frame).Centre - from;
            float along = Vector2.Dot(v, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            // Straight ahead wins over nearer but far to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        Focus(best ?? _focused, visible: true);
    }

    private void Submit()
    {
        if (_focused == null || !IsCandidate(_focused))
        {
            Focus(EntryPoint(TopOpen) ?? EntryPoint(null), visible: true);
            return;
        }
        if (!Visible)
        {
            // The first press only shows where the focus is: a key never acts on a widget the player cannot see is chosen.
            Visible = true;
            return;
        }
        try { _focused.Submit(); }
        catch (Exception ex) { _ui.World.ReportException(_focused, ex); }
    }

    private void Arrived(Selectable s)
    {
        _lastCentre = Centre(s);
        if (!Visible) return;
        // A widget in a scrolled list comes into view when the focus reaches it.
        var rect = s.GetComponent<RectTransform>();
        for (var o = s.SceneObject.Parent; o != null && rect != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view) view.ScrollIntoView(rect);
        }
    }

    private bool ArrowsBelongToGame()
    {
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled && canvases[i].IsRoot && canvases[i].ArrowKeysOnlyInModals) return true;
        }
        return false;
    }

    // Everything that could take the focus now, in hierarchy order; laid out first, so a window just shown has its rectangles.
    private void Collect()
    {
        _ui.LayoutAll();
        _candidates.Clear();
        var modal = TopModal;
        if (modal != null)
        {
            CollectTree(modal.Transform);
            return;
        }
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRoot) CollectTree(canvas.Transform);
        }
    }

    private void CollectTree(Engine.Core.Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        _found.Clear();
        o.GetComponents(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            if (IsCandidate(_found[i])) _candidates.Add(_found[i]);
        }
        _found.Clear();
        for (int i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i));
    }

    private bool IsCandidate(Selectable s)
    {
        if (s.SceneObject.IsRemoved || !s.Navigable || !s.IsInteractable || !HasArea(s)) return false;
        var modal = TopModal;
        if (modal != null) return s.Transform.IsChildOf(modal.Transform);
        var canvas = RootCanvas(s);
        return canvas != null && canvas.IsActiveAndEnabled;
    }

    private static Canvas? RootCanvas(Selectable s)
    {
        Canvas? root = null;
        for (var o = s.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } c) root = c;
        }
        return root;
    }

    // A widget shrunk to nothing (a window still scaling up from zero, say) is not there yet.
    private static bool HasArea(Selectable s)
    {
        var rect = s.GetComponent<RectTransform>();
        if (rect == null) return false;
        var scale = s.Transform.LossyScale;
        var r = rect.CachedRect;
        return MathF.Abs(scale.X) > 1e-4f && MathF.Abs(scale.Y) > 1e-4f && r.Width > 0f && r.Height > 0f;
    }

    // Where the focus starts in a panel (or anywhere, for none): the panel's chosen widget, or its first in reading order.
    private Selectable? EntryPoint(ModalPanel? panel)
    {
        if (panel?.FirstFocus is { } first && IsCandidate(first) && first.Transform.IsChildOf(panel.Transform)) return first;
        Collect();
        if (panel != null)
        {
            int kept = 0;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i].Transform.IsChildOf(panel.Transform)) _candidates[kept++] = _candidates[i];
            }
            _candidates.RemoveRange(kept, _candidates.Count - kept);
        }
        return FirstInReadingOrder(panel?.Transform);
    }

    private Selectable? FirstInReadingOrder(Engine.Core.Transform? frame = null)
    {
        if (_candidates.Count == 0) return null;
        SortInReadingOrder(frame);
        return _candidates[0];
    }

    private Selectable? Nearest(Vector2 point)
    {
        Selectable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            float d = Vector2.DistanceSquared(Centre(c), point);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    // An insertion sort: few widgets, no allocation, and equal ones keep their hierarchy order.
    private void SortInReadingOrder(Engine.Core.Transform? frame = null)
    {
        for (int i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            var (centre, size) = Bounds(item, frame);
            int j = i - 1;
            while (j >= 0 && ReadsAfter(Bounds(_candidates[j], frame), centre, size))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = item;
        }
    }

    // Two widgets share a row when their centres are closer in height than half the lower one is tall.
    private static bool ReadsAfter((Vector2 Centre, Vector2 Size) a, Vector2 centre, Vector2 size)
    {
        float rowTolerance = MathF.Min(a.Size.Y, size.Y) * 0.5f;
        float dy = a.Centre.Y - centre.Y;
        if (dy > rowTolerance) return false;  // a is on a higher row
        if (dy < -rowTolerance) return true;
        return a.Centre.X > centre.X;
    }

    private static Vector2 Centre(Selectable s) => Bounds(s, null).Centre;

    /// <summary>
    /// The box round the widget's corners, on the screen or in a window's own space: a window that turns or grows as
    /// it opens keeps its reading order and its directions.
    /// </summary>
    private static (Vector2 Centre, Vector2 Size) Bounds(Selectable s, Engine.Core.Transform? frame)
    {
        var rect = s.GetComponent<RectTransform>();
        if (rect == null) return (new Vector2(s.Transform.Position.X, s.Transform.Position.Y), Vector2.Zero);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCornersFromLayout(corners);
        if (frame != null)
        {
            for (int i = 0; i < 4; i++) corners[i] = frame.InverseTransformPoint(corners[i]);
        }
        float minX = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float maxX = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float minY = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float maxY = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        return (new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f), new Vector2(maxX - minX, maxY - minY));
    }
}
