using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the devices report right now: keys held, the mouse, fingers on the screen, the game pad stick and the
/// accelerometer. The window fills it before each frame; headless tests set it directly. Positions are screen pixels
/// with the origin at the bottom left and y up.
/// </summary>
public sealed class InputDeviceState
{
    public const int MouseButtonCount = 3;
    public const int MaxTouches = 10;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _mouseButtons = new bool[MouseButtonCount];
    private readonly bool[] _padButtons = new bool[GamepadButtonCount];
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];

    public bool IsKeyDown(Key key) => key != Key.None && _keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if (key != Key.None) _keys[(int)key] = down;
    }

    public void ReleaseAllKeys() => Array.Clear(_keys);

    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public bool IsMouseButtonDown(int button) => (uint)button < MouseButtonCount && _mouseButtons[button];

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
        _mouseButtons[button] = down;
    }

    /// <summary>Wheel notches since the last frame (positive away from the player); the input system consumes it each frame.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Fingers on a touch screen. While there are none, a held left mouse button acts as finger 0.</summary>
    public int TouchCount { get; private set; }

    public int GetTouchId(int index) => _touchIds[index];
    public Vector2 GetTouchPosition(int index) => _touchPositions[index];

    /// <summary>Puts a finger down or moves it.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (_touchIds[i] == fingerId) { _touchPositions[i] = position; return; }
        }
        if (TouchCount == MaxTouches) throw new InvalidOperationException($"At most {MaxTouches} fingers are tracked.");
        _touchIds[TouchCount] = fingerId;
        _touchPositions[TouchCount] = position;
        TouchCount++;
    }

    public void LiftTouch(int fingerId)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (_touchIds[i] != fingerId) continue;
            TouchCount--;
            _touchIds[i] = _touchIds[TouchCount];
            _touchPositions[i] = _touchPositions[TouchCount];
            return;
        }
    }

    public void LiftAllTouches() => TouchCount = 0;

    public bool GamepadConnected { get; set; }

    /// <summary>The window has the keyboard focus; true without a window.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool IsGamepadButtonDown(GamepadButton button) => button != GamepadButton.None && _padButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (button != GamepadButton.None) _padButtons[(int)button] = down;
    }

    /// <summary>Left stick, x right and y up, each −1..1 before the dead zone.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>How far the left trigger is pulled, 0 (let go) to 1.</summary>
    public float GamepadLeftTrigger { get; set; }

    /// <summary>How far the right trigger is pulled, 0 (let go) to 1.</summary>
    public float GamepadRightTrigger { get; set; }

    /// <summary>What the system calls the pad, for the log; empty when it gives no name.</summary>
    public string GamepadName { get; set; } = "";

    /// <summary>Acceleration in units of gravity; zero on a desktop.</summary>
    public Vector3 Acceleration { get; set; }
}
