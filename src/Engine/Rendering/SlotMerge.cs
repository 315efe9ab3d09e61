using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Which of a renderer's material slots go to the GPU as one mesh, drawn in one call: each vertex carries its slot's
/// index and the shader looks up that slot's colour, emission and surface. A draw call costs more under a software
/// renderer than the few vertices of a small slot, so a car body, its trim and its lamps are one draw. The solid,
/// untextured, single-sided, fogged slots among the first <see cref="MaxSlots"/> merge; the rest draw one by one.
/// </summary>
internal static class SlotMerge
{
    /// <summary>Slots the shader's per-slot tables hold.</summary>
    public const int MaxSlots = 8;

    /// <summary>The merged slots as a bit mask, or 0 when fewer than two of them qualify (nothing is saved then).</summary>
    public static int MergedSlots(MeshRenderer renderer, MeshData mesh)
    {
        if (mesh.IsDynamic) return 0;
        int slots = 0;
        var subMeshes = mesh.SubMeshes;
        for (int i = 0; i < Math.Min(subMeshes.Count, MaxSlots); i++)
        {
            if (subMeshes[i].IndexCount > 0 && Merges(renderer.MaterialForSubMesh(i))) slots |= 1 << i;
        }
        return BitOperations.PopCount((uint)slots) >= 2 ? slots : 0;
    }

    /// <summary>The draw calls a renderer's mesh takes in the solid and see-through passes together.</summary>
    public static int Draws(MeshRenderer renderer, MeshData mesh)
    {
        int merged = MergedSlots(renderer, mesh);
        int draws = merged != 0 ? 1 : 0;
        var subMeshes = mesh.SubMeshes;
        for (int i = 0; i < subMeshes.Count; i++)
        {
            if (subMeshes[i].IndexCount > 0 && (i >= 32 || (merged & (1 << i)) == 0)) draws++;
        }
        return draws;
    }

    // A slot without a material draws with the renderer's default: solid, untextured, lit.
    private static bool Merges(Material? m) =>
        m == null || (!m.IsTransparent && m.MainTexture == null && !m.DoubleSided && m.ReceivesFog);
}
