/*
 * Turns a car design into one body mesh with a detailed level and a coarse one for distance. Parts
 * are added to one mesh builder per material slot, and Merge joins the builders in slot order so
 * that sub-mesh numbers match the slot constants. The painted shell is the design's top line,
 * closed by an underside with wheel arches and extruded across the width. Glasshouse, seats and
 * extras are built for both levels; bumpers, sills, mirrors and exhausts only for the detailed
 * one. Outlines are 2D points whose X is the car's z and whose Y is height.
 */
using System.Numerics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// Builds a car's body as one mesh whose sub-meshes are the body renderer's material slots: paint, trim, glass, brake
/// lights, headlights, interior and chrome (see <see cref="CarModel"/> for the slot numbers). One renderer per body
/// keeps a car at a handful of draw calls.
/// </summary>
internal static class CarBodyMesh
{
    /// <summary>
    /// Height of the wheel arch centres in body space. AddArch measures the sill against it, so
    /// moving it also changes where each arch meets the sill.
    /// </summary>
    private const float WheelCentreY = 0.34f;

    // From here on a car is a few dozen pixels long at 1280×720: trim, chrome, mirrors and exhausts are lost.
    public const float CoarseFrom = 60f;

    /// <summary>
    /// Hangs the coarse body on the detailed one, so callers handle a single mesh. Both levels pass
    /// through Merge and share its slot order, which lets one material list serve either.
    /// </summary>
    public static MeshData Build(CarDesign d)
    {
        var body = Build(d, coarse: false);
        body.SetLevelsOfDetail(new MeshLevel(CoarseFrom, Build(d, coarse: true)));
        return body;
    }

    /// <summary>The body in its slots; coarse, only what shows from afar: the painted shell, glass, lamps, seats and the design's extras.</summary>
    internal static MeshData Build(CarDesign d, bool coarse)
    {
        // With a builder per slot, parts can be added in whatever order suits the shape, and the
        // slots still come out separate and in sequence.
        var slots = new MeshBuilder[CarModel.SlotCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = new MeshBuilder();
        var paint = slots[CarModel.PaintSlot];
        var trim = slots[CarModel.TrimSlot];
        var chrome = slots[CarModel.ChromeSlot];
        float hw = d.Width * 0.5f;
        // X in the top line is z on the car, so the largest is the nose and the smallest the tail.
        // The extras at either end are placed from these.
        float front = d.TopLine.Max(p => p.X), rear = d.TopLine.Min(p => p.X);

        paint.AddMesh(MeshGenerators.Extrude(SideOutline(d), d.Width, d.Id + "Side"), ModelGeometry.SideToCar);
        AddGlasshouse(d, paint, slots[CarModel.GlassSlot]);

        // Leaves early with the chrome slot empty and the trim slot holding only what the extras
        // add; Merge still steps through both, which keeps the later slots at their numbers.
        if (coarse)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                slots[CarModel.HeadlightSlot].AddBox(new Vector3(s * d.HeadlightAt.X, d.HeadlightAt.Y, d.HeadlightAt.Z), d.LampSize);
                slots[CarModel.BrakeLightSlot].AddBox(new Vector3(s * d.TaillightAt.X, d.TaillightAt.Y, d.TaillightAt.Z), d.LampSize);
            }
            // The seats stay: without them the windows of a distant car would show the road through it.
            AddInterior(d, slots[CarModel.InteriorSlot]);
            foreach (var extra in d.Extras) AddExtra(d, extra, slots, front, rear);
            return Merge(slots, d.Id + "BodyCoarse");
        }

        // Bumpers, grille, sills and the dark line of the doors.
        float bumperY = d.SillHeight + 0.08f;
        trim.AddBox(new Vector3(0f, bumperY, front - 0.06f), new Vector3(d.Width - 0.04f, 0.16f, 0.16f));
        trim.AddBox(new Vector3(0f, bumperY, rear + 0.06f), new Vector3(d.Width - 0.04f, 0.16f, 0.16f));
        // The grille fills the gap between the lamps' inner edges, less 3 cm a side: with
        // HeadlightAt.X at 0.65 and lamps 0.36 wide it is 1.3 - 0.36 - 0.06 = 0.88 wide.
        trim.AddBox(new Vector3(0f, d.HeadlightAt.Y - 0.02f, front - 0.02f), new Vector3(d.HeadlightAt.X * 2f - d.LampSize.X - 0.06f, d.LampSize.Y + 0.06f, 0.06f));
        // The sill strip stops 2 cm short of both arches. Axles at 1.3 and -1.3 with a 0.42 arch
        // give 0.86 to -0.86, a strip 1.72 long; the arches must leave a gap or the length turns
        // negative.
        float sillFront = d.FrontAxleZ - d.ArchRadius - 0.02f, sillRear = d.RearAxleZ + d.ArchRadius + 0.02f;
        foreach (float s in new[] { -1f, 1f })
        {
            trim.AddBox(new Vector3(s * (hw + 0.01f), d.SillHeight + 0.05f, (sillFront + sillRear) * 0.5f), new Vector3(0.04f, 0.1f, sillFront - sillRear));
            float belt = BeltHeight(d);
            // The rear door line uses the same midpoint of the roof as the B pillar in
            // AddGlasshouse, so the two line up only while both formulas agree.
            float doorFront = d.Cabin[0].X - 0.05f, doorRear = (d.Cabin[1].X + d.Cabin[2].X) * 0.5f;
            // Each line runs from 0.1 above the sill height, where the sill strip ends, up to the
            // belt: the 0.05 shift of the centre makes up for the 0.1 taken off the length.
            foreach (float z in new[] { doorFront, doorRear })
                trim.AddBox(new Vector3(s * (hw + 0.003f), (d.SillHeight + belt) * 0.5f + 0.05f, z), new Vector3(0.01f, belt - d.SillHeight - 0.1f, 0.014f));
            // The door handle, just ahead of the rear door line.
            chrome.AddBox(new Vector3(s * (hw + 0.012f), belt - 0.1f, doorRear + 0.16f), new Vector3(0.02f, 0.03f, 0.14f));
            // Mirrors.
            paint.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.16f, 0.1f, 0.12f), 0.03f, 1),
                Matrix4x4.CreateTranslation(s * (hw + 0.06f), belt + 0.06f, d.Cabin[0].X - 0.12f));
            // Lamps.
            slots[CarModel.HeadlightSlot].AddBox(new Vector3(s * d.HeadlightAt.X, d.HeadlightAt.Y, d.HeadlightAt.Z), d.LampSize);
            slots[CarModel.BrakeLightSlot].AddBox(new Vector3(s * d.TaillightAt.X, d.TaillightAt.Y, d.TaillightAt.Z), d.LampSize);
        }
        // The cylinder stands upright when generated, so it is laid along z first and moved
        // second. In the other order the rotation would swing the pipe's position about the body's
        // origin.
        foreach (var e in d.Exhausts)
            chrome.AddMesh(MeshGenerators.Cylinder(0.045f, 0.2f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(e));

        AddInterior(d, slots[CarModel.InteriorSlot]);
        foreach (var extra in d.Extras) AddExtra(d, extra, slots, front, rear);

        return Merge(slots, d.Id + "Body");
    }

    /// <summary>
    /// Joins the slot builders into one mesh, with sub-mesh i holding slot i.
    /// </summary>
    private static MeshData Merge(MeshBuilder[] slots, string name)
    {
        var all = new MeshBuilder();
        for (int i = 0; i < slots.Length; i++)
        {
            // Advances between slots even when one is empty. Skipping empty ones would shift every
            // later sub-mesh onto the wrong material.
            if (i > 0) all.NextSubMesh();
            all.AddMesh(slots[i].Build("Slot"), Matrix4x4.Identity);
        }
        return all.Build(name);
    }

    /// <summary>The side outline: the design's top line, then the underside from tail to nose with both wheel arches.</summary>
    internal static Vector2[] SideOutline(CarDesign d)
    {
        var points = new List<Vector2>(d.TopLine);
        float rearEnd = d.TopLine[^1].X, frontEnd = d.TopLine[0].X;
        // The lower corners sit 4 cm inside the ends of the top line, so tail and nose tuck in
        // towards the sill. Tail, rear arch, front arch, nose is the order that carries on from
        // the top line's end; swapping the arches would make the outline cross itself.
        points.Add(new Vector2(rearEnd + 0.04f, d.SillHeight));
        AddArch(points, d.RearAxleZ, d);
        AddArch(points, d.FrontAxleZ, d);
        points.Add(new Vector2(frontEnd - 0.04f, d.SillHeight));
        return points.ToArray();
    }

    /// <summary>
    /// Appends one arch as points on a circle about the wheel centre, beginning and ending at sill
    /// height so that it joins the straight underside.
    /// </summary>
    private static void AddArch(List<Vector2> points, float z, CarDesign d)
    {
        float r = d.ArchRadius;
        // Angle at which the circle crosses the sill. A sill at 0.55 with a 0.42 radius gives
        // asin(0.5), 30°, so the arch runs from 150° to 30°; a sill below the wheel centre gives a
        // negative angle and more than a half circle. The clamp keeps asin from returning NaN when
        // the sill lies beyond the circle.
        float start = MathF.Asin(Math.Clamp((d.SillHeight - WheelCentreY) / r, -1f, 1f));
        // From the back of the arch over the top to its front: the underside runs towards +z.
        const int Steps = 8;
        // Both ends are included, so eight steps give nine points.
        for (int i = 0; i <= Steps; i++)
        {
            float a = MathF.PI - start - (MathF.PI - 2f * start) * i / Steps;
            points.Add(new Vector2(z + r * MathF.Cos(a), WheelCentreY + r * MathF.Sin(a)));
        }
    }

    /// <summary>Height of the body's top line under the windscreen base (where the doors' windows start).</summary>
    internal static float BeltHeight(CarDesign d) => d.Cabin[0].Y;

    private static void AddGlasshouse(CarDesign d, MeshBuilder paint, MeshBuilder glass)
    {
        // The glass is narrower than the body by the inset; roof and side pillars then stand 1.2
        // cm outside it, so paint and glass don't share a plane.
        float cw = d.Width - d.CabinInset;
        glass.AddMesh(MeshGenerators.Extrude(d.Cabin, cw, d.Id + "Cabin"), ModelGeometry.SideToCar);
        var c = d.Cabin;
        float hx = cw * 0.5f + 0.012f;
        // Roof panel, a little proud of the glass.
        Span<Vector3> roof =
        [
            new(-hx, c[1].Y - 0.01f, c[1].X - 0.04f), new(hx, c[1].Y - 0.01f, c[1].X - 0.04f), new(hx, c[2].Y - 0.01f, c[2].X + 0.04f), new(-hx, c[2].Y - 0.01f, c[2].X + 0.04f),
            new(-hx + 0.02f, c[1].Y + 0.035f, c[1].X - 0.06f), new(hx - 0.02f, c[1].Y + 0.035f, c[1].X - 0.06f), new(hx - 0.02f, c[2].Y + 0.035f, c[2].X + 0.06f), new(-hx + 0.02f, c[2].Y + 0.035f, c[2].X + 0.06f),
        ];
        // The corners are the lower face, then the upper face in the same order. The upper one is
        // 2 cm smaller on each edge, which bevels the roof's rim.
        paint.AddBlock(roof);
        foreach (float s in new[] { -1f, 1f })
        {
            // A, B and C pillars over the glass's sides.
            Pillar(paint, s * hx, c[0], c[1], 0.07f);
            Pillar(paint, s * hx, c[2], c[3], 0.12f);
            // The B pillar stands halfway along the roof, leans back 4 cm from base to top and
            // ends at the mean of the two roof heights.
            float bz = (c[1].X + c[2].X) * 0.5f;
            Pillar(paint, s * hx, new Vector2(bz + 0.02f, c[0].Y), new Vector2(bz - 0.02f, (c[1].Y + c[2].Y) * 0.5f), 0.08f);
        }
        // Front pillars along the windscreen edges.
        foreach (float s in new[] { -1f, 1f }) Pillar(paint, s * (hx - 0.03f), c[0], c[1], 0.06f, across: true);
    }

    /// <summary>
    /// Adds a slanted bar between two (z, y) points on one side of the car. x must not be zero, as
    /// its sign decides which way is outward.
    /// </summary>
    private static void Pillar(MeshBuilder b, float x, Vector2 from, Vector2 to, float width, bool across = false)
    {
        // The perpendicular of the bar's direction, scaled to half its width, gives the two long
        // edges. The points must differ, or normalising yields NaN.
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X) * (width * 0.5f);
        float t = 0.02f;
        // The bar reaches 2 cm inward, or 6 cm for the windscreen edges, and 1 cm outward. Those
        // edge bars are placed 3 cm further in, so their outer face meets the side pillar's inner
        // face: with hx at 0.762 both lie at 0.742.
        float inner = x - MathF.Sign(x) * (across ? 0.06f : t);
        float outer = x + MathF.Sign(x) * t * 0.5f;
        Span<Vector3> c =
        [
            new(inner, from.Y - side.Y, from.X - side.X), new(inner, from.Y + side.Y, from.X + side.X), new(inner, to.Y + side.Y, to.X + side.X), new(inner, to.Y - side.Y, to.X - side.X),
            new(outer, from.Y - side.Y, from.X - side.X), new(outer, from.Y + side.Y, from.X + side.X), new(outer, to.Y + side.Y, to.X + side.X), new(outer, to.Y - side.Y, to.X - side.X),
        ];
        b.AddBlock(c);
    }

    private static void AddInterior(CarDesign d, MeshBuilder b)
    {
        var c = d.Cabin;
        float belt = BeltHeight(d);
        float floor = d.SillHeight + 0.12f;
        float seatZ = (c[1].X + c[2].X) * 0.5f - 0.1f;
        // Seat backs reach about two thirds of the way from the belt line to the roof, whatever the car's height.
        float roof = MathF.Min(c[1].Y, c[2].Y);
        float backTop = belt + (roof - belt) * 0.6f;
        // This is the top of the seat cushion, which spans 0.08 to 0.2 above the floor, so the
        // back rests on it without a gap.
        float backBottom = floor + 0.2f;
        // The steering wheel, dials and driver's camera in CarFittings use the same -0.38, so
        // moving the seats means moving those too.
        foreach (float x in new[] { -0.38f, 0.38f })
        {
            b.AddBox(new Vector3(x, floor + 0.14f, seatZ), new Vector3(0.46f, 0.12f, 0.5f));
            b.AddBox(new Vector3(x, (backTop + backBottom) * 0.5f, seatZ - 0.24f), new Vector3(0.44f, backTop - backBottom, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f));
        }
        // Dashboard under the windscreen and the console between the seats.
        b.AddBox(new Vector3(0f, belt - 0.06f, c[0].X - 0.22f), new Vector3(d.Width - d.CabinInset - 0.06f, 0.2f, 0.34f));
        b.AddBox(new Vector3(0f, floor + 0.12f, seatZ + 0.35f), new Vector3(0.2f, 0.22f, 0.7f));
        b.AddBox(new Vector3(0f, floor, (c[0].X + c[3].X) * 0.5f), new Vector3(d.Width - d.CabinInset - 0.04f, 0.04f, c[0].X - c[3].X));
    }

    /// <summary>
    /// Adds one extra to the slots of either level. A value without a case, such as None, adds
    /// nothing.
    /// </summary>
    private static void AddExtra(CarDesign d, BodyExtra extra, MeshBuilder[] slots, float front, float rear)
    {
        var paint = slots[CarModel.PaintSlot];
        var trim = slots[CarModel.TrimSlot];
        var c = d.Cabin;
        float hw = d.Width * 0.5f;
        switch (extra)
        {
            case BodyExtra.HatchSpoiler:
                // The negative angle drops the spoiler's rear edge below its front one.
                paint.AddBox(new Vector3(0f, c[2].Y + 0.02f, c[2].X - 0.12f), new Vector3(d.Width - d.CabinInset, 0.04f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
                break;
            case BodyExtra.DuckTail:
            {
                // Takes the highest deck point in the last half metre. The tail point itself
                // passes the filter, so Max has at least one value.
                float y = d.TopLine.Where(p => p.X < rear + 0.5f).Max(p => p.Y);
                Span<Vector3> lip =
                [
                    new(-hw + 0.04f, y - 0.02f, rear + 0.45f), new(hw - 0.04f, y - 0.02f, rear + 0.45f), new(hw - 0.04f, y - 0.02f, rear + 0.1f), new(-hw + 0.04f, y - 0.02f, rear + 0.1f),
                    new(-hw + 0.04f, y + 0.0f, rear + 0.45f), new(hw - 0.04f, y + 0.0f, rear + 0.45f), new(hw - 0.04f, y + 0.08f, rear + 0.1f), new(-hw + 0.04f, y + 0.08f, rear + 0.1f),
                ];
                paint.AddBlock(lip);
                break;
            }
            case BodyExtra.HoodScoop:
            {
                // No outline point may lie between the windscreen base and 0.3 m behind the nose;
                // Max would throw on that empty sequence, so the belt height stands in.
                float y = d.TopLine.Where(p => p.X > c[0].X && p.X < front - 0.3f).DefaultIfEmpty(new Vector2(0f, c[0].Y)).Max(p => p.Y);
                float zc = (c[0].X + front) * 0.5f;
                Span<Vector3> scoop =
                [
                    new(-0.3f, y - 0.02f, zc + 0.45f), new(0.3f, y - 0.02f, zc + 0.45f), new(0.3f, y - 0.02f, zc - 0.4f), new(-0.3f, y - 0.02f, zc - 0.4f),
                    new(-0.26f, y + 0.01f, zc + 0.45f), new(0.26f, y + 0.01f, zc + 0.45f), new(0.26f, y + 0.12f, zc - 0.3f), new(-0.26f, y + 0.12f, zc - 0.3f),
                ];
                paint.AddBlock(scoop);
                // The scoop's dark mouth. The slope is about 4.7 cm high here and the strip
                // reaches 9 cm, so its upper part shows.
                trim.AddBox(new Vector3(0f, y + 0.06f, zc + 0.2f), new Vector3(0.44f, 0.06f, 0.02f));
                break;
            }
            case BodyExtra.PickupBed:
            {
                // The bed's heights are fixed in body space, not taken from the outline, so a
                // pickup's deck has to be drawn to suit them.
                float floorY = 0.92f, top = 1.22f;
                float bedFront = c[3].X - 0.04f, bedRear = rear + 0.02f;
                foreach (float s in new[] { -1f, 1f })
                    paint.AddBox(new Vector3(s * (hw - 0.04f), (floorY + top) * 0.5f, (bedFront + bedRear) * 0.5f), new Vector3(0.08f, top - floorY, bedFront - bedRear));
                paint.AddBox(new Vector3(0f, (floorY + top) * 0.5f, bedRear + 0.04f), new Vector3(d.Width - 0.02f, top - floorY, 0.08f));
                paint.AddBox(new Vector3(0f, (floorY + top) * 0.5f, bedFront - 0.03f), new Vector3(d.Width - 0.02f, top - floorY, 0.06f));
                trim.AddBox(new Vector3(0f, floorY + 0.01f, (bedFront + bedRear) * 0.5f), new Vector3(d.Width - 0.14f, 0.02f, bedFront - bedRear - 0.1f));
                // Five ribs from -0.6 to 0.6, sunk 5 mm into the floor panel so that no gap shows
                // beneath.
                for (int i = 0; i < 5; i++)
                    trim.AddBox(new Vector3(-0.6f + i * 0.3f, floorY + 0.03f, (bedFront + bedRear) * 0.5f), new Vector3(0.05f, 0.03f, bedFront - bedRear - 0.16f));
                break;
            }
            case BodyExtra.RoofLightBar:
                trim.AddBox(new Vector3(0f, c[1].Y + 0.1f, c[1].X - 0.12f), new Vector3(1.2f, 0.08f, 0.1f));
                // These lamps go into the headlight slot, so they share the headlights' material.
                foreach (float x in new[] { -0.42f, -0.14f, 0.14f, 0.42f })
                    slots[CarModel.HeadlightSlot].AddBox(new Vector3(x, c[1].Y + 0.1f, c[1].X - 0.06f), new Vector3(0.18f, 0.06f, 0.03f));
                foreach (float x in new[] { -0.5f, 0.5f })
                    trim.AddBox(new Vector3(x, c[1].Y + 0.05f, c[1].X - 0.12f), new Vector3(0.04f, 0.08f, 0.04f));
                break;
            case BodyExtra.BullBar:
                foreach (float x in new[] { -0.45f, 0.45f })
                    trim.AddMesh(MeshGenerators.Cylinder(0.035f, 0.62f, 8), Matrix4x4.CreateTranslation(x, d.SillHeight + 0.3f, front + 0.1f));
                trim.AddMesh(MeshGenerators.Cylinder(0.035f, 1.0f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, d.SillHeight + 0.58f, front + 0.12f));
                trim.AddMesh(MeshGenerators.Cylinder(0.03f, 1.2f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, d.SillHeight + 0.12f, front + 0.1f));
                break;
            case BodyExtra.RearWing:
            {
                float y = d.TopLine.Where(p => p.X < rear + 0.6f).Max(p => p.Y);
                foreach (float x in new[] { -0.55f, 0.55f })
                    trim.AddBox(new Vector3(x, y + 0.16f, rear + 0.3f), new Vector3(0.05f, 0.32f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f));
                paint.AddBox(new Vector3(0f, y + 0.33f, rear + 0.24f), new Vector3(d.Width - 0.12f, 0.04f, 0.34f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f));
                foreach (float x in new[] { -1f, 1f })
                    trim.AddBox(new Vector3(x * (hw - 0.08f), y + 0.3f, rear + 0.24f), new Vector3(0.02f, 0.14f, 0.38f));
                break;
            }
            case BodyExtra.SideIntakes:
                foreach (float s in new[] { -1f, 1f })
                {
                    // The intake spans z - 0.2 to z + 0.35, which leaves 15 cm of bodywork ahead
                    // of the rear arch.
                    float z = d.RearAxleZ + d.ArchRadius + 0.35f;
                    Span<Vector3> intake =
                    [
                        new(s * (hw + 0.005f), d.SillHeight + 0.12f, z + 0.35f), new(s * (hw + 0.005f), d.SillHeight + 0.12f, z - 0.2f),
                        new(s * (hw + 0.005f), d.SillHeight + 0.42f, z - 0.2f), new(s * (hw + 0.005f), d.SillHeight + 0.3f, z + 0.35f),
                        new(s * (hw - 0.05f), d.SillHeight + 0.14f, z + 0.3f), new(s * (hw - 0.05f), d.SillHeight + 0.14f, z - 0.18f),
                        new(s * (hw - 0.05f), d.SillHeight + 0.4f, z - 0.18f), new(s * (hw - 0.05f), d.SillHeight + 0.3f, z + 0.3f),
                    ];
                    trim.AddBlock(intake);
                }
                break;
        }
    }
}
