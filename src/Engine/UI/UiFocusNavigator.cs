using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Keyboard and pad focus over the navigable, interactable, shown selectables of the canvases. Tab and Shift+Tab cycle
/// in reading order (rows from the top, left to right within a row); the arrows and the D-pad move to the nearest
/// selectable that way (Left and Right step a focused slider instead); Enter, Space and the pad's A press the focused
/// widget. While a <see cref="ModalPanel"/> is open the focus stays inside the top-most one, and goes back to where it
/// was when that closes. The focus stays hidden until a key asks for it; a pointer press hides it again and moves it
/// to what was pressed, so the ring never sits on one widget while the mouse works another.
/// </summary>
internal sealed class UiFocusNavigator
{
    /// <summary>A held arrow starts repeating after this long, then steps at <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.09f;

    private readonly record struct OpenModal(ModalPanel Panel, Selectable? ReturnTo);

    private readonly UiSystem _ui;
    private readonly List<Selectable> _candidates = new(64);
    private readonly List<OpenModal> _modals = new(8);
    private readonly List<Selectable> _found = new(8);
    private Selectable? _focused;
    private Selectable? _restore;
    private bool _modalOpened;
    private Vector2 _lastCentre;
    private Vector2 _heldDirection;
    private double _repeatAt;

    public UiFocusNavigator(UiSystem ui) => _ui = ui;

    public Selectable? Focused => _focused;

    /// <summary>Whether the focus ring shows: a key moved the focus since the last pointer press.</summary>
    public bool Visible { get; private set; }

    public ModalPanel? TopModal => _modals.Count > 0 ? _modals[^1].Panel : null;

    public void Reset()
    {
        _focused = _restore = null;
        _modals.Clear();
        _candidates.Clear();
        _modalOpened = false;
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
        RemoveModal(panel);
        _modals.Add(new OpenModal(panel, _focused));
        _modalOpened = true;
        _restore = null;
    }

    public void ModalClosed(ModalPanel panel)
    {
        int index = IndexOfModal(panel);
        if (index < 0) return;
        if (index == _modals.Count - 1)
        {
            _restore = _modals[index].ReturnTo;
            _modalOpened = false;
        }
        _modals.RemoveAt(index);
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
        if (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp)) return Vector2.UnitY;
        if (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown)) return -Vector2.UnitY;
        if (input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft)) return -Vector2.UnitX;
        if (input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>Keeps the focus on something that can take it: after a window opened, closed, or the widget went away.</summary>
    public void Resolve()
    {
        bool opened = _modalOpened;
        var restore = _restore;
        _modalOpened = false;
        _restore = null;
        // Valid focus stays; inside a window just opened, focus from outside it is not valid.
        if (_focused != null && IsCandidate(_focused))
        {
            _lastCentre = Centre(_focused);
            return;
        }
        if (restore != null && IsCandidate(restore))
        {
            _focused = restore;
            Arrived(restore);
            return;
        }
        if (!Visible)
        {
            _focused = null;
            return;
        }
        Collect();
        _focused = opened ? EntryPoint() : Nearest(_lastCentre);
        if (_focused != null) Arrived(_focused);
        // A window still growing from nothing has no widgets to take the focus yet: try again next frame.
        else if (opened && TopModal != null) _modalOpened = true;
        else Visible = false;
    }

    private void Cycle(int step)
    {
        Collect();
        if (_candidates.Count == 0) return;
        SortInReadingOrder();
        int index = _focused == null ? -1 : _candidates.IndexOf(_focused);
        var next = index < 0
            ? _candidates[step > 0 ? 0 : _candidates.Count - 1]
            : _candidates[(index + step + _candidates.Count) % _candidates.Count];
        Focus(next, visible: true);
    }

    private void Move(Vector2 direction)
    {
        if (_focused == null || !IsCandidate(_focused))
        {
            Collect();
            Focus(EntryPoint(), visible: true);
            return;
        }
        if (direction.Y == 0f && _focused.Adjust(direction.X > 0f ? 1 : -1))
        {
            Visible = true;
            return;
        }
        Collect();
        var from = Centre(_focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _focused) continue;
            var v = Centre(c) - from;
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
            Collect();
            Focus(EntryPoint(), visible: true);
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
            if (canvas.IsActiveAndEnabled && canvas.IsRoot && !canvas.NavigationOnlyInModals) CollectTree(canvas.Transform);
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
        return canvas != null && canvas.IsActiveAndEnabled && !canvas.NavigationOnlyInModals;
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

    // Where the focus starts when it has nowhere to come from: the open window's chosen widget, or the first one.
    private Selectable? EntryPoint() =>
        TopModal?.FirstFocus is { } first && IsCandidate(first) ? first : FirstInReadingOrder();

    private Selectable? FirstInReadingOrder()
    {
        if (_candidates.Count == 0) return null;
        SortInReadingOrder();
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
    private void SortInReadingOrder()
    {
        for (int i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            var (centre, size) = Bounds(item);
            int j = i - 1;
            while (j >= 0 && ReadsAfter(Bounds(_candidates[j]), centre, size))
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

    private static Vector2 Centre(Selectable s) => Bounds(s).Centre;

    /// <summary>The widget's screen rectangle (the box round its corners): centre and size in pixels.</summary>
    private static (Vector2 Centre, Vector2 Size) Bounds(Selectable s)
    {
        var rect = s.GetComponent<RectTransform>();
        if (rect == null) return (new Vector2(s.Transform.Position.X, s.Transform.Position.Y), Vector2.Zero);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCornersFromLayout(corners);
        float minX = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float maxX = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float minY = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float maxY = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        return (new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f), new Vector2(maxX - minX, maxY - minY));
    }

    private int IndexOfModal(ModalPanel panel)
    {
        for (int i = 0; i < _modals.Count; i++)
        {
            if (_modals[i].Panel == panel) return i;
        }
        return -1;
    }

    private void RemoveModal(ModalPanel panel)
    {
        int index = IndexOfModal(panel);
        if (index >= 0) _modals.RemoveAt(index);
    }
}
