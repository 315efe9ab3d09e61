/*
 * Turns touch or mouse input into camera movement, once per frame step. The platform picks
 * HandleTouch or HandleMouse, and both feed screen positions to PanCamera and distance or scroll
 * changes to ZoomCamera. Panning is relative to lastPanPosition, so a press has to record it
 * before the first PanCamera call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>
/// Pans a camera over the ground with one finger (or the left mouse button) and zooms its field of view with a pinch
/// (or the scroll wheel), always inside fixed bounds.
/// </summary>
public sealed class CameraTouchMove : Behaviour
{
    public static readonly float PanSpeed = 30f;
    public static readonly float ZoomSpeedTouch = 0.1f;
    public static readonly float ZoomSpeedMouse = 10f;
    /// <summary>
    /// In each bounds vector X is the minimum and Y the maximum; BoundsZ limits world Z.
    /// </summary>
    public static readonly Vector2 BoundsX = new(-150f, 70f);
    public static readonly Vector2 BoundsZ = new(-80f, 110f);
    public static readonly Vector2 ZoomBounds = new(10f, 85f);

    [NotCloned] public Camera? cam;
    [NotCloned] public Vector3 lastPanPosition;
    [NotCloned] public int panFingerId;
    [NotCloned] public bool wasZoomingLastFrame;
    [NotCloned] public Vector2[] lastZoomPositions = new Vector2[2];

    [NotCloned] private InputSystem? _input;

    protected override void OnCreate()
    {
        cam = GetComponent<Camera>();
        lastZoomPositions = new Vector2[2];
    }

    protected override void OnFrameStep()
    {
        _input ??= World.GetSystem<InputSystem>();
        if (_input == null) return;
        if (World.Platform.IsMobile) HandleTouch(_input);
        else HandleMouse(_input);
    }

    private void HandleTouch(InputSystem input)
    {
        if (input.TouchCount == 2)
        {
            var a = input.GetTouch(0).Position;
            var b = input.GetTouch(1).Position;
            if (wasZoomingLastFrame)
            {
                // Positive when the fingers move apart, which narrows the field of view and so
                // zooms in.
                float offset = Vector2.Distance(a, b) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
                ZoomCamera(offset, ZoomSpeedTouch);
            }
            else
            {
                // The first two-finger frame has no earlier distance to compare, so it only
                // records the positions.
                wasZoomingLastFrame = true;
            }
            lastZoomPositions[0] = a;
            lastZoomPositions[1] = b;
            return;
        }
        wasZoomingLastFrame = false;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            lastPanPosition = new Vector3(touch.Position, 0f);
            // Only the finger that set the start point may pan.
            panFingerId = touch.FingerId;
        }
        else if (touch.Phase == TouchPhase.Moved && touch.FingerId == panFingerId)
        {
            PanCamera(new Vector3(touch.Position, 0f));
        }
    }

    private void HandleMouse(InputSystem input)
    {
        // The press frame only records, otherwise the view would jump from where the last drag
        // ended.
        if (input.GetMouseButtonDown(0)) lastPanPosition = new Vector3(input.MousePosition, 0f);
        else if (input.GetMouseButton(0)) PanCamera(new Vector3(input.MousePosition, 0f));
        ZoomCamera(input.MouseScrollDelta, ZoomSpeedMouse);
    }

    /// <summary>Moves over the ground by the drag since the last position, in viewport units; height stays.</summary>
    public void PanCamera(Vector3 newPanPosition)
    {
        var d = lastPanPosition - newPanPosition;
        float w = MathF.Max(1, World.Platform.ScreenWidth), h = MathF.Max(1, World.Platform.ScreenHeight);
        // At a frame time of 1/60 s this is 30, so dragging right by a tenth of the screen width
        // moves the camera 3 units towards negative X.
        float k = PanSpeed * Time.DeltaTime * 60f;
        var p = Transform.Position + new Vector3(d.X / w * k, 0f, d.Y / h * k);
        p.X = GameMath.Clamp(p.X, BoundsX.X, BoundsX.Y);
        p.Z = GameMath.Clamp(p.Z, BoundsZ.X, BoundsZ.Y);
        Transform.Position = p;
        // Stored even when the bounds stopped the move, so dragging back responds at once.
        lastPanPosition = newPanPosition;
    }

    public void ZoomCamera(float offset, float speed)
    {
        if (offset == 0f || cam == null) return;
        // At 1/60 s, fingers 20 pixels further apart take 20 * 0.1 = 2 degrees off the view.
        cam.FieldOfView = GameMath.Clamp(cam.FieldOfView - offset * speed * Time.DeltaTime * 60f, ZoomBounds.X, ZoomBounds.Y);
    }
}
