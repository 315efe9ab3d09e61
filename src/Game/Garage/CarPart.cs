using Engine.Core;

namespace Game.Garage;

/// <summary>Sits on every rim set and names its wheel objects, whose renderers carry the rim paint and the disc.</summary>
public sealed class CarPart : Component
{
    public string name = "";
    public string definition = "";
    public int price;
    public bool purchased;
    public SceneObject[] parts = [];
    public int rimMaterialIndex;
    public int discMaterialIndex = 1;

    public SceneObject[] getParts() => parts;
}
