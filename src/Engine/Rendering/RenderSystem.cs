using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The world's rendering service: the registries of cameras, lights, renderers, particle systems, sprites and lens
/// flares (components join while enabled), the world's <see cref="RenderSettings"/>, and — in a window only — the GPU
/// renderer that draws them. Headless it keeps the registries and touches no GPU.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    // Room for a busy level's renderers from the start: pooled clones coming back never grow it.
    internal readonly List<MeshRenderer> Renderers = new(1024);
    internal readonly List<ParticleSystem> ParticleSystems = new(256);
    internal readonly List<SpriteRenderer> Sprites = new();
    internal readonly List<LensFlare> Flares = new();
    // Renderers that joined since the device last drew, and the renderers of the pools' waiting clones: the device
    // uploads their meshes before they are first seen (a pool's clone in the step that made it) and keeps them while
    // any of them holds them, so a run's frames never build GPU meshes, nor the garbage that comes with it, when a
    // tile, a spawn or an effect comes into view.
    internal readonly List<MeshRenderer> Joined = new();
    internal readonly List<MeshRenderer> Pooled = new();
    internal readonly List<ParticleSystem> PooledParticles = new();
    // The device sizes the frame's lists for the scene at its next frame (set at a load and when the device opens).
    internal bool ReserveDue;
    private readonly List<MeshRenderer> _cloneRenderers = new();
    private readonly List<ParticleSystem> _cloneParticles = new();
    private RaylibRenderer? _device;

    public RenderSettings Settings { get; } = new();

    /// <summary>What the renderer may spend on a frame (a graphics preset's knobs); kept across scenes.</summary>
    public RenderQuality Quality { get; } = new();

    /// <summary>Parts of the shadow pass left out, for the bench's probe of what it costs.</summary>
    internal ShadowProbe ShadowProbe { get; set; }

    /// <summary>The OpenGL renderer's name once the device is open ("llvmpipe (LLVM …)" on software GL), else empty.</summary>
    public string DeviceName => _device?.DeviceName ?? "";

    /// <summary>The device draws in software (Mesa's llvmpipe and the like): a fraction of a graphics card's speed.</summary>
    public bool IsSoftwareDevice => GlRenderer.IsSoftware(DeviceName);

    /// <summary>The horizon-bending call: the whole rendered world bends by this curvature from the next frame on.</summary>
    public void SetCurvature(Vector3 curvature) => Settings.Curvature = curvature;

    public Vector3 Curvature => Settings.Curvature;

    /// <summary>The enabled camera with the highest depth (the first added wins a tie).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                if (best == null || Cameras[i].Depth > best.Depth) best = Cameras[i];
            }
            return best;
        }
    }

    /// <summary>The first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < Lights.Count; i++)
            {
                if (!Lights[i].IsLocal) return Lights[i];
            }
            return null;
        }
    }

    public int RendererCount => Renderers.Count;
    public bool HasDevice => _device != null;

    /// <summary>Draw calls of the last drawn frame (meshes, particles and sprites, shadow pass included).</summary>
    public int LastDrawCalls => _device?.DrawCalls ?? 0;

    /// <summary>Vertices sent to the GPU in the last drawn frame, shadow pass included.</summary>
    public int LastDrawnVertices => _device?.DrawnVertices ?? 0;

    private RenderQueue? _countQueue;

    /// <summary>
    /// What the active camera would draw in a picture of the given size, worked out as the renderer does it, with or
    /// without a window: culling, far plane and the detail picked for each mesh's distance.
    /// </summary>
    public ViewCount CountView(int width, int height)
    {
        var camera = ActiveCamera;
        if (camera == null) return default;
        var far = CollectView(camera, width, height);
        return new ViewCount(_countQueue!.ViewMeshes, _countQueue.ViewVertices, _countQueue.ShadowCasters.Count, far);
    }

    /// <summary>
    /// The draw calls the active camera's meshes take in the solid and see-through passes: one for a mesh's merged
    /// solid slots, one for each other slot (no shadow map, sky, particles or sprites). Headless too.
    /// </summary>
    public int CountMeshDraws(int width, int height)
    {
        var camera = ActiveCamera;
        if (camera == null) return 0;
        CollectView(camera, width, height);
        return _countQueue!.ViewDraws;
    }

    private float CollectView(Camera camera, int width, int height)
    {
        var (view, projection, far) = RenderQueue.ViewOf(camera, Settings, Quality, width, height);
        _countQueue ??= new RenderQueue();
        bool shadows = Quality.Shadows && Settings.Shadows && Sun is { Shadows: true };
        _countQueue.Collect(this, camera, view * projection, camera.Transform.Position, Settings.Curvature, Quality.DetailDistanceScale, shadows);
        return far;
    }

    /// <summary>The world's render system, added on first use.</summary>
    public static RenderSystem For(World world) => world.GetSystem<RenderSystem>() ?? world.AddSystem(new RenderSystem());

    /// <summary>Creates the GPU renderer; the window must be open.</summary>
    public void OpenDevice(bool shadowsAllowed = true)
    {
        if (_device != null) return;
        _device = new RaylibRenderer(World.Log, shadowsAllowed);
        Joined.AddRange(Renderers);
        Joined.AddRange(Pooled);
        ReserveDue = true;
    }

    internal void Join(MeshRenderer renderer)
    {
        Renderers.Add(renderer);
        if (_device != null) Joined.Add(renderer);
    }

    /// <summary>Unloads every GPU resource; call before the window closes.</summary>
    public void CloseDevice()
    {
        _device?.Dispose();
        _device = null;
    }

    /// <summary>Draws the 3D view and the lens flares into the current frame (between the window's begin and end).</summary>
    public void DrawFrame(int width, int height)
    {
        if (_device == null) throw new InvalidOperationException("The render system has no device; open the window first.");
        _device.Render(this, width, height);
    }

    /// <summary>
    /// Draws the active camera's view of this world into a picture of the given size, for a menu to show; null
    /// without a device (headless), where there is nothing to draw with.
    /// </summary>
    public Texture? RenderToTexture(string name, int width, int height)
    {
        if (_device == null) return null;
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"The picture '{name}' needs a size of at least 1×1, not {width}×{height}.");
        return _device.RenderToTexture(this, name, width, height);
    }

    protected internal override void OnSceneUnloaded()
    {
        Settings.Reset();
        Joined.Clear();
        Pooled.Clear();
        ReserveDue = true;
        PooledParticles.Clear();
    }

    protected internal override void OnPrewarmed(SceneObject clone)
    {
        clone.GetComponentsInChildren(_cloneRenderers, includeInactive: true);
        clone.GetComponentsInChildren(_cloneParticles, includeInactive: true);
        Pooled.AddRange(_cloneRenderers);
        PooledParticles.AddRange(_cloneParticles);
        if (_device != null)
        {
            _device.PrepareClone(this, _cloneRenderers, _cloneParticles);
        }
        _cloneRenderers.Clear();
        _cloneParticles.Clear();
    }

    protected internal override void OnDetached() => CloseDevice();
}
