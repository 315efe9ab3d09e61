using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>What a camera paints behind the scene.</summary>
public enum CameraClear { Sky, SolidColour }

/// <summary>
/// A perspective camera on its object (looking along the object's forward). The enabled camera with the highest
/// <see cref="Depth"/> renders; the screen size comes from the world's platform.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Colour BackgroundColour { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (see <see cref="Layers"/>).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    public float Aspect => World.Platform.ScreenHeight <= 0 ? 1f : World.Platform.ScreenWidth / (float)World.Platform.ScreenHeight;

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix =>
        CameraMath.Perspective(GameMath.Clamp(FieldOfView, 1f, 179f), Aspect, MathF.Max(NearClipPlane, 1e-4f), MathF.Max(FarClipPlane, NearClipPlane + 1e-3f));

    /// <summary>
    /// Pixels from the bottom left (y up) of where a world point appears, bent like the drawn world; z is its distance
    /// in front of the camera (negative behind).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var curvature = World.GetSystem<RenderSystem>()?.Settings.Curvature ?? Vector3.Zero;
        var bent = CurvedWorld.Bend(world, Transform.Position, curvature);
        return CameraMath.WorldToScreen(bent, ViewMatrix * ProjectionMatrix, World.Platform.ScreenWidth, World.Platform.ScreenHeight);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left), in the unbent world.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float w = MathF.Max(1, World.Platform.ScreenWidth), h = MathF.Max(1, World.Platform.ScreenHeight);
        float ndcX = screen.X / w * 2f - 1f, ndcY = screen.Y / h * 2f - 1f;
        float tan = MathF.Tan(GameMath.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var local = Vector3.Normalize(new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>The camera that renders this world, or null.</summary>
    public static Camera? Main(World world) => world.GetSystem<RenderSystem>()?.ActiveCamera;

    protected internal override void OnEnable() => RenderSystem.For(World).Cameras.Add(this);
    protected internal override void OnDisable() => RenderSystem.For(World).Cameras.Remove(this);
}
