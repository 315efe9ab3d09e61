using Engine.Core;

namespace Game.Garage;

/// <summary>
/// Holds the scene's physical cars and answers which one is the player's. For now a scene names its one car directly
/// (<see cref="physicalCar"/>); browsing owned and purchasable cars grows here.
/// </summary>
public sealed class CarHolderManager : Behaviour
{
    public static CarHolderManager? ins;

    /// <summary>The car on show (garage) or driven (level); none until the scene places one.</summary>
    public SceneObject? physicalCar;

    protected override void OnCreate() => ins = this;

    // Activating the scene's car starts its engine, as the showroom does for every car it places.
    protected override void OnStart()
    {
        var drive = getSelectedCar()?.GetComponent<Vehicle.WheelDrive_Ks>();
        if (drive != null && drive.runEngineAtAwake) drive.startEngine();
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    /// <summary>The player's car, or nothing while none is placed or it has been removed.</summary>
    public SceneObject? getSelectedCar() => physicalCar is { IsRemoved: false } ? physicalCar : null;
}
