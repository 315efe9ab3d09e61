using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A mesh rebuilt at run time (skid marks): vertex colours whose alpha is opacity, drawn by the mesh renderer on the
/// same object (added when missing, with a transparent vertex-coloured material). The GPU buffers grow to the largest
/// size seen and are then updated in place.
/// </summary>
public sealed class DynamicMesh : Component
{
    [NotCloned] private MeshData? _mesh;

    public MeshData Mesh => _mesh ??= new MeshData(Name, [], [], [], null, []) { IsDynamic = true };

    public void SetGeometry(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Colour> colours, ReadOnlySpan<int> triangles) => Mesh.SetGeometry(vertices, normals, uvs, colours, triangles);

    public void Clear() => Mesh.Clear();

    /// <summary>The mesh renderer that draws this mesh (added with its vertex-colour material when missing).</summary>
    public MeshRenderer Renderer
    {
        get
        {
            var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
            if (renderer.Mesh != Mesh)
            {
                renderer.Mesh = Mesh;
                renderer.CastShadows = false;
            }
            if (renderer.MaterialCount == 0)
            {
                renderer.Material = new Material(Name + " (vertex colour)", Colour.White)
                {
                    Blend = BlendMode.Transparent,
                    UseVertexColours = true,
                    Glossiness = 0.1f,
                };
            }
            return renderer;
        }
    }

    protected internal override void OnCreate() => _ = Renderer;
}
