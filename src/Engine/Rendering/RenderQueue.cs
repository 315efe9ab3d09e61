using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// What one frame draws, worked out without the GPU: the renderers, particle systems and sprites inside the view
/// (bent by the world's curvature, within the far plane), each renderer's mesh picked for its distance, sorted for
/// the solid and the see-through passes; and the shadow casters with their meshes. Lists are reused: collecting
/// allocates nothing once they have grown.
/// </summary>
internal sealed class RenderQueue
{
    public readonly List<DrawItem> Opaque = new();
    public readonly List<DrawItem> Transparent = new();
    public readonly List<ShadowCaster> ShadowCasters = new();

    private Vector3 _cameraPosition;
    private Vector3 _curvature;

    /// <summary>Vertices of the meshes picked for the view (a renderer with solid and see-through slots once).</summary>
    public int ViewVertices { get; private set; }

    /// <summary>Renderers in the view.</summary>
    public int ViewMeshes { get; private set; }

    /// <summary>Draw calls the view's meshes take in the solid and see-through passes (merged slots in one).</summary>
    public int ViewDraws { get; private set; }

    public void Collect(RenderSystem scene, Camera camera, Matrix4x4 viewProjection, Vector3 cameraPosition, Vector3 curvature, float detailScale, bool shadows)
    {
        _cameraPosition = cameraPosition;
        _curvature = curvature;
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        ViewVertices = 0;
        ViewMeshes = 0;
        ViewDraws = 0;
        var frustum = new Frustum(viewProjection);
        int mask = camera.CullingMask;
        float lodScale = 1f / MathF.Max(detailScale, 1e-3f);
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var full = r.Mesh;
            if (full == null || full.IndexCount == 0 || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            bool casts = shadows && r.CastShadows;
            var world = r.Transform.LocalToWorldMatrix;
            var b = full.Bounds;
            var centre = Vector3.Transform(b.Centre, world);
            float radius = b.Radius * MaxScale(r.Transform.LossyScale);
            // The stand-in is chosen by the distance to the mesh's nearest side, so a long mesh beside the camera stays whole.
            float distance = MathF.Max(0f, Vector3.Distance(centre, cameraPosition) - radius);
            var mesh = full.ForDistance(distance * lodScale);
            if (mesh == null || mesh.IndexCount == 0) continue;
            if (r.Bends) (centre, radius) = BendSphere(centre, radius);
            if (casts) ShadowCasters.Add(new ShadowCaster(r, mesh, world, centre, radius));
            if (!frustum.Intersects(centre, radius)) continue;
            var first = r.MaterialForSubMesh(0);
            var item = new DrawItem(DrawKind.Mesh, r, mesh, null, null, world, Vector3.DistanceSquared(centre, cameraPosition),
                first == null ? 0 : RuntimeHelpers.GetHashCode(first));
            // A renderer with solid and see-through slots (a car body and its glass) takes part in both passes.
            var (solid, seeThrough) = SlotKinds(r, mesh.SubMeshes.Count);
            if (solid) Opaque.Add(item);
            if (seeThrough) Transparent.Add(item);
            ViewVertices += mesh.VertexCount;
            ViewMeshes++;
            ViewDraws += SlotMerge.Draws(r, mesh);
        }
        var systems = scene.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.ParticleCount == 0 || (mask & (1 << p.SceneObject.Layer)) == 0) continue;
            var pos = p.Transform.Position;
            Transparent.Add(new DrawItem(DrawKind.Particles, null, null, p, null, Matrix4x4.Identity, Vector3.DistanceSquared(pos, cameraPosition), 0));
        }
        var sprites = scene.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sp = sprites[i];
            if (sp.Colour.A <= 0f || (mask & (1 << sp.SceneObject.Layer)) == 0) continue;
            var pos = sp.Transform.Position;
            var (c, rad) = BendSphere(pos, sp.WorldSize.Length() * 0.5f * MaxScale(sp.Transform.LossyScale));
            if (!frustum.Intersects(c, rad)) continue;
            Transparent.Add(new DrawItem(DrawKind.Sprite, null, null, null, sp, Matrix4x4.Identity,
                Vector3.DistanceSquared(c, cameraPosition) - sp.SortingOrder * 1e-3f, 0));
        }
        // Sorting a list through an IComparer makes a delegate per call; a cached Comparison sorts without allocating.
        CollectionsMarshal.AsSpan(Opaque).Sort(OpaqueOrder.Compare);
        CollectionsMarshal.AsSpan(Transparent).Sort(FarToNear.Compare);
    }

    /// <summary>
    /// Room for everything the scene could show, the pools' waiting clones included: made when a pool fills, rather
    /// than in the frame a spawn or a wider view first takes in more of it.
    /// </summary>
    public void Reserve(RenderSystem scene)
    {
        int most = scene.Renderers.Count + scene.Pooled.Count;
        Opaque.EnsureCapacity(most);
        Transparent.EnsureCapacity(most + scene.ParticleSystems.Count + scene.Sprites.Count);
        ShadowCasters.EnsureCapacity(most);
    }

    /// <summary>The camera's view and projection for a picture of the given size, and the far plane they use.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, float Far) ViewOf(Camera camera, RenderSettings settings, RenderQuality quality, int width, int height)
    {
        var t = camera.Transform;
        float aspect = height <= 0 ? 1f : width / (float)height;
        float near = MathF.Max(camera.NearClipPlane, 1e-3f);
        float far = MathF.Max(FarPlaneOf(camera, settings, quality), near + 0.01f);
        var projection = CameraMath.Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far);
        return (CameraMath.View(t.Position, t.Rotation), projection, far);
    }

    /// <summary>
    /// Nothing shows beyond the fog's end (it is all fog colour there), so with fog on the far plane comes in to it;
    /// never beyond the camera's own far plane or the quality's draw distance.
    /// </summary>
    public static float FarPlaneOf(Camera camera, RenderSettings settings, RenderQuality quality)
    {
        float far = MathF.Min(camera.FarClipPlane, quality.DrawDistance);
        if (settings.Fog && settings.FogEnd > settings.FogStart && settings.FogEnd > 0f) far = MathF.Min(far, settings.FogEnd);
        return far;
    }

    private static (bool Solid, bool SeeThrough) SlotKinds(MeshRenderer r, int subMeshes)
    {
        bool solid = false, seeThrough = false;
        for (int i = 0; i < Math.Max(1, Math.Min(subMeshes, Math.Max(1, r.MaterialCount))); i++)
        {
            if (r.MaterialForSubMesh(i)?.IsTransparent ?? false) seeThrough = true;
            else solid = true;
        }
        if (subMeshes > r.MaterialCount && r.MaterialCount > 0)
        {
            if (r.MaterialForSubMesh(subMeshes - 1)!.IsTransparent) seeThrough = true;
            else solid = true;
        }
        return (solid, seeThrough);
    }

    public static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    // The bend moves a sphere's centre; its radius grows by how much the bend stretches across it.
    public (Vector3 Centre, float Radius) BendSphere(Vector3 centre, float radius)
    {
        if (_curvature == Vector3.Zero) return (centre, radius);
        var bent = CurvedWorld.Bend(centre, _cameraPosition, _curvature);
        float dz = MathF.Abs(centre.Z - _cameraPosition.Z) + radius;
        float dx = MathF.Abs(centre.X - _cameraPosition.X) + radius;
        float stretch = 2f * CurvedWorld.Scale * radius * (MathF.Abs(_curvature.Y) * dz + MathF.Abs(_curvature.Z) * dz + MathF.Abs(_curvature.X) * dx);
        return (bent, radius + stretch);
    }

    private static class OpaqueOrder
    {
        // Same material together (fewer uniform changes), then near to far (early depth rejection).
        public static readonly Comparison<DrawItem> Compare = (a, b) =>
        {
            int c = a.MaterialKey.CompareTo(b.MaterialKey);
            return c != 0 ? c : a.DistanceSquared.CompareTo(b.DistanceSquared);
        };
    }

    private static class FarToNear
    {
        public static readonly Comparison<DrawItem> Compare = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}

internal enum DrawKind { Mesh, Particles, Sprite }

/// <summary>One thing to draw: a renderer with the mesh picked for its distance, a particle system or a sprite.</summary>
internal readonly record struct DrawItem(DrawKind Kind, MeshRenderer? Renderer, MeshData? Mesh, ParticleSystem? Particles, SpriteRenderer? Sprite,
    Matrix4x4 World, float DistanceSquared, int MaterialKey);

/// <summary>A renderer that may shadow the view: its mesh for the camera's distance and its bent bounds.</summary>
internal readonly record struct ShadowCaster(MeshRenderer Renderer, MeshData Mesh, Matrix4x4 World, Vector3 Centre, float Radius);
