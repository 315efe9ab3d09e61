using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Controls;

/// <summary>
/// The on-screen steering wheel: a drag around its centre turns it (up to a full turn each way), it springs back when
/// let go, and its angle becomes a steering value.
/// </summary>
public sealed class SteeringWheelTouch : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private RectTransform? rect;
    private Vector2 centerPoint;
    private bool wheelBeingHeld;
    private float wheelPrevAngle;
    private float wheelAngle;
    public float maximumSteeringAngle = 360f;
    public float wheelReleasedSpeed = 300f;
    private float controlSensitivity;

    internal float WheelAngle => wheelAngle;
    internal bool WheelBeingHeld => wheelBeingHeld;

    protected override void OnStart()
    {
        controlSensitivity = ControlKeys.ControlSensitivity.Read(World.Prefs);
        rect = GetComponent<RectTransform>();
        UpdateCenterPoint();
    }

    private void UpdateCenterPoint()
    {
        if (rect == null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var bottomLeft = RectTransform.WorldToScreenPoint(corners[0]);
        var topRight = RectTransform.WorldToScreenPoint(corners[2]);
        centerPoint = (bottomLeft + topRight) * 0.5f;
    }

    public void OnPointerDown(PointerEvent e)
    {
        // Taken again at the press: a wheel shown this very frame (the first touch reveals the controls) has not started yet.
        rect ??= GetComponent<RectTransform>();
        UpdateCenterPoint();
        wheelBeingHeld = true;
        wheelPrevAngle = SteeringWheelMath.FingerAngle(e.Position, centerPoint);
    }

    public void OnDrag(PointerEvent e) =>
        wheelPrevAngle = SteeringWheelMath.Drag(ref wheelAngle, wheelPrevAngle, e.Position, centerPoint, maximumSteeringAngle);

    public void OnPointerUp(PointerEvent e)
    {
        OnDrag(e);
        wheelBeingHeld = false;
    }

    protected override void OnFrameStep()
    {
        if (!wheelBeingHeld) wheelAngle = SteeringWheelMath.SpringBack(wheelAngle, wheelReleasedSpeed, Time.DeltaTime);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }

    public float getSteeringInput() => SteeringWheelMath.SteeringInput(wheelAngle, controlSensitivity, Time.DeltaTime);

    public void OnControlSensitivityChanged(float value) => controlSensitivity = value;
}
