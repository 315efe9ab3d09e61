using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Garage;

namespace Game.Vehicle;

/// <summary>
/// The player's car lights its own way after dark: two headlamp beams from its front lamps down the road ahead, and a
/// rim light above and behind it, between the car and the chase camera, that picks out its roof and tail against the
/// dark road. Fitted to the car the showroom puts on the road (retried every frame until there is one), and moved to
/// another car if the selection changes. Strength 0 fits nothing.
/// </summary>
public sealed class CarLamps : Behaviour
{
    public const string LampsName = "CarLamps";

    /// <summary>0 by day, 1 at night: scales both beams and the rim light.</summary>
    public float Strength = 1f;

    public float BeamRange = 42f;
    public float BeamAngle = 54f;
    public float BeamIntensity = 3.6f;
    public Colour BeamColor = new(1f, 0.93f, 0.8f);

    /// <summary>Where the rim light hangs, in the car's space.</summary>
    public Vector3 RimOffset = new(0f, 2.4f, -3.6f);
    public float RimRange = 7.5f;
    public float RimIntensity = 1.5f;
    public Colour RimColor = new(0.75f, 0.85f, 1f);

    // The beams dip a little, so they light the road instead of the fog.
    private const float BeamDip = 7f;

    private SceneObject? _car;

    /// <summary>The lamps' object on the car, or null while no car has them.</summary>
    public SceneObject? Lamps { get; private set; }

    protected override void OnFrameStep()
    {
        if (Strength <= 0f) return;
        var car = CarHolderManager.ins?.getSelectedCar();
        if (car == null || car == _car) return;
        if (Lamps != null && !Lamps.IsRemoved) World.Remove(Lamps);
        _car = car;
        Lamps = Fit(car);
    }

    private SceneObject Fit(SceneObject car)
    {
        var lamps = World.CreateObject(LampsName, car);
        foreach (var side in new[] { "Left", "Right" })
        {
            // The headlamp glows mark the lamps on every car of the lineup.
            var at = car.Transform.Find("Flares/Front/" + side)?.LocalPosition ?? new Vector3(side == "Left" ? -0.6f : 0.6f, 0.7f, 2f);
            var beam = World.CreateObject(side + "Beam", lamps);
            beam.Transform.LocalPosition = at;
            beam.Transform.LocalRotation = Rotation.Euler(BeamDip, 0f, 0f);
            var light = beam.AddComponent<Light>();
            light.Kind = LightKind.Spot;
            light.Colour = BeamColor;
            light.Intensity = BeamIntensity * Strength;
            light.Range = BeamRange;
            light.SpotAngle = BeamAngle;
            light.Shadows = false;
        }
        var rim = World.CreateObject("RimLight", lamps);
        rim.Transform.LocalPosition = RimOffset;
        var rimLight = rim.AddComponent<Light>();
        rimLight.Kind = LightKind.Point;
        rimLight.Colour = RimColor;
        rimLight.Intensity = RimIntensity * Strength;
        rimLight.Range = RimRange;
        rimLight.Shadows = false;
        return lamps;
    }
}
