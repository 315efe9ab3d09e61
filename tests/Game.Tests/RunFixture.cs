using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Storage;
using Engine.UI;
using Game.Audio;
using Game.Content.Data;
using Game.Content.Models;
using Game.Content.Scenes;
using Game.Content.Ui;
using Game.Controls;
using Game.Garage;
using Game.Hosting;
using Game.Run;
using Game.SceneEffects;
using Game.Vehicle;

namespace Game.Tests;

/// <summary>
/// A car on a road, built headless in code: the session managers and the wallet, a sound manager, the particle
/// effects, a flat solid road, the level-end window, and either the lineup's hatchback (physics) or a stand-in car whose
/// speed the test sets (spawners, zombies). A scene "RunTest" of that name lets restart reload it.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;
    public const string SceneName = "RunTest";
    public static readonly Vector3 CarStart = new(0f, CarLineup.OriginHeight, 0f);

    private readonly HeadlessHost _host;

    private RunFixture(HeadlessHost host) => _host = host;

    public World World => _host.World;
    public WheelDrive_Ks Car => CarHolderManager.ins!.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!;
    public CarGameManager Session => CarGameManager.ins!;
    public GarageManager Wallet => GarageManager.ins!;
    public SceneObject Canvas => World.Find("CanvasGroup/Canvas")!;

    /// <summary>Builds the scene; a real car (the lineup's carIndex-th) drives on physics, a stand-in keeps the speed the test gives it; seed seeds the world's random generator.</summary>
    public static RunFixture Create(bool realCar = true, string? storePath = null, Action<PreferenceStore>? prefs = null, Action<World>? extra = null, int carIndex = 0, int seed = World.DefaultSeed)
    {
        var log = new Log();
        var store = storePath != null ? PreferenceStore.Open(storePath, log) : PreferenceStore.OpenInMemory(log);
        prefs?.Invoke(store);
        var registry = new SceneRegistry();
        registry.Add(SceneName, w => Build(w, realCar, extra, carIndex));
        var host = new HeadlessHost(scenes: registry, seed: seed, prefs: store, log: log);
        host.World.Scenes.LoadNow(SceneName);
        var fixture = new RunFixture(host);
        fixture.Step(1);
        return fixture;
    }

    private static void Build(World world, bool realCar, Action<World>? extra, int carIndex)
    {
        var managers = world.CreateObject("GameManagers");
        managers.AddComponent<GarageManager>().isGarage = false;
        managers.AddComponent<CarGameManager>();
        var cars = managers.AddComponent<CarHolderManager>();
        managers.AddComponent<MobileInput>();
        var particles = managers.AddComponent<ParticleManager>();
        EffectModels.Build(world, particles);

        var soundObject = world.CreateObject("SoundManager", managers);
        soundObject.AddComponent<AudioSource>();
        Game.Content.Sounds.SceneSounds.Assign(soundObject.AddComponent<SoundManager>());

        var group = world.CreateObject("CanvasGroup");
        var canvas = UiFactory.CreateCanvas(world, "Canvas", group).SceneObject;
        var top = UiFactory.CreateElement("TopPanelImage", canvas).SceneObject;
        UiFactory.CreateButton("MyCarsButton", top, "My cars");
        UiFactory.CreateButton("AllCarsButton", top, "All cars");
        UiFactory.CreateImage("LoadingImage", canvas, Engine.Mathematics.Colour.Black);
        LevelEndWindowUi.Build(canvas);

        var road = world.CreateObject("Road");
        road.Layer = GameLayers.Road;
        road.Transform.Position = new Vector3(0f, -0.5f, 2000f);
        road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 5000f);

        var spawn = world.CreateObject("SpawnPoint");
        spawn.Transform.Position = CarStart;

        // The showroom drives the car it finds under its "Cars"; the fixture's one car is shown as the owned car.
        var carsRoot = world.CreateObject("Cars", managers);
        carsRoot.AddComponent<ShowTheOnlyCar>();
        if (realCar)
        {
            // A lineup car (the first unless asked) with a record of its own (fresh tuning), outside any car setup manager.
            var sheet = CarCatalogue.Shipped[carIndex];
            var car = world.Clone(CarLineup.Template(world, sheet), CarStart, Quaternion.Identity, carsRoot);
            car.GetComponent<WheelDrive_Ks>()!.activeCar = car.AddComponent<SetupCar>();
        }
        else
        {
            // No wheels and no body: the controller keeps whatever speed the test writes.
            var standIn = world.CreateObject("StandInCar", carsRoot);
            standIn.Transform.Position = CarStart;
            standIn.AddComponent<WheelDrive_Ks>();
        }
        extra?.Invoke(world);
    }

    public void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Without car records the showroom opens no view; this opens the owned view on the fixture's car.</summary>
    private sealed class ShowTheOnlyCar : Engine.Core.Behaviour
    {
        protected override void OnCreate() => CarHolderManager.ins!.bShowOwnedCars = true;
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Dispose() => _host.Dispose();

    public SceneObject UiObject(string path) =>
        Canvas.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' under the canvas.");

    public string TextAt(string path) => UiObject(path).GetComponent<Text>()!.Value;

    public void Click(string path) => UiObject(path).GetComponent<Button>()!.Clicked.Invoke();

    /// <summary>Sends the car a collision with the object, touching at the given height above the car's origin.</summary>
    public void Collide(SceneObject other, float heightAboveCar, int speed)
    {
        var car = Car;
        car.currentSpeed = speed;
        var point = car.Transform.Position + new Vector3(0f, heightAboveCar, 2f);
        car.SceneObject.SendCollisionEnter(new Collision(other, other.GetComponent<Collider>(), [new ContactPoint(point, -Vector3.UnitZ, 0f)], Vector3.Zero));
    }

    /// <summary>A coin like the run's, at a point, live in the scene.</summary>
    public SceneObject Coin(Vector3 at, float speedBoost = 0f)
    {
        var coin = World.Clone(RunTemplates.Coin(World), at, Quaternion.Identity);
        coin.GetComponent<Collectible>()!.speedBoost = speedBoost;
        return coin;
    }

    /// <summary>A zombie like the run's, standing at a point.</summary>
    public SceneObject Zombie(Vector3 at) => World.Clone(RunTemplates.Zombie(World), at, Quaternion.Identity);

    /// <summary>A solid box: one of the run's obstacles when asked, else a plain wall (never a collectible).</summary>
    public SceneObject Wall(Vector3 at, bool obstacle)
    {
        var wall = World.CreateObject(obstacle ? "Obstacle" : "Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        if (obstacle)
        {
            wall.Layer = GameLayers.Obstacle;
            wall.AddComponent<Obstacle>();
        }
        return wall;
    }
}
