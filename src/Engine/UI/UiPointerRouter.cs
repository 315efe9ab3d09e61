/*
 * Keeps one record per finger from press to release and sends the matching events to scene
 * objects. UiSystem runs Process each frame after laying out the canvases, because hits are tested
 * against those rectangles. A touch's phase leads to Begin, Move or End, which deliver through
 * Send. The targets are found at the press by walking up from the hit, then kept, so a drag still
 * reaches its object once the finger has left it. Hover and wheel come last and use no finger
 * record.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns each frame's touches into pointer events. A pointer that goes down presses the nearest press handler above
/// the graphic it hit and remembers the nearest drag handler; once it travels past the drag threshold the drag
/// starts, and if the drag belongs to another object (a scroll view around a button) the press is let go without a
/// click. Coming up releases the press, clicks when it is still over the pressed object, and ends the drag.
/// </summary>
internal sealed class UiPointerRouter
{
    /// <summary>
    /// A reusable slot. Its Event is one object refilled for each step, so a handler that stores it
    /// will see its values change.
    /// </summary>
    private sealed class Pointer
    {
        public bool Active;
        public int Id;
        public readonly PointerEvent Event = new();
        public SceneObject? Press;
        public SceneObject? Drag;
        public bool EligibleForClick;
    }

    private readonly UiSystem _ui;
    private readonly Pointer[] _pointers = new Pointer[InputDeviceState.MaxTouches];
    private readonly PointerEvent _scrollEvent = new();

    public UiPointerRouter(UiSystem ui)
    {
        _ui = ui;
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = new Pointer();
    }

    /// <summary>
    /// Forgets the presses without sending up or end-drag events; Begin clears the leftover
    /// Dragging flag when a slot is reused.
    /// </summary>
    public void Reset()
    {
        foreach (var p in _pointers)
        {
            p.Active = false;
            p.Press = p.Drag = null;
        }
    }

    public void Process(InputSystem input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    var existing = Find(touch.FingerId);
                    // A finger that begins again without having ended is released first, with no
                    // click, so one id never holds two slots.
                    if (existing != null) End(existing, touch.Position, click: false);
                    var fresh = Allocate(touch.FingerId);
                    if (fresh != null) Begin(fresh, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    var moving = Find(touch.FingerId);
                    if (moving != null) Move(moving, touch.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    var ending = Find(touch.FingerId);
                    if (ending != null) End(ending, touch.Position, click: touch.Phase == TouchPhase.Ended);
                    break;
            }
        }

        _ui.HoveredObject = _ui.Raycast(input.MousePosition);
        if (input.MouseScrollDelta != 0f)
        {
            var target = FindTarget<IScrollHandler>(_ui.HoveredObject);
            if (target != null)
            {
                _scrollEvent.PointerId = -1;
                _scrollEvent.Position = input.MousePosition;
                _scrollEvent.ScrollDelta = input.MouseScrollDelta;
                Send<IScrollHandler>(target, _scrollEvent, static (h, e) => h.OnScroll(e));
            }
        }
    }

    private void Begin(Pointer p, Vector2 position)
    {
        var e = p.Event;
        e.PointerId = p.Id;
        e.Position = position;
        e.PressPosition = position;
        e.Delta = Vector2.Zero;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.ScrollDelta = 0f;
        var hit = _ui.Raycast(position);
        e.PressedObject = hit;
        // Runs before the down handlers, so a focus set by one of them is not overwritten by this
        // press.
        _ui.Navigator.PointerPressed(hit);
        p.Press = FindTarget<IPointerDownHandler>(hit) ?? FindTarget<IPointerClickHandler>(hit);
        p.EligibleForClick = true;
        Send<IPointerDownHandler>(p.Press, e, static (h, e) => h.OnPointerDown(e));
        p.Drag = FindTarget<IDragHandler>(hit);
        // Sent before any movement, so a handler can clear UseDragThreshold and have the first
        // move start the drag.
        Send<IInitializePotentialDragHandler>(p.Drag, e, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move(Pointer p, Vector2 position)
    {
        var e = p.Event;
        e.Delta = position - e.Position;
        e.Position = position;
        if (p.Drag == null || e.Delta == Vector2.Zero) return;
        if (!e.Dragging)
        {
            // Measured from the press point, not the last position: with a threshold of 10, an
            // offset of (6, 7) gives 85 < 100 and waits, while (6, 8) gives 100 and starts the
            // drag.
            if (e.UseDragThreshold && Vector2.DistanceSquared(position, e.PressPosition) < UiSystem.DragThreshold * UiSystem.DragThreshold) return;
            e.Dragging = true;
            Send<IBeginDragHandler>(p.Drag, e, static (h, e) => h.OnBeginDrag(e));
            if (p.Press != p.Drag)
            {
                Send<IPointerUpHandler>(p.Press, e, static (h, e) => h.OnPointerUp(e));
                p.Press = null;
                p.EligibleForClick = false;
            }
        }
        Send<IDragHandler>(p.Drag, e, static (h, e) => h.OnDrag(e));
    }

    private void End(Pointer p, Vector2 position, bool click)
    {
        // Applies the last step first; it can itself start a drag, which may take the press away
        // and so rule out the click.
        Move(p, position);
        var e = p.Event;
        Send<IPointerUpHandler>(p.Press, e, static (h, e) => h.OnPointerUp(e));
        // A drag on the pressed object itself keeps the press, so it can still end in a click.
        if (click && p.EligibleForClick && p.Press != null && FindTarget<IPointerClickHandler>(_ui.Raycast(position)) == p.Press)
            Send<IPointerClickHandler>(p.Press, e, static (h, e) => h.OnPointerClick(e));
        if (e.Dragging) Send<IEndDragHandler>(p.Drag, e, static (h, e) => h.OnEndDrag(e));
        e.Dragging = false;
        p.Active = false;
        p.Press = p.Drag = null;
    }

    private Pointer? Find(int id)
    {
        foreach (var p in _pointers)
        {
            if (p.Active && p.Id == id) return p;
        }
        return null;
    }

    /// <summary>
    /// Returns null when every slot is taken; that finger's later phases then find no slot and are
    /// ignored.
    /// </summary>
    private Pointer? Allocate(int id)
    {
        foreach (var p in _pointers)
        {
            if (p.Active) continue;
            p.Active = true;
            p.Id = id;
            return p;
        }
        return null;
    }

    private static SceneObject? FindTarget<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
            }
        }
        return null;
    }

    /// <summary>
    /// Calls each enabled T on the target. An exception is reported against its component and the
    /// loop goes on, so End still frees its slot.
    /// </summary>
    private static void Send<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || target.IsRemoved) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) { target.World.ReportException(c, ex); }
        }
    }
}
