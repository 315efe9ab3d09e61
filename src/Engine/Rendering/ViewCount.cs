namespace Engine.Rendering;

/// <summary>What the active camera's view holds: the meshes drawn, their vertices (each at the detail picked for its distance), the shadow casters considered and the far plane.</summary>
public readonly record struct ViewCount(int Meshes, int Vertices, int ShadowCasters, float FarPlane);
