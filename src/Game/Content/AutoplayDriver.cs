using Engine.Core;
using Game.Garage;
using Game.Session;

namespace Game.Content;

/// <summary>
/// The scripted player of --autoplay: holds the on-screen gas and steers through the touch controls' steering value
/// to keep the car on its starting lane, so everything downstream runs as in play.
/// </summary>
public sealed class AutoplayDriver : Behaviour
{
    private float _laneX;
    private bool _started;

    /// <summary>Attaches a driver to every scene that has a player's car, now and after each scene load.</summary>
    public static void Enable(World world)
    {
        world.Scenes.SceneLoaded += _ => world.CreateObject("Autoplay").AddComponent<AutoplayDriver>();
    }

    protected override void OnFrameStep()
    {
        var mobile = MobileInput.ins;
        var car = CarHolderManager.ins?.getSelectedCar();
        if (mobile == null || car == null) return;
        var t = car.Transform;
        if (!_started)
        {
            _started = true;
            _laneX = t.Position.X;
            mobile.OnGasInputClicked();
        }
        // Steers like a tilting player would: towards the lane, damped by the heading, gentler the faster it goes.
        var drive = car.GetComponent<Game.Vehicle.WheelDrive_Ks>();
        float speed = MathF.Max(10f, MathF.Abs(drive?.currentSpeedF ?? 0f) / 3.6f);
        float error = 0.08f * (t.Position.X - _laneX) + t.Forward.X * 4f;
        mobile.steeringInputMobile = Math.Clamp(-error * 10f / speed, -0.3f, 0.3f);
    }
}
