using System.Numerics;
using Engine.Core;

namespace Game.Content;

/// <summary>A scene that shows what the engine can do: the window test draws it.</summary>
public static class EngineShowcaseScene
{
    public static void Build(World world)
    {
        var root = world.CreateObject("Showcase");
        var spinner = world.CreateObject("Spinner", root);
        spinner.Transform.LocalPosition = new Vector3(0f, 1f, 5f);
        spinner.AddComponent<Spin>();
    }

    /// <summary>Turns its object at a steady rate about the vertical axis.</summary>
    public sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 45f;

        protected override void OnFrameStep() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
    }
}
