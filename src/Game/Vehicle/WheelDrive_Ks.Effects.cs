/*
 * Turns the car's driving state (brake torque on the first wheel, throttle, engine speed, gear,
 * speed) into light, sound, smoke and dashboard output. updateEffects runs one pass in a fixed
 * order: pedals and engine speed first, then the smoke and engine layers that read them, and last
 * the cockpit output, which traffic cars skip. The sound methods work on sources that initSounds
 * has to create first, and do nothing while those are null. Brake lights are a small state
 * machine: brakeLightsOn and bTurnoffBrakeLightsPending are shared between the on and off methods
 * and a delayed routine that does the actual switching off. Exhaust flames are switched by
 * showExhaustFlame and hideExhaustFlame, outside that pass.
 */
using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Garage;

namespace Game.Vehicle;

/// <summary>
/// What makes the car look and sound alive: brake lights that glow while the wheels brake and fade shortly after,
/// three engine layers that follow throttle and engine speed, the brake sound, exhaust flames during shifts once the
/// engine is upgraded, exhaust smoke that follows speed, the in-car steering wheel, the dashboard needles and the
/// on-screen speed text. No sound is made or played in the garage.
/// </summary>
public sealed partial class WheelDrive_Ks
{
    [NotCloned] public AudioSource? engineStartSound;
    public AudioClip? engineStartClip;
    [NotCloned] public AudioSource? engineSoundOn;
    public AudioClip? engineClipOn;
    [NotCloned] public AudioSource? engineSoundOff;
    public AudioClip? engineClipOff;
    [NotCloned] public AudioSource? engineSoundIdle;
    public AudioClip? engineClipIdle;
    [NotCloned] public AudioSource? reversingSound;
    public AudioClip? reversingClip;
    [NotCloned] public AudioSource? windSound;
    public AudioClip? windClip;
    [NotCloned] public AudioSource? brakeSound;
    public AudioClip? brakeClip;
    [NotCloned] public AudioSource? NOSSound;
    [NotCloned] public AudioSource? turboSound;
    public AudioClip? NOSClip;
    public AudioClip? turboClip;
    [NotCloned] public AudioSource? turboBlowSound;
    /// <summary>
    /// One clip is picked at random for each shift that shows flames; an empty array leaves those
    /// shifts without the blow-off sound.
    /// </summary>
    public AudioClip[] turboBlowClips = [];
    /// <summary>
    /// Not played here: each WheelController copies it from its car when it creates its own skid
    /// source.
    /// </summary>
    public AudioClip? skidClip;
    /// <summary>
    /// Engine pitch at zero revs; maxEngineSoundPitch is the pitch at maxEngineRPM, with a linear
    /// blend between them.
    /// </summary>
    public float minEngineSoundPitch = 0.75f;
    public float maxEngineSoundPitch = 1.75f;
    /// <summary>
    /// Read by initSounds, as is useTurbo, so a change takes effect only when the sources are
    /// created again.
    /// </summary>
    public bool useNOS;
    public bool useTurbo;
    /// <summary>
    /// True while a switch-off routine is waiting out its hold; it keeps turnOffBrakeLights from
    /// starting another one.
    /// </summary>
    [NotCloned] internal bool bTurnoffBrakeLightsPending;
    /// <summary>
    /// Stays true through the hold after the brake is released, because the lamps are still lit
    /// until the routine dims them.
    /// </summary>
    [NotCloned] internal bool brakeLightsOn;
    [NotCloned, KeptByPool] private RoutineBodies<BrakeLightsOffSteps> _brakeLightsOff = new();
    [NotCloned] internal bool bFirstRender;
    [NotCloned] public DashBoard? dashboard;
    [NotCloned] public Text? speedDialText;

    public const float BrakeLightOnEmission = 0.5f;
    public const float BrakeLightRestEmission = 0.2f;
    private static readonly WaitSeconds BrakeLightHold = Wait.Seconds(0.3f);
    /// <summary>
    /// Texts for 0 to 400, built once, so the speed read-out creates no string in that range.
    /// </summary>
    private static readonly string[] SpeedTexts = BuildSpeedTexts(400);
    /// <summary>
    /// The value the text shows now. It starts at -1, which an absolute speed cannot equal, so the
    /// first update writes the text.
    /// </summary>
    [NotCloned] private int _shownSpeedText = -1;
    [NotCloned] private bool _flamesShown;

    private static string[] BuildSpeedTexts(int top)
    {
        var texts = new string[top + 1];
        for (int i = 0; i <= top; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Whether the exhaust flames are showing (set by the gear change, cleared 0.25 s after it).</summary>
    public bool ExhaustFlameShown => _flamesShown;

    private void FindDashboard()
    {
        dashboard = Transform.Find("DashBoard")?.SceneObject.GetComponent<DashBoard>();
        var canvas = Garage.GarageManager.ins?.canvas;
        var controls = canvas?.Transform.Find("CarControls");
        // Without a SpeedDial the previous speedDialText is kept; with one, the field takes
        // whatever the path finds, which may be null.
        if (controls?.Find("SpeedDial") != null) speedDialText = controls.Find("SpeedDial/SpeedDialImage/Text")?.SceneObject.GetComponent<Text>();
    }

    private void updateEffects()
    {
        // The order matters: engine speed is calculated before playEngineSound derives pitch and
        // volume from engineRPM, otherwise the sound would use the previous pass's value.
        brakeEffect(gasInput, true, true);
        accelerationEffect(gasInput);
        calculateEngineRPM();
        UpdateExhaustSmoke();
        playEngineSound();
        // Traffic cars stop here; the steering wheel, dashboard and speed text serve the player's
        // car alone.
        if (isAI) return;
        if (steeringWheelPivot != null)
        {
            var e = steeringWheelPivot.Transform.EulerAngles;
            // The roll is set outright from the steer angle, not added to, so it cannot drift; the
            // other two angles are kept.
            steeringWheelPivot.Transform.EulerAngles = new System.Numerics.Vector3(e.X, e.Y, -steeringInput);
        }
        dashboard?.updateDashBoard(currentSpeedF, 0f, upgradedTopSpeed, engineRPM, 0f, maxEngineRPM);
        if (speedDialText != null)
        {
            // Speed is shown without its sign, which also keeps the index into SpeedTexts from
            // going negative.
            int shown = Math.Abs(currentSpeed);
            if (shown != _shownSpeedText)
            {
                _shownSpeedText = shown;
                speedDialText.Value = shown < SpeedTexts.Length ? SpeedTexts[shown] : shown.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void brakeLights()
    {
        if (m_Wheels == null || m_Wheels.Length == 0) return;
        // The first wheel speaks for the whole car, and any torque above zero lights the lamps,
        // while playBrakeSound needs at least 1.
        if (m_Wheels[0].BrakeTorque > 0f) turnOnBrakeLights();
        else turnOffBrakeLights();
    }

    private void turnOnBrakeLights()
    {
        // Lets the method be called repeatedly while braking: without this guard the flares would
        // double in brightness on every call.
        if (brakeLightsOn) return;
        setBrakeLightEmission(BrakeLightOnEmission);
        brakeLightsOn = true;
        if (activeCar != null && activeCar.flaresOnBrakeLights) ScaleBrakeFlares(2f);
    }

    private void turnOffBrakeLights()
    {
        if (!brakeLightsOn || bTurnoffBrakeLightsPending) return;
        var off = _brakeLightsOff.Next();
        // The body is reused and dereferences Car without a null check, so the car has to be set
        // before the routine starts.
        off.Car = this;
        StartRoutine(off);
    }

    // The brake lights go out a moment after the brake is let go: started at every release, so its bodies are reused.
    private sealed class BrakeLightsOffSteps : RoutineSteps
    {
        public WheelDrive_Ks? Car;

        protected override object? Resume()
        {
            var c = Car!;
            switch (Stage)
            {
                case 0:
                    // If another switch-off is already waiting, this one yields once and then goes
                    // on to stage 1 without testing the flag again.
                    if (c.bTurnoffBrakeLightsPending)
                    {
                        Stage = 1;
                        return null;
                    }
                    goto case 1;
                case 1:
                    c.bTurnoffBrakeLightsPending = true;
                    Stage = 2;
                    return BrakeLightHold;
                case 2:
                    // If the lamps are already out, dimming is skipped, so the flares are not
                    // halved a second time.
                    if (c.brakeLightsOn)
                    {
                        c.setBrakeLightEmission(BrakeLightRestEmission);
                        c.brakeLightsOn = false;
                        // Exactly undoes the factor 2 of turnOnBrakeLights. The factors multiply
                        // the current brightness, so on and off have to alternate or the flares
                        // drift from their set value.
                        if (c.activeCar != null && c.activeCar.flaresOnBrakeLights) c.ScaleBrakeFlares(0.5f);
                    }
                    c.bTurnoffBrakeLightsPending = false;
                    Stage = 3;
                    return Finished;
                default:
                    return Finished;
            }
        }
    }

    private void ScaleBrakeFlares(float factor)
    {
        var back = Transform.Find("Flares/Back");
        if (back == null) return;
        foreach (var flare in back.SceneObject.GetComponentsInChildren<LensFlare>(includeInactive: true)) flare.Brightness *= factor;
    }

    /// <summary>The lamp material's emission: red scaled by v taken from linear to gamma space.</summary>
    private void setBrakeLightEmission(float value)
    {
        var renderer = BrakeLightRenderer;
        // Without an active car the slot becomes -1, which the range check below rejects, as it
        // does a slot the renderer lacks.
        int slot = activeCar?.brakeLightsMaterialIndex ?? -1;
        if (renderer == null || slot < 0 || slot >= renderer.MaterialCount) return;
        float g = Colour.LinearToGamma(value);
        renderer.MaterialAt(slot).SetColour(Material.EmissionColourProperty, new Colour(g, 0f, 0f, g));
    }

    /// <summary>Brake sound volume at a speed (km/h).</summary>
    public static float BrakeSoundVolume(float speed) => GameMath.Clamp(speed * 0.01f, 0f, 0.5f);

    /// <summary>The renderer of the brake-light variant the car record has chosen.</summary>
    internal MeshRenderer? BrakeLightRenderer
    {
        get
        {
            var variants = activeCar?.brakeLightsPrefabs;
            // A missing car record gives -1, so no car, no variants and an index out of range all
            // end in null, and setBrakeLightEmission then does nothing.
            int index = activeCar?.brakeLightsIndex ?? -1;
            return variants == null || index < 0 || index >= variants.Length ? null : variants[index]?.GetComponent<MeshRenderer>();
        }
    }

    private void playBrakeSound()
    {
        if (InGarage || m_Wheels == null || m_Wheels.Length == 0 || brakeSound == null) return;
        if (m_Wheels[0].BrakeTorque < 1f)
        {
            if (brakeSound.IsPlaying) brakeSound.Stop();
            return;
        }
        if (!brakeSound.IsPlaying) brakeSound.Play();
        // At 20 km/h the volume is 0.2; from 50 km/h on it stays at 0.5. The pitch is drawn anew
        // on each braking call, so the sound wavers slightly.
        brakeSound.Volume = BrakeSoundVolume(currentSpeedF);
        brakeSound.Pitch = World.Random.Range(0.9f, 1f);
    }

    /// <summary>Creates the car's sound sources; every call makes a new set. Nothing in the garage.</summary>
    public void initSounds()
    {
        var manager = AudioSourceManager.ins;
        // An early return leaves the source fields as they are; for a car that never had any they
        // stay null, and the play methods then return at once.
        if (InGarage || manager == null) return;
        engineSoundOn = manager.NewAudioSource(SceneObject, "Engine Sound On AudioSource", 5f, 100f, 0f, engineClipOn, true, true, false);
        engineSoundOff = manager.NewAudioSource(SceneObject, "Engine Sound Off AudioSource", 5f, 100f, 0f, engineClipOff, true, true, false);
        engineSoundIdle = manager.NewAudioSource(SceneObject, "Engine Sound Idle AudioSource", 5f, 100f, 0f, engineClipIdle, true, true, false);
        reversingSound = manager.NewAudioSource(SceneObject, "Reverse Sound AudioSource", 5f, 10f, 0f, reversingClip, true, false, false);
        windSound = manager.NewAudioSource(SceneObject, "Wind Sound AudioSource", 5f, 10f, 0f, windClip, true, true, false);
        brakeSound = manager.NewAudioSource(SceneObject, "Brake Sound AudioSource", 5f, 10f, 0f, brakeClip, true, true, false);
        if (useNOS) NOSSound = manager.NewAudioSource(SceneObject, "NOS Sound AudioSource", 5f, 10f, 1f, NOSClip, true, false, false);
        if (useTurbo)
        {
            turboSound = manager.NewAudioSource(SceneObject, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, turboClip, true, true, false);
            manager.NewHighPassFilter(turboSound, 10000f, 10);
        }
    }

    private void PlayEngineStartSound()
    {
        var manager = AudioSourceManager.ins;
        if (InGarage || manager == null) return;
        engineStartSound = manager.NewAudioSource(SceneObject, "Engine Start AudioSource", 5f, 10f, 1f, engineStartClip, false, true, true);
    }

    /// <summary>The three engine layers follow throttle and engine speed.</summary>
    private void playEngineSound()
    {
        var on = engineSoundOn;
        var off = engineSoundOff;
        var idle = engineSoundIdle;
        if (InGarage || on == null || off == null || idle == null) return;
        float dt = Time.DeltaTime;
        float k = dt * 50f;
        // Guards the division: with no maximum engine speed the share is 0 and the pitch target is
        // minEngineSoundPitch.
        float rpmShare = maxEngineRPM > 0f ? engineRPM / maxEngineRPM : 0f;
        float pitch = GameMath.Lerp(minEngineSoundPitch, maxEngineSoundPitch, rpmShare);
        if (engineRunning)
        {
            if (!on.IsPlaying) on.Play();
            if (!off.IsPlaying) off.Play();
            if (!idle.IsPlaying) idle.Play();
        }
        else
        {
            on.Pitch = GameMath.Lerp(on.Pitch, 0f, k);
            off.Pitch = GameMath.Lerp(off.Pitch, 0f, k);
            idle.Pitch = GameMath.Lerp(idle.Pitch, 0f, k);
            if (on.Pitch <= 0.1f && off.Pitch <= 0.1f && idle.Pitch <= 0.1f)
            {
                on.Stop();
                off.Stop();
                idle.Stop();
                return;
            }
        }
        if (currentSpeed > 1)
        {
            // The blend starts from 0 on each call, not from the current volume. At 5 km/h, a 0.02
            // s frame and full throttle the share is 0.5, giving 0.2 of the possible 0.4.
            on.Volume = GameMath.Lerp(0f, gasInput * 0.4f, dt * currentSpeed * 5f);
            on.Pitch = GameMath.Lerp(on.Pitch, pitch, k);
            // The off-throttle layer gives way to throttle and to the idle layer: with idle at
            // 0.1, no throttle gives 0.5 and a throttle of 0.3 gives 0.2. Idle volume is set
            // further down, so this reads the previous call's value.
            off.Volume = 0.5f - gasInput - (idle.Volume - 0.1f);
            off.Pitch = GameMath.Lerp(off.Pitch, pitch, k);
        }
        else
        {
            // At 1 km/h or less, negative speeds included, only the idle layer is heard.
            on.Volume = 0f;
            off.Volume = 0f;
        }
        // Idle fades from 1 at zero revs to 0.1 at half the maximum: with a maximum of 8000, 2000
        // rpm is halfway and gives 0.55.
        idle.Volume = GameMath.Lerp(1f, 0.1f, maxEngineRPM > 0f ? engineRPM / (maxEngineRPM * 0.5f) : 0f);
        idle.Pitch = GameMath.Lerp(idle.Pitch, pitch, k);
    }

    /// <summary>Whether a shift starting now shows flames: engine level 2 on, a forward gear under throttle, 10 km/h on.</summary>
    public static bool FlamesShow(int engineLevel, int gear, int previousGear, float gasInput, int speed) =>
        engineLevel >= 2 && gear > 0 && gasInput > 0f && gear >= previousGear && speed >= 10;

    /// <summary>Flames as a shift begins, judged on the gear it starts from: the shift out of neutral shows none.</summary>
    public void showExhaustFlame()
    {
        if (engineUpgradeLevel < 2)
        {
            hideExhaustFlame();
            return;
        }
        // A shift that does not qualify leaves the flames as they are instead of hiding them. Gear
        // 3 after 2 under throttle at 60 km/h passes; gear 2 after 3 does not.
        if (!FlamesShow(engineUpgradeLevel, currentGear, previousGear, gasInput, currentSpeed)) return;
        var manager = AudioSourceManager.ins;
        // This condition covers the sound alone: without clips or a sound manager, or in the
        // garage, the flames still show.
        if (turboBlowClips.Length > 0 && gasInput > 0f && manager != null && !InGarage)
        {
            var clip = turboBlowClips[World.Random.Range(0, turboBlowClips.Length)];
            turboBlowSound = manager.NewAudioSource(SceneObject, "Turbo Blow AudioSource", 5f, 5f, 0.3f, clip, false, true, true);
            if (!turboBlowSound.IsPlaying) turboBlowSound.Play();
        }
        SetFlames(true);
    }

    public void hideExhaustFlame() => SetFlames(false);

    private void SetFlames(bool shown)
    {
        // Records the request even when the car has none of the three flame objects, so
        // ExhaustFlameShown does not depend on the model.
        _flamesShown = shown;
        Transform.Find("ExhaustSmoke/RightFlame")?.SceneObject.SetActive(shown);
        Transform.Find("ExhaustSmoke/LeftFlame")?.SceneObject.SetActive(shown);
        Transform.Find("ExhaustSmoke/MiddleFlame")?.SceneObject.SetActive(shown);
    }

    /// <summary>Start-speed and start-lifetime multipliers of the side smoke at a speed (km/h).</summary>
    public static (float Speed, float Lifetime) SmokeMultipliers(float speed) => (2f + speed * 0.05f, 3f - speed * 0.1f);

    /// <summary>
    /// Null means not searched yet; an empty array means searched and nothing found, so a car
    /// without exhaust smoke is not searched again on every call.
    /// </summary>
    [NotCloned] private ParticleSystem[]? _exhaustSmoke;

    private void UpdateExhaustSmoke()
    {
        if (_exhaustSmoke == null)
        {
            var root = Transform.Find("ExhaustSmoke");
            _exhaustSmoke = root == null ? [] : root.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }
        bool garage = InGarage;
        // At 10 km/h this gives a speed multiplier of 2.5 and a lifetime multiplier of 2, so smoke
        // leaves faster and lives shorter as the car speeds up.
        var (speedMultiplier, lifetimeMultiplier) = SmokeMultipliers(currentSpeedF);
        foreach (var smoke in _exhaustSmoke)
        {
            if (garage)
            {
                smoke.SceneObject.SetActive(false);
                continue;
            }
            string name = smoke.SceneObject.Name;
            // The search returns every particle system under ExhaustSmoke; only the two side
            // emitters follow speed, whereas the garage branch above hides them all.
            if (name != "RightSmoke" && name != "LeftSmoke") continue;
            smoke.StartSpeedMultiplier = speedMultiplier;
            smoke.StartLifetimeMultiplier = lifetimeMultiplier;
        }
    }
}
