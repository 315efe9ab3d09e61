using System.Numerics;
using Raylib_cs;

namespace Engine.Input;

/// <summary>Reads the window's keyboard, mouse and first game pad into the device state; the only place raylib's input is seen.</summary>
internal sealed class RaylibInputDevice
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    // Raylib names pad buttons by face and side; ours by the usual letters.
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    [
        Raylib_cs.GamepadButton.Unknown,
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight,
        Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight,
    ];
    private bool _exitKeyCleared;
    private bool _padNamed;

    public void Poll(InputDeviceState device)
    {
        if (!Raylib.IsWindowReady()) return;
        if (!_exitKeyCleared)
        {
            // Esc is the game's back key, not raylib's close-window key.
            Raylib.SetExitKey(KeyboardKey.Null);
            _exitKeyCleared = true;
        }
        device.WindowFocused = Raylib.IsWindowFocused();
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (i != (int)Key.F12) device.SetKey((Key)i, Raylib.IsKeyDown(KeyMap[i]));
        }
        // F12 is held down for raylib every frame (so it takes no screenshot of its own, see GameWindow): its state
        // says nothing, but each real press is in raylib's queue of this frame's presses, as one frame down.
        // F3 (the frame-rate overlay) is read there too, so a tap shorter than a slow frame still counts.
        bool screenshotPressed = false;
        bool overlayPressed = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F12) screenshotPressed = true;
            else if (key == (int)KeyboardKey.F3) overlayPressed = true;
        }
        device.SetKey(Key.F12, screenshotPressed);
        if (overlayPressed) device.SetKey(Key.F3, true);

        // Raylib measures from the top left, y down; the engine from the bottom left, y up.
        var mouse = Raylib.GetMousePosition();
        device.MousePosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        device.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        device.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        device.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        device.MouseWheel += Raylib.GetMouseWheelMove();

        device.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (device.GamepadConnected)
        {
            device.GamepadStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            device.GamepadLeftTrigger = TriggerPull(GamepadAxis.LeftTrigger);
            device.GamepadRightTrigger = TriggerPull(GamepadAxis.RightTrigger);
            if (!_padNamed)
            {
                device.GamepadName = Raylib.GetGamepadName_(0) ?? "";
                _padNamed = true;
            }
        }
        else
        {
            device.GamepadStick = Vector2.Zero;
            device.GamepadLeftTrigger = 0f;
            device.GamepadRightTrigger = 0f;
            _padNamed = false;
        }
        for (int i = 1; i < PadMap.Length; i++)
            device.SetGamepadButton((GamepadButton)i, device.GamepadConnected && Raylib.IsGamepadButtonDown(0, PadMap[i]));
        // A desktop has no accelerometer: it stays at whatever a test set, zero by default.
    }

    // Raylib reports a trigger from −1 (let go) to 1 (pulled all the way).
    private static float TriggerPull(GamepadAxis axis)
    {
        float value = Raylib.GetGamepadAxisMovement(0, axis);
        return float.IsFinite(value) ? Math.Clamp((value + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[InputDeviceState.KeyCount];
        // These three loops need letters, digits and function keys to be consecutive and in the
        // same order in both enums.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        return map;
    }
}
