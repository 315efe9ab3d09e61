using System.Collections;
using Engine.Core;
using Engine.Input;
using Game.Controls;
using Game.Garage;

namespace Game.Cameras;

/// <summary>
/// Switches between a scene's ready cameras: the two follow rigs "ChaseCamera_1" and "ChaseCamera_2" and the driver's
/// camera inside the car ("Cameras/DriverCamera"). The camera key activates the next one.
/// </summary>
public sealed class CameraManager : Behaviour
{
    public SceneObject?[] cameras = new SceneObject?[3];
    public int cameraIndex;
    [NotCloned] public SceneObject? car;

    private static readonly WaitSeconds SetUpDelay = Wait.Seconds(0.01f);
    [NotCloned] private InputSystem? _input;

    protected override void OnStart()
    {
        _input = World.GetSystem<InputSystem>();
        cameraIndex = -1;
        StartRoutine(SetUpRoutine());
    }

    private IEnumerator SetUpRoutine()
    {
        yield return SetUpDelay;
        SetUp();
        nextCamera();
    }

    private void SetUp()
    {
        car = CarHolderManager.ins?.getSelectedCar();
        if (car == null) return;
        if (cameras.Length < 3) cameras = new SceneObject?[3];
        // A scene-wide find sees active objects only: keep the rigs found before they were switched off.
        cameras[0] = World.Find("ChaseCamera_1") ?? cameras[0];
        cameras[1] = World.Find("ChaseCamera_2") ?? cameras[1];
        cameras[2] = car.Transform.Find("Cameras/DriverCamera")?.SceneObject;
        cameras[0]?.GetComponent<FollowCamera>()?.SetTarget(car);
        cameras[1]?.GetComponent<FollowCamera>()?.SetTarget(car);
        foreach (var camera in cameras) camera?.SetActive(false);
    }

    public void nextCamera()
    {
        if (car == null || car.IsRemoved)
        {
            car = null;
            StartRoutine(SetUpRoutine());
            return;
        }
        cameraIndex++;
        if (cameraIndex >= cameras.Length) cameraIndex = 0;
        for (int i = 0; i < cameras.Length; i++) cameras[i]?.SetActive(i == cameraIndex);
    }

    protected override void OnFrameStep()
    {
        if (PadDriving.CameraPressed(_input)) nextCamera();
    }
}
