using Engine.Core;
using Engine.Input;

namespace Game.Menus;

/// <summary>
/// The screen of a second copy started on a data folder that a running game holds: it says so and quits on its button,
/// Esc or the pad's back button. It saves nothing, so the running copy's wallet is never overwritten.
/// </summary>
public sealed class AlreadyRunningNotice : Behaviour
{
    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.BackPressed == true) Close();
    }

    public void Close() => World.Quit();
}
