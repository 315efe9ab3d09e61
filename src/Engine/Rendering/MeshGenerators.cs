/*
 * Computes basic solids and surfaces as triangle meshes and returns them as MeshData. A generator
 * fills a fresh MeshBuilder with positions and outward normals first, then adds triangles through
 * the oriented helpers, which read those normals back to pick the winding; Box alone fixes its
 * winding by corner order. No state is kept between calls, and none of the generators closes a
 * sub-mesh, so a result has a single material slot. Tyre and Rim are composed from the simpler
 * shapes, while Extrude relies on SignedArea for the outward side and on Triangulate for its caps.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the origin: boxes, rounded boxes, cylinders (along y), spheres, tessellated planes
/// (in x-z, facing up), lathes of a 2D profile about the x axis (tyres and rims: the wheel axle is x), and extrusions
/// of a 2D outline along z. All wind their front faces clockwise seen from outside.
/// </summary>
public static class MeshGenerators
{
    /// <summary>
    /// Six faces with four vertices each, 24 in all, because a corner shared between faces could
    /// hold only one normal and the edges would shade smooth.
    /// </summary>
    public static MeshData Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitZ, h);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitZ, h);
        AddBoxFace(b, Vector3.UnitY, Vector3.UnitX, h);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitX, h);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitX, h);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitX, h);
        return b.Build("Box");
    }

    /// <summary>
    /// Both n and u must be unit axes at right angles to each other. With v = u × n, the corners
    /// run −u−v, −u+v, +u+v, +u−v, and the cross product of the first two edges points along n. For
    /// n = +x and u = +z, v is +y, and y × z gives +x, so no orientation test is needed.
    /// </summary>
    private static void AddBoxFace(MeshBuilder b, Vector3 n, Vector3 u, Vector3 half)
    {
        var v = Vector3.Cross(u, n);
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        int i = b.AddVertex(c - du - dv, n, new Vector2(0f, 0f));
        b.AddVertex(c - du + dv, n, new Vector2(0f, 1f));
        b.AddVertex(c + du + dv, n, new Vector2(1f, 1f));
        b.AddVertex(c + du - dv, n, new Vector2(1f, 0f));
        b.AddQuad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>A box whose edges and corners are rounded with the radius, in the given steps per quarter circle.</summary>
    public static MeshData RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments), "A rounded box needs at least one segment per edge.");
        var half = size * 0.5f;
        // Capping at the smallest half extent keeps every component of inner at zero or above,
        // which the clamp below needs for its bounds. A size of (2, 1, 4) allows a radius of at
        // most 0.5; a flat or negative size ends up as a plain box.
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (radius <= 0f) return Box(size);
        var inner = half - new Vector3(radius);
        var b = new MeshBuilder();
        // Grid lines along each axis: the rounded band at each end, split in equal angle steps, and the flat middle.
        float[] Coordinates(float h, float innerH)
        {
            // Gives 2 × (segments + 1) ascending lines. With innerH 0.8, radius 0.2 and 3 segments
            // they are about −1, −0.973, −0.9, −0.8, 0.8, 0.9, 0.973 and 1; the single gap from
            // −0.8 to 0.8 is the flat middle.
            var list = new List<float>();
            for (int k = 0; k <= segments; k++) list.Add(-innerH - radius * MathF.Cos(k * MathF.PI / 2f / segments));
            for (int k = 0; k <= segments; k++) list.Add(innerH + radius * MathF.Sin(k * MathF.PI / 2f / segments));
            return list.ToArray();
        }
        var xs = Coordinates(half.X, inner.X);
        var ys = Coordinates(half.Y, inner.Y);
        var zs = Coordinates(half.Z, inner.Z);
        void Face(int axis, float sign)
        {
            // The two in-face axes and their grid lines.
            var (ua, va) = axis switch { 0 => (1, 2), 1 => (0, 2), _ => (0, 1) };
            float[] us = ua == 0 ? xs : ua == 1 ? ys : zs;
            float[] vs = va == 0 ? xs : va == 1 ? ys : zs;
            // Each face has its own grid, so cell indices must be offset by the vertices already
            // in the builder.
            int start = b.VertexCount;
            for (int i = 0; i < us.Length; i++)
            {
                for (int j = 0; j < vs.Length; j++)
                {
                    var q = Vector3.Zero;
                    q = With(q, axis, sign * (axis == 0 ? half.X : axis == 1 ? half.Y : half.Z));
                    q = With(q, ua, us[i]);
                    q = With(q, va, vs[j]);
                    // q lies on the sharp box and c is the nearest point of the inner box. Moving
                    // out from c by the radius rounds the surface: over the flat middle q − c has
                    // only the axis component, at an edge two, at a corner three. Neighbouring
                    // faces compute the same positions and normals along their common edge, up to
                    // rounding, so the separate grids meet without a visible seam.
                    var c = Vector3.Clamp(q, -inner, inner);
                    var n = VectorMath.NormalizedOrZero(q - c);
                    // Falls back to the face's own axis when the offset is too short to normalize,
                    // so no vertex is left with a zero normal.
                    if (n == Vector3.Zero) n = With(Vector3.Zero, axis, sign);
                    b.AddVertex(c + n * radius, n, new Vector2(i / (float)(us.Length - 1), j / (float)(vs.Length - 1)));
                }
            }
            for (int i = 0; i + 1 < us.Length; i++)
            {
                for (int j = 0; j + 1 < vs.Length; j++)
                {
                    // Vertices are stored with j running fastest, so +1 steps along the second
                    // in-face axis and + vs.Length along the first. The four indices go round the
                    // cell's perimeter, as the quad helper expects.
                    int a = start + i * vs.Length + j;
                    AddOrientedQuad(b, a, a + 1, a + vs.Length + 1, a + vs.Length);
                }
            }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            Face(axis, 1f);
            Face(axis, -1f);
        }
        return b.Build("RoundedBox");
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    /// <summary>A cylinder standing on the y axis, smooth sides and flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 16)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var b = new MeshBuilder();
        float h = height * 0.5f;
        int side = b.VertexCount;
        // The loop runs one step past the last segment: the first and last columns share a
        // position but need u = 0 and u = 1, otherwise the texture would run backwards across the
        // final segment.
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.AddVertex(n * radius + new Vector3(0f, -h, 0f), n, new Vector2(s / (float)segments, 0f));
            b.AddVertex(n * radius + new Vector3(0f, h, 0f), n, new Vector2(s / (float)segments, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            // Each column stores bottom then top, so column s starts at side + 2s, and a, a+1,
            // a+3, a+2 walk round one side panel.
            int a = side + s * 2;
            AddOrientedQuad(b, a, a + 1, a + 3, a + 2);
        }
        foreach (float y in new[] { -h, h })
        {
            // Caps get their own vertices since their normals point along y while the side normals
            // point outwards. The rim follows its centre directly, hence centre + 1 + s for rim
            // point s.
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = b.AddVertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int s = 0; s < segments; s++) AddOrientedTriangle(b, centre, centre + 1 + s, centre + 2 + s);
        }
        return b.Build("Cylinder");
    }

    public static MeshData Sphere(float radius, int rings = 8, int segments = 12)
    {
        if (rings < 2 || segments < 3) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings and 3 segments.");
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            // Rings go from the +y pole at theta 0 to the −y pole at π. Each pole is stored
            // segments + 1 times so that every column keeps its own u there.
            float theta = r * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s;
                int c = a + segments + 1;
                // In the first ring a and a+1 are both the pole, and in the last ring c and c+1
                // are, so the triangle that would have no area is left out. With 8 rings and 12
                // segments that leaves 12 × 14 = 168 triangles.
                if (r > 0) AddOrientedTriangle(b, a, a + 1, c + 1);
                if (r < rings - 1) AddOrientedTriangle(b, a, c + 1, c);
            }
        }
        return b.Build("Sphere");
    }

    /// <summary>A flat ground patch in x-z facing +y, split into cells (the curved world bends it smoothly).</summary>
    public static MeshData Plane(float width, float length, int cellsX = 1, int cellsZ = 1)
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "A plane needs at least one cell each way.");
        var b = new MeshBuilder();
        for (int i = 0; i <= cellsX; i++)
        {
            for (int j = 0; j <= cellsZ; j++)
            {
                float u = i / (float)cellsX, v = j / (float)cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int i = 0; i < cellsX; i++)
        {
            for (int j = 0; j < cellsZ; j++)
            {
                // A column along z holds cellsZ + 1 vertices. With cellsZ = 2, cell (1, 0) starts
                // at 3 and uses corners 3, 4, 7 and 6.
                int a = i * (cellsZ + 1) + j;
                AddOrientedQuad(b, a, a + 1, a + cellsZ + 2, a + cellsZ + 1);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>
    /// Revolves a profile of (axial x, radius) points about the x axis. Each profile segment is its own hard-edged band,
    /// smooth around the axis; the outside lies to the right of the profile's direction of travel in (x, radius).
    /// </summary>
    public static MeshData Lathe(IReadOnlyList<Vector2> profile, int segments = 16, string name = "Lathe")
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least 3 segments.");
        var b = new MeshBuilder();
        for (int p = 0; p + 1 < profile.Count; p++)
        {
            var p0 = profile[p];
            var p1 = profile[p + 1];
            var d = p1 - p0;
            // Points closer than about 1e-6 give no usable direction, and normalizing a zero
            // vector would put NaN into the normals. The v coordinate still counts the skipped
            // segment, because it is taken from p.
            if (d.LengthSquared() < 1e-12f) continue;
            // Normal of the band in (axial, radial): the tangent turned a quarter clockwise.
            var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X));
            // Going from (0, 1) to (1, 1) gives d = (1, 0) and a normal of (0, 1), away from the
            // axis. Reversing the order of the points therefore turns the surface inside out,
            // normals and winding together. Bands share no vertices, which keeps the edge between
            // them hard.
            int start = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                var n = new Vector3(n2.X, n2.Y * cos, n2.Y * sin);
                b.AddVertex(new Vector3(p0.X, p0.Y * cos, p0.Y * sin), n, new Vector2(s / (float)segments, p / (float)(profile.Count - 1)));
                b.AddVertex(new Vector3(p1.X, p1.Y * cos, p1.Y * sin), n, new Vector2(s / (float)segments, (p + 1) / (float)(profile.Count - 1)));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = start + s * 2;
                AddOrientedQuad(b, a, a + 1, a + 3, a + 2);
            }
        }
        return b.Build(name);
    }

    /// <summary>The cross-section of a tyre: side wall, rounded shoulder, tread, shoulder, side wall.</summary>
    public static Vector2[] TyreProfile(float radius, float rimRadius, float width)
    {
        if (rimRadius >= radius) throw new ArgumentException("The rim radius must be smaller than the tyre radius.", nameof(rimRadius));
        float w = width * 0.5f;
        // At most 0.45 of the wall height, so the shoulder's lowest point, at 0.55 of that height,
        // stays above the side wall point at 0.4. The second limit, a quarter of the width, leaves
        // at least half the width between the two shoulders.
        float shoulder = MathF.Min((radius - rimRadius) * 0.45f, w * 0.5f);
        var points = new List<Vector2> { new(-w * 0.92f, rimRadius), new(-w, rimRadius + (radius - rimRadius) * 0.4f) };
        for (int k = 0; k <= 3; k++)
        {
            float a = MathF.PI * 0.5f * (1f - k / 3f);
            points.Add(new Vector2(-w + shoulder * (1f - MathF.Cos(a)), radius - shoulder * (1f - MathF.Sin(a))));
        }
        for (int k = 0; k <= 3; k++)
        {
            float a = MathF.PI * 0.5f * (k / 3f);
            points.Add(new Vector2(w - shoulder * (1f - MathF.Cos(a)), radius - shoulder * (1f - MathF.Sin(a))));
        }
        points.Add(new Vector2(w, rimRadius + (radius - rimRadius) * 0.4f));
        points.Add(new Vector2(w * 0.92f, rimRadius));
        return points.ToArray();
    }

    public static MeshData Tyre(float radius, float rimRadius, float width, int segments = 20) =>
        Lathe(TyreProfile(radius, rimRadius, width), segments, "Tyre");

    /// <summary>The dish of a rim: outer lip, barrel and a face sunk towards the outside (+x) of the wheel.</summary>
    public static Vector2[] RimProfile(float radius, float width)
    {
        float w = width * 0.5f;
        // The order of the points matters, since Lathe derives the outside from it. The profile
        // starts at 0.9 of the radius and ends on the axis, so the wheel is closed by the face on
        // +x and open on −x.
        return
        [
            new(-w, radius * 0.9f), new(-w, radius), new(w, radius), new(w, radius * 0.9f),
            new(w * 0.7f, radius * 0.86f), new(w * 0.55f, radius * 0.3f), new(w * 0.6f, 0f),
        ];
    }

    /// <summary>A rim: the lathed dish, a hub and straight spokes in the face.</summary>
    public static MeshData Rim(float radius, float width, int spokes = 5, int segments = 20)
    {
        if (spokes < 0) throw new ArgumentOutOfRangeException(nameof(spokes), "The spoke count cannot be negative.");
        var b = new MeshBuilder();
        b.AddMesh(Lathe(RimProfile(radius, width), segments, "RimDish"), Matrix4x4.Identity);
        var hub = Cylinder(radius * 0.22f, width * 0.3f, 10);
        // The cylinder stands on y, so it is turned onto the x axle before being moved; matrices
        // apply from left to right. It spans 0.25 to 0.55 of the width, slightly beyond the lip at
        // 0.5.
        b.AddMesh(hub, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(width * 0.4f, 0f, 0f));
        for (int s = 0; s < spokes; s++)
        {
            // With no spokes the loop body never runs, so this division cannot meet a zero.
            float a = s * MathF.Tau / spokes;
            var spoke = Box(new Vector3(width * 0.16f, radius * 0.72f, radius * 0.16f));
            // The spoke is first pushed out along y, to cover 0.14 to 0.86 of the radius with its
            // inner end inside the hub, and only then turned about the axle. Rotating first would
            // spin each spoke about its own centre and leave them all in one place.
            b.AddMesh(spoke, Matrix4x4.CreateTranslation(0f, radius * 0.5f, 0f) * Matrix4x4.CreateRotationX(a)
                             * Matrix4x4.CreateTranslation(width * 0.42f, 0f, 0f));
        }
        return b.Build("Rim");
    }

    /// <summary>
    /// Extrudes a simple polygon outline in x-y (either winding) along z, from −depth/2 to +depth/2: flat-shaded walls
    /// and two capped faces (ear clipping, so concave outlines such as a car's side work).
    /// </summary>
    public static MeshData Extrude(IReadOnlyList<Vector2> outline, float depth, string name = "Extrusion")
    {
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        float z = depth * 0.5f;
        var b = new MeshBuilder();
        bool ccw = SignedArea(outline) > 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Count];
            // Skips repeated points, such as a closing point equal to the first, whose edge has no
            // direction to normalize.
            if (Vector2.DistanceSquared(p0, p1) < 1e-12f) continue;
            var d = p1 - p0;
            // Outward side of an edge: right of the travel for an anticlockwise outline, left for a clockwise one.
            var out2 = Vector2.Normalize(ccw ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X));
            var n = new Vector3(out2, 0f);
            int a = b.AddVertex(new Vector3(p0, -z), n, new Vector2(0f, 0f));
            b.AddVertex(new Vector3(p1, -z), n, new Vector2(1f, 0f));
            b.AddVertex(new Vector3(p1, z), n, new Vector2(1f, 1f));
            b.AddVertex(new Vector3(p0, z), n, new Vector2(0f, 1f));
            AddOrientedQuad(b, a, a + 1, a + 2, a + 3);
        }
        // One triangulation serves both caps. Its triples are anticlockwise in x-y and so face +z;
        // the oriented helper flips them for the −z cap.
        var triangles = Triangulate(outline);
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0f, 0f, side);
            int start = b.VertexCount;
            // Cap vertices keep the outline's order so that the triple indices apply directly,
            // offset by start. The texture coordinate is the outline point itself, so a cap
            // texture repeats per unit of length instead of stretching to fit.
            foreach (var p in outline) b.AddVertex(new Vector3(p, side * z), n, p);
            for (int t = 0; t < triangles.Count; t += 3) AddOrientedTriangle(b, start + triangles[t], start + triangles[t + 1], start + triangles[t + 2]);
        }
        return b.Build(name);
    }

    /// <summary>
    /// Shoelace sum over the edges, with the last point joined to the first: positive for
    /// anticlockwise, negative for clockwise. The square (0,0), (1,0), (1,1), (0,1) gives 1, and
    /// the same points reversed give −1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float area = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var c = polygon[(i + 1) % polygon.Count];
            area += a.X * c.Y - c.X * a.Y;
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; returns index triples into it.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> polygon)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, polygon.Count).ToList();
        // The corner and inside tests below assume anticlockwise order. Only the index list is
        // reversed, so the results still refer to the caller's points.
        if (SignedArea(polygon) < 0f) remaining.Reverse();
        int guard = 0;
        // Each pass removes one corner or leaves the loop. For (0,0), (4,0), (1,1), (0,4), corner
        // 0 is rejected because (1,1) lies in its triangle, corner 1 is clipped as 0, 1, 2, and
        // the remaining three give 0, 2, 3.
        while (remaining.Count > 3 && guard++ < polygon.Count * polygon.Count)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                var a = polygon[ia];
                var bb = polygon[ib];
                var c = polygon[ic];
                // Rejects corners that bend inwards or run straight on; a triangle there would lie
                // outside the polygon or have no area.
                if (Cross(bb - a, c - bb) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in remaining)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (PointInTriangle(polygon[k], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            // With no ear left, the triangles found so far are returned and the rest of the
            // polygon stays uncovered; nothing is thrown.
            if (!clipped) break;
        }
        if (remaining.Count == 3) result.AddRange(remaining);
        return result;
    }

    /// <summary>
    /// Positive when b points anticlockwise from a, zero when the two are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Holds only for an anticlockwise triangle, where an inside point is left of all three edges.
    /// Points on the border count as inside, so an ear touching another corner is not clipped.
    /// </summary>
    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    // Smooth generators know where the outside is from the vertex normals; winding follows from that.
    private static void AddOrientedTriangle(MeshBuilder b, int i0, int i1, int i2)
    {
        var v = b.PeekVertices();
        var n = b.PeekNormals();
        // This cross product points out of the front of a clockwise triangle, the same rule as
        // MeshBuilder.FaceNormal. If it opposes the summed vertex normals, two corners are
        // swapped. All three vertices must already be in the builder with outward normals; a
        // triangle without area gives 0 and keeps the given order.
        var face = Vector3.Cross(v[i1] - v[i0], v[i2] - v[i0]);
        if (Vector3.Dot(face, n[i0] + n[i1] + n[i2]) < 0f) b.AddTriangle(i0, i2, i1);
        else b.AddTriangle(i0, i1, i2);
    }

    /// <summary>
    /// Corners must follow the perimeter, in either direction. The quad is split along a–d and each
    /// half is oriented by itself, so a half that collapses, as at a lathe point on the axis, does
    /// not affect the other.
    /// </summary>
    private static void AddOrientedQuad(MeshBuilder b, int a, int c, int d, int e)
    {
        AddOrientedTriangle(b, a, c, d);
        AddOrientedTriangle(b, a, d, e);
    }
}
