namespace Engine.Rendering;

/// <summary>
/// A coarser stand-in for a mesh from a distance on (metres from the camera to the mesh's bounds); a null mesh is
/// not drawn from there on. Its sub-meshes draw with the same material slots as the full mesh's.
/// </summary>
public readonly record struct MeshLevel(float FromDistance, MeshData? Mesh);
