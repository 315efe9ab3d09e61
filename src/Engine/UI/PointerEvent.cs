using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>What a pointer (a finger, or the mouse as finger 0) is doing, passed to the handlers of the element it acts on. Positions are screen pixels, origin bottom left, y up.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic the pointer hit when it went down.</summary>
    public SceneObject? PressedObject { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Wheel notches for scroll events, positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Drag handlers may switch this off when the drag starts, to get drag events from the first pixel.</summary>
    public bool UseDragThreshold { get; set; } = true;
}
