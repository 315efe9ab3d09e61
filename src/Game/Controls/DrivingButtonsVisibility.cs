using Engine.Core;
using Engine.Input;

namespace Game.Controls;

/// <summary>
/// Shows or hides the on-screen driving buttons as the player set it; left to the game, they show once the device has
/// reported a touch of the screen (remembered across starts), so a desktop player drives on a clear screen. It runs
/// before the interface takes the frame's input, so the first touch already reaches the button under it.
/// </summary>
public sealed class DrivingButtonsVisibility : WorldSystem
{
    private bool _touchSeen;

    public bool ButtonsShown { get; private set; }

    protected override void OnAttached() => _touchSeen = ControlKeys.TouchSeen.Read(World.Prefs) == 1;

    protected override void OnFrameBegin()
    {
        var input = World.GetSystem<InputSystem>();
        if (!_touchSeen && input != null && input.Device.TouchCount > 0)
        {
            _touchSeen = true;
            ControlKeys.TouchSeen.Write(World.Prefs, 1);
            World.Prefs.Flush();
        }
        ButtonsShown = Shown(ControlKeys.DrivingButtons.Read(World.Prefs), _touchSeen);
        MobileInput.ins?.ShowDrivingButtons(ButtonsShown);
    }

    public static bool Shown(int setting, bool touchSeen) => setting switch
    {
        ControlKeys.DrivingButtonsShown => true,
        ControlKeys.DrivingButtonsHidden => false,
        _ => touchSeen,
    };
}
