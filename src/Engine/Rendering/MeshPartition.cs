using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Cuts a merged mesh into pieces by where its triangles lie, so each piece is culled on its own: a triangle goes to
/// the cell its centre falls in. Every piece keeps the mesh's sub-mesh slots (empty where it has none of a slot).
/// </summary>
public static class MeshPartition
{
    /// <summary>The pieces, one per cell in 0 … cells − 1 (null for a cell no triangle fell in).</summary>
    public static MeshData?[] Split(MeshData mesh, int cells, Func<Vector3, int> cellOf)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(cellOf);
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), cells, "A mesh is split into at least one cell.");
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colours;
        var indices = mesh.Indices;
        var builders = new Piece?[cells];
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            var sub = mesh.SubMeshes[s];
            for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t += 3)
            {
                var centre = (vertices[indices[t]] + vertices[indices[t + 1]] + vertices[indices[t + 2]]) / 3f;
                int cell = cellOf(centre);
                if ((uint)cell >= (uint)cells) throw new ArgumentOutOfRangeException(nameof(cellOf), cell, $"Mesh '{mesh.Name}': a triangle fell in cell {cell}, outside 0 … {cells - 1}.");
                var piece = builders[cell] ??= new Piece(mesh.VertexCount);
                piece.MoveToSubMesh(s);
                for (int k = 0; k < 3; k++) piece.Add(indices[t + k]);
            }
        }
        var result = new MeshData?[cells];
        for (int c = 0; c < cells; c++)
        {
            var piece = builders[c];
            if (piece == null) continue;
            piece.MoveToSubMesh(mesh.SubMeshes.Count - 1);
            result[c] = piece.Build($"{mesh.Name}_{c}", vertices, normals, uvs, mesh.HasColours ? colours : default);
        }
        return result;
    }

    private sealed class Piece(int sourceVertices)
    {
        private readonly int[] _map = CreateMap(sourceVertices);
        private readonly List<int> _used = new();
        private readonly List<int> _indices = new();
        private readonly List<SubMesh> _subMeshes = new();
        private int _subMeshStart;

        private static int[] CreateMap(int count)
        {
            var map = new int[count];
            Array.Fill(map, -1);
            return map;
        }

        // Closes the slots before the given one (empty ones included), so slot numbers match the source mesh's.
        public void MoveToSubMesh(int subMesh)
        {
            while (_subMeshes.Count < subMesh)
            {
                _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
                _subMeshStart = _indices.Count;
            }
        }

        public void Add(int source)
        {
            if (_map[source] < 0)
            {
                _map[source] = _used.Count;
                _used.Add(source);
            }
            _indices.Add(_map[source]);
        }

        public MeshData Build(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Colour> colours)
        {
            var subMeshes = new List<SubMesh>(_subMeshes) { new(_subMeshStart, _indices.Count - _subMeshStart) };
            int n = _used.Count;
            var v = new Vector3[n];
            var nor = new Vector3[n];
            var uv = new Vector2[n];
            var col = colours.IsEmpty ? null : new Colour[n];
            for (int i = 0; i < n; i++)
            {
                int s = _used[i];
                v[i] = vertices[s];
                nor[i] = normals[s];
                uv[i] = uvs[s];
                if (col != null) col[i] = colours[s];
            }
            return new MeshData(name, v, nor, uv, col, _indices.ToArray(), subMeshes.ToArray());
        }
    }
}
