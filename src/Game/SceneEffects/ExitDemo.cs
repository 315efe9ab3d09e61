using Engine.Core;
using Engine.Input;

namespace Game.SceneEffects;

/// <summary>Quits the game while the back key (Escape) is held.</summary>
public sealed class ExitDemo : Behaviour
{
    protected override void OnFrameStep()
    {
        if (World.GetSystem<InputSystem>()?.GetKey(InputSystem.BackKey) == true) World.Quit();
    }
}
