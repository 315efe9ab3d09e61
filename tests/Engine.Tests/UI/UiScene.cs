using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with input and UI systems, one 1280×720 canvas at scale 1, and a mouse to drive it.</summary>
internal sealed class UiScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiScene(int width = 1280, int height = 720)
    {
        World = new World();
        World.Platform.ScreenWidth = width;
        World.Platform.ScreenHeight = height;
        Input = World.AddSystem(new InputSystem());
        Ui = World.AddSystem(new UiSystem());
        Canvas = UiFactory.CreateCanvas(World, "Canvas");
    }

    public World World { get; }
    public InputSystem Input { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.SceneObject;

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    /// <summary>
    /// The button stays down after this returns, so a drag is Press, some MoveTo calls, then
    /// Release.
    /// </summary>
    public void Press(Vector2 at)
    {
        Input.Device.MousePosition = at;
        Input.Device.SetMouseButton(0, true);
        Step();
    }

    public void MoveTo(Vector2 at)
    {
        Input.Device.MousePosition = at;
        Step();
    }

    /// <summary>
    /// Without a point, the pointer is released where it last was.
    /// </summary>
    public void Release(Vector2? at = null)
    {
        if (at != null) Input.Device.MousePosition = at.Value;
        Input.Device.SetMouseButton(0, false);
        Step();
    }

    /// <summary>
    /// Takes two frames, so press and release are seen separately.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Holds a key for one frame, then lets it go (the release is seen in the next step).</summary>
    public void Key(Key key, bool shift = false)
    {
        Input.Device.SetKey(Engine.Input.Key.LeftShift, shift);
        Input.Device.SetKey(key, true);
        Step();
        Input.Device.SetKey(key, false);
        Input.Device.SetKey(Engine.Input.Key.LeftShift, false);
        Step();
    }

    /// <summary>Presses a pad button for one frame, with the pad connected.</summary>
    public void Pad(GamepadButton button)
    {
        Input.Device.GamepadConnected = true;
        Input.Device.SetGamepadButton(button, true);
        Step();
        Input.Device.SetGamepadButton(button, false);
        Step();
    }

    /// <summary>Pushes the pad's left stick for one frame, then lets it go.</summary>
    public void Stick(Vector2 push)
    {
        Input.Device.GamepadConnected = true;
        Input.Device.GamepadStick = push;
        Step();
        Input.Device.GamepadStick = Vector2.Zero;
        Step();
    }

    /// <summary>A button of the given size centred at a screen point of the 1280×720 canvas.</summary>
    public Button Button(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var button = UiFactory.CreateButton(name, parent ?? Root, name);
        // Zero anchors with a centred pivot make the position the element's centre, measured from
        // the parent's bottom-left corner. It equals screen pixels under the root at scale 1.
        button.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), centre, size);
        return button;
    }

    public Image Panel(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var image = UiFactory.CreateImage(name, parent ?? Root, Colour.Grey);
        image.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), centre, size);
        return image;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Counts a button's events.</summary>
internal sealed class ButtonLog
{
    /// <summary>
    /// Counting starts at construction; earlier events are missed.
    /// </summary>
    public int Clicks, Presses, Releases;

    public ButtonLog(Button button)
    {
        button.Clicked.AddListener(() => Clicks++);
        button.Pressed.AddListener(() => Presses++);
        button.Released.AddListener(() => Releases++);
    }

    /// <summary>
    /// The order is presses, releases, clicks, unlike the field declaration above.
    /// </summary>
    public (int Presses, int Releases, int Clicks) Counts => (Presses, Releases, Clicks);
}
