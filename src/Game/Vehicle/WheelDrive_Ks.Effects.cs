using Engine.Audio;
using Engine.Core;

namespace Game.Vehicle;

/// <summary>
/// The car's lights and sounds that follow the drive: brake lights, exhaust flames and the reversing sound. Only the
/// state the pipeline needs lives here for now; the dashboard, engine and wind sounds come with the car's effects.
/// </summary>
public sealed partial class WheelDrive_Ks
{
    [NotCloned] internal bool brakeLightsOn;
    [NotCloned] internal bool firstRender;
    [NotCloned] internal bool brakeLightRoutineRunning;
    [NotCloned] internal bool exhaustFlameShown;

    /// <summary>Plays while reversing; none until the car's sounds are set up.</summary>
    [NotCloned] public AudioSource? reversingSound;

    private void updateEffects()
    {
        brakeEffect(gasInput, true, true);
        accelerationEffect(gasInput);
        calculateEngineRPM();
    }

    private void updateExhaustSmoke() { }

    private void turnOffBrakeLights() => brakeLightsOn = false;

    public void showExhaustFlame() => exhaustFlameShown = true;

    public void hideExhaustFlame() => exhaustFlameShown = false;

    private void playEngineStartSound() { }
}
