using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Session;

namespace Game.Content.Run;

/// <summary>The coin template: a spinning gold coin with a raised star, inside a trigger sphere.</summary>
public static class CoinModel
{
    public const int Coins = 10;

    public static SceneObject Build(World world)
    {
        var root = world.CreateTemplate("Coin");
        root.Layer = Layers.Collectible;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 1.1f;
        trigger.IsTrigger = true;
        root.AddComponent<Collectible>().coins = Coins;

        // Standing upright and spun about the vertical: pitched onto its side, the coin's own z axis points up.
        var spin = world.CreateObject("Spin", root);
        spin.Layer = Layers.Collectible;
        spin.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var propeller = spin.AddComponent<Propeller>();
        propeller.speed = 200f;

        var gold = new Material("CoinGold", new Colour(1f, 0.76f, 0.2f)) { Metallic = 0.9f, Glossiness = 0.8f, EmissionColor = new Colour(0.35f, 0.22f, 0.02f) };
        var rim = new Material("CoinRim", new Colour(0.85f, 0.55f, 0.1f)) { Metallic = 0.9f, Glossiness = 0.7f, EmissionColor = new Colour(0.2f, 0.12f, 0f) };
        var b = new MeshBuilder();
        // The disc's axis lies along x, so it stands up in the spinning child's frame.
        var toSide = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.AddMesh(MeshGenerators.Cylinder(0.55f, 0.1f, 20), toSide);
        b.NextSubMesh();
        b.AddMesh(MeshGenerators.Cylinder(0.6f, 0.08f, 20), toSide);
        var star = Star(0.3f, 0.13f);
        foreach (float side in new[] { -1f, 1f })
            b.AddMesh(star, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * 0.06f, 0f, 0f));
        var renderer = spin.AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build("Coin");
        renderer.SharedMaterials = [gold, rim];
        return root;
    }

    private static MeshData Star(float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return MeshGenerators.Extrude(points, 0.04f, "Star");
    }
}
