using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The input of one frame, taken from <see cref="Device"/> at the start of each frame: keys with their press and
/// release edges, the ramped axes "Horizontal" and "Vertical" (arrows, WASD, game pad), the mouse, touches with phases
/// (the left mouse button is finger 0 while no finger touches the screen) and the accelerometer. A window fills the
/// device state through raylib before each frame; headless tests set it directly.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    public const Key BackKey = Key.Escape;
    public const Key CameraKey = Key.C;
    public const GamepadButton BackButton = GamepadButton.B;

    private readonly bool[] _keysNow = new bool[InputDeviceState.KeyCount];
    private readonly bool[] _keysBefore = new bool[InputDeviceState.KeyCount];
    private readonly bool[] _mouseNow = new bool[InputDeviceState.MouseButtonCount];
    private readonly bool[] _mouseBefore = new bool[InputDeviceState.MouseButtonCount];
    private readonly bool[] _padNow = new bool[InputDeviceState.GamepadButtonCount];
    private readonly bool[] _padBefore = new bool[InputDeviceState.GamepadButtonCount];
    private readonly Touch[] _touches = new Touch[InputDeviceState.MaxTouches * 2];
    private readonly int[] _previousIds = new int[InputDeviceState.MaxTouches];
    private readonly Vector2[] _previousPositions = new Vector2[InputDeviceState.MaxTouches];
    private int _previousCount;
    private float _horizontalKeys;
    private float _verticalKeys;
    private RaylibInputDevice? _window;

    public InputDeviceState Device { get; } = new();

    /// <summary>The keys of the "Horizontal" axis's two ends and the "Vertical" axis's (up is throttle), and the camera key; the game may rebind them.</summary>
    public KeyBinding LeftKeys { get; set; } = new(Key.Left, Key.A);
    public KeyBinding RightKeys { get; set; } = new(Key.Right, Key.D);
    public KeyBinding UpKeys { get; set; } = new(Key.Up, Key.W);
    public KeyBinding DownKeys { get; set; } = new(Key.Down, Key.S);
    public KeyBinding CameraKeys { get; set; } = new(CameraKey);

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public float HorizontalRaw { get; private set; }
    public float VerticalRaw { get; private set; }

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float MouseScrollDelta { get; private set; }

    public Vector3 Acceleration { get; private set; }

    public int TouchCount { get; private set; }

    public bool GetKey(Key key) => key != Key.None && _keysNow[(int)key];
    public bool GetKeyDown(Key key) => key != Key.None && _keysNow[(int)key] && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => key != Key.None && !_keysNow[(int)key] && _keysBefore[(int)key];

    public bool GetGamepadButton(GamepadButton button) => button != GamepadButton.None && _padNow[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => button != GamepadButton.None && _padNow[(int)button] && !_padBefore[(int)button];

    /// <summary>The back key (Esc) or the pad's back button (B) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(BackKey) || GetGamepadButtonDown(BackButton);

    /// <summary>The window has the keyboard focus.</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>The window lost the keyboard focus this frame.</summary>
    public bool WindowFocusLost { get; private set; }

    /// <summary>A game pad is connected this frame; one plugged in while the game runs is read from the frame it shows up.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The pad was plugged in this frame.</summary>
    public bool GamepadFound { get; private set; }

    /// <summary>The pad was pulled out this frame.</summary>
    public bool GamepadLost { get; private set; }

    /// <summary>The pad's left stick this frame past its dead zone, or the D-pad where one of its directions is held, x right and y up; zero without a pad.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>The left trigger's pull this frame, 0 to 1 past its dead zone; 0 without a pad.</summary>
    public float LeftTrigger { get; private set; }

    /// <summary>The right trigger's pull this frame, 0 to 1 past its dead zone; 0 without a pad.</summary>
    public float RightTrigger { get; private set; }

    /// <summary>A camera key (c unless rebound) went down this frame.</summary>
    public bool CameraKeyPressed => WentDown(CameraKeys);

    public bool IsDown(KeyBinding binding) => GetKey(binding.Primary) || GetKey(binding.Secondary);

    public bool WentDown(KeyBinding binding) => GetKeyDown(binding.Primary) || GetKeyDown(binding.Secondary);

    public bool GetMouseButton(int button) => (uint)button < _mouseNow.Length && _mouseNow[button];
    public bool GetMouseButtonDown(int button) => (uint)button < _mouseNow.Length && _mouseNow[button] && !_mouseBefore[button];
    public bool GetMouseButtonUp(int button) => (uint)button < _mouseNow.Length && !_mouseNow[button] && _mouseBefore[button];

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        return _touches[index];
    }

    /// <summary>Ramped value of a named axis: "Horizontal" or "Vertical".</summary>
    public float GetAxis(string name) => name switch
    {
        InputAxis.Horizontal => Horizontal,
        InputAxis.Vertical => Vertical,
        _ => throw UnknownAxis(name),
    };

    /// <summary>Unramped value of a named axis: −1, 0 or 1 from the keys, or the game pad stick.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        InputAxis.Horizontal => HorizontalRaw,
        InputAxis.Vertical => VerticalRaw,
        _ => throw UnknownAxis(name),
    };

    private static ArgumentException UnknownAxis(string name) =>
        new($"Unknown input axis '{name}'; the axes are \"{InputAxis.Horizontal}\" and \"{InputAxis.Vertical}\".", nameof(name));

    protected internal override void OnPollDevices()
    {
        _window ??= new RaylibInputDevice();
        _window.Poll(Device);
    }

    protected internal override void OnFrameBegin()
    {
        float dt = World.Time.UnscaledDeltaTime;
        Array.Copy(_keysNow, _keysBefore, _keysNow.Length);
        for (int i = 0; i < _keysNow.Length; i++) _keysNow[i] = Device.IsKeyDown((Key)i);
        Array.Copy(_mouseNow, _mouseBefore, _mouseNow.Length);
        for (int i = 0; i < _mouseNow.Length; i++) _mouseNow[i] = Device.IsMouseButtonDown(i);
        Array.Copy(_padNow, _padBefore, _padNow.Length);
        for (int i = 0; i < _padNow.Length; i++) _padNow[i] = Device.GamepadConnected && Device.IsGamepadButtonDown((GamepadButton)i);

        WindowFocusLost = WindowFocused && !Device.WindowFocused;
        WindowFocused = Device.WindowFocused;
        UpdateGamepad();

        UpdateAxes(dt);

        var mouse = Device.MousePosition;
        MouseDelta = World.Time.FrameCount <= 1 ? Vector2.Zero : mouse - MousePosition;
        MousePosition = mouse;
        MouseScrollDelta = Device.MouseWheel;
        Device.MouseWheel = 0f;
        Acceleration = Device.Acceleration;

        UpdateTouches();
    }

    private void UpdateAxes(float dt)
    {
        float keysX = Digital(RightKeys) - Digital(LeftKeys);
        float keysY = Digital(UpKeys) - Digital(DownKeys);
        _horizontalKeys = InputAxis.Step(_horizontalKeys, keysX, dt);
        _verticalKeys = InputAxis.Step(_verticalKeys, keysY, dt);

        float padX = GamepadStick.X;
        float padY = GamepadStick.Y;

        // Of several devices on one axis, the one pushed furthest wins.
        Horizontal = MathF.Abs(padX) > MathF.Abs(_horizontalKeys) ? padX : _horizontalKeys;
        Vertical = MathF.Abs(padY) > MathF.Abs(_verticalKeys) ? padY : _verticalKeys;
        HorizontalRaw = MathF.Abs(padX) > MathF.Abs(keysX) ? padX : keysX;
        VerticalRaw = MathF.Abs(padY) > MathF.Abs(keysY) ? padY : keysY;
    }

    private void UpdateGamepad()
    {
        bool connected = Device.GamepadConnected;
        GamepadFound = connected && !GamepadConnected;
        GamepadLost = !connected && GamepadConnected;
        GamepadConnected = connected;
        var stick = connected ? Device.GamepadStick : Vector2.Zero;
        // A held D-pad direction counts as the stick pushed all the way.
        float dpadX = Pad(GamepadButton.DPadRight) - Pad(GamepadButton.DPadLeft);
        float dpadY = Pad(GamepadButton.DPadUp) - Pad(GamepadButton.DPadDown);
        GamepadStick = new Vector2(
            dpadX != 0f ? dpadX : InputAxis.ApplyDeadZone(stick.X),
            dpadY != 0f ? dpadY : InputAxis.ApplyDeadZone(stick.Y));
        LeftTrigger = connected ? InputAxis.ApplyTriggerDeadZone(Device.GamepadLeftTrigger) : 0f;
        RightTrigger = connected ? InputAxis.ApplyTriggerDeadZone(Device.GamepadRightTrigger) : 0f;
        if (GamepadFound) World.Log.Info(Device.GamepadName.Length > 0 ? $"Game pad connected: {Device.GamepadName}." : "Game pad connected.");
        if (GamepadLost) World.Log.Info("Game pad disconnected.");
    }

    private float Pad(GamepadButton button) => GetGamepadButton(button) ? 1f : 0f;

    private float Digital(KeyBinding keys) => IsDown(keys) ? 1f : 0f;

    private void UpdateTouches()
    {
        int count = 0;
        bool fromMouse = Device.TouchCount == 0;
        int fingers = fromMouse ? (Device.IsMouseButtonDown(0) ? 1 : 0) : Device.TouchCount;
        for (int i = 0; i < fingers; i++)
        {
            int id = fromMouse ? 0 : Device.GetTouchId(i);
            var position = fromMouse ? Device.MousePosition : Device.GetTouchPosition(i);
            int before = IndexOfPrevious(id);
            if (before < 0)
            {
                _touches[count++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
            }
            else
            {
                var delta = position - _previousPositions[before];
                _touches[count++] = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
        }
        // Fingers that were down last frame and are gone now end here, at their last position or the current one.
        for (int p = 0; p < _previousCount; p++)
        {
            int id = _previousIds[p];
            bool still = false;
            for (int i = 0; i < fingers; i++)
            {
                if (_touches[i].FingerId == id) { still = true; break; }
            }
            if (still) continue;
            var position = fromMouse && id == 0 ? Device.MousePosition : _previousPositions[p];
            _touches[count++] = new Touch(id, position, position - _previousPositions[p], TouchPhase.Ended);
        }
        TouchCount = count;

        _previousCount = 0;
        for (int i = 0; i < fingers; i++)
        {
            _previousIds[_previousCount] = _touches[i].FingerId;
            _previousPositions[_previousCount] = _touches[i].Position;
            _previousCount++;
        }
    }

    private int IndexOfPrevious(int id)
    {
        for (int i = 0; i < _previousCount; i++)
        {
            if (_previousIds[i] == id) return i;
        }
        return -1;
    }
}
