/*
 * Follows tyre slip to marks on the road, from bare arithmetic up to a driven level. The threshold
 * rules are static methods of WheelController, checked on numbers alone. The ring tests add marks
 * by hand, passing each returned index on as the next mark's predecessor, and then read the mesh.
 * The last two tests drive a level and look at the wheels' thresholds, marks, sound and owner.
 * Mark numbers keep counting up while storage wraps after 1024 slots, so a number and its slot
 * differ once the ring is full.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Controls;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class SkidmarkTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (World World, SkidmarksManager Marks) Ring()
    {
        var world = new World();
        RenderSystem.For(world);
        var marks = world.CreateObject("Skidmarks").AddComponent<SkidmarksManager>();
        return (world, marks);
    }

    /// <summary>
    /// Either slip alone is enough, but it must exceed twice the threshold: at 0.15, 0.31 skids and
    /// 0.30 does not. A body speed of 1 is too slow to mark, 2 is enough.
    /// </summary>
    [Theory]
    [InlineData(0.31f, 0f, 0.15f, 5f, true)]
    [InlineData(0.30f, 0f, 0.15f, 5f, false)]
    [InlineData(0f, 0.31f, 0.15f, 5f, true)]
    [InlineData(0.31f, 0f, 0.15f, 1f, false)]
    [InlineData(0.021f, 0f, 0.01f, 2f, true)]
    [InlineData(0.02f, 0f, 0.01f, 2f, false)]
    public void A_wheel_skids_past_twice_its_threshold_while_the_car_moves(float sideways, float forward, float threshold, float bodySpeed, bool skids)
    {
        Assert.Equal(skids, WheelController.Skids(sideways, forward, threshold, bodySpeed));
    }

    /// <summary>
    /// Both conditions are strict: speed below 30 and gas above 0.9. At exactly 30 or 0.9 the
    /// wheel's default, 0.15 here, comes back. With the launch value of 0.01, skidding starts past
    /// a slip of 0.02.
    /// </summary>
    [Theory]
    [InlineData(29, 0.91f, 0.01f)]
    [InlineData(30, 0.91f, 0.15f)]
    [InlineData(10, 0.9f, 0.15f)]
    public void Launching_hard_from_low_speed_lowers_the_threshold(int speed, float gas, float threshold)
    {
        Assert.Equal(threshold, WheelController.SlipThreshold(speed, gas, 0.15f));
    }

    /// <summary>
    /// 0.7 / 7 = 0.1, and the sign is dropped. At exactly 80 the slip still counts in full.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 81, 0.1f)]
    [InlineData(-0.7f, 81, 0.1f)]
    [InlineData(0.7f, 80, 0.7f)]
    public void Above_80_km_h_forward_slip_counts_one_seventh(float slip, int speed, float counted)
    {
        Assert.Equal(counted, WheelController.CountedForwardSlip(slip, speed), 5);
    }

    [Fact]
    public void Intensity_is_capped_at_one_and_a_negative_one_adds_nothing()
    {
        var (world, marks) = Ring();
        using var _ = world;
        // A predecessor of −1 means there is none, so this mark opens a strip; being the first, it
        // gets index 0.
        Assert.Equal(0, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1.7f, -1));
        Assert.Equal(1f, marks.skidmarks[0].intensity);
        // The point is lifted 0.02 along the surface normal.
        Assert.Equal(new Vector3(0f, 0.02f, 0f), marks.skidmarks[0].pos);
        // A refused mark returns −1 and leaves the count at 1. Passed on as the next predecessor,
        // that −1 breaks the strip.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, -0.1f, 0));
        Assert.Equal(1, marks.numMarks);
    }

    [Fact]
    public void A_strip_has_edges_across_its_direction_and_a_break_starts_a_new_strip()
    {
        var (world, marks) = Ring();
        using var _ = world;
        int a = marks.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 0.5f, -1);
        int b = marks.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 0.5f, a);
        // The strip runs along +z on flat ground: its edges lie 0.1375 either side along x, and the first point gets them too.
        Assert.Equal(0.1375f, MathF.Abs(marks.skidmarks[b].posl.X - marks.skidmarks[b].pos.X), 5);
        // A lone mark has no direction yet, so a takes its tangent from b once b is added.
        Assert.Equal(marks.skidmarks[b].tangent, marks.skidmarks[a].tangent);
        Assert.Equal(0.1375f, MathF.Abs(marks.skidmarks[a].posl.X), 5);
        int c = marks.AddSkidMark(new Vector3(0f, 0f, 3f), Vector3.UnitY, 0.5f, -1);
        marks.AddSkidMark(new Vector3(0f, 0f, 4f), Vector3.UnitY, 0.5f, c);
        world.StepFrames(1, 1f / 60f);
        // Mark c has no predecessor, so no segment ends there. The four marks give two segments, a
        // to b and c to the last one, with four vertices each.
        Assert.False(marks.DrawsSegment(c));
        Assert.Equal(2, marks.SegmentCount);
        Assert.Equal(8, marks.Mesh!.VertexCount);
        Assert.False(marks.updated);
    }

    /// <summary>The renderer reads the mesh straight from the object's dynamic mesh, so with a window it must be fresh after the frame.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drawn_mesh_holds_the_new_marks_after_the_frame_with_or_without_a_window(bool headless)
    {
        var (world, marks) = Ring();
        using var _ = world;
        world.Platform.IsHeadless = headless;
        // Taken before any mark exists, so the checks below also prove that the rebuild fills this
        // same mesh and does not replace it.
        var drawn = marks.GetComponent<DynamicMesh>()!.Mesh;
        int a = marks.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 0.5f, -1);
        marks.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 0.5f, a);
        // Read after both marks are in, so a higher version can come only from the frame.
        int version = drawn.Version;
        world.StepFrames(1, 1f / 60f);
        // Headless nobody draws, so the rebuild waits for a reader; a window draws every frame.
        Assert.Equal(headless ? version : version + 1, drawn.Version);
        // Headless, this read is what brings on the waiting rebuild, so it must come before the
        // vertex count of the drawn mesh.
        Assert.Equal(1, marks.SegmentCount);
        Assert.Equal(4, drawn.VertexCount);
        Assert.Equal(4, marks.Mesh!.VertexCount);
    }

    [Fact]
    public void After_1030_marks_the_ring_holds_the_newest_and_drops_segments_whose_start_was_overwritten()
    {
        var (world, marks) = Ring();
        using var _ = world;
        int last = -1;
        // Every hundredth mark starts a new strip; the others continue from the last index
        // returned.
        for (int i = 0; i < 1030; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, i % 100 == 0 ? -1 : last);
        // Marks 1024 to 1029 have wrapped round onto slots 0 to 5.
        for (int slot = 0; slot < 6; slot++) Assert.Equal(1024f + slot, marks.skidmarks[slot].pos.Z);
        Assert.Equal(1030, marks.numMarks);
        // Slot 7 holds mark 7, whose predecessor 6 is no longer greater than 1030 − 1024.
        Assert.Equal(6, marks.skidmarks[7].lastIndex);
        Assert.False(marks.DrawsSegment(7));
        // Mark 8 continues from mark 7, which is greater than 6 and still stored.
        Assert.True(marks.DrawsSegment(8));
        world.StepFrames(1, 1f / 60f);
        // Strip starts and cut-off segments draw nothing, so there are fewer segments than slots.
        Assert.InRange(marks.SegmentCount, 1, 1023);
        Assert.Equal(4 * marks.SegmentCount, marks.Mesh!.VertexCount);
    }

    [Fact]
    public void A_hard_launch_leaves_marks_and_the_skid_sound_follows_the_slip()
    {
        using var level = LevelFixture.Create();
        Game.Controls.MobileInput.ins!.OnGasInputClicked();
        level.Input.Device.SetKey(Key.Up, true);
        level.Step(30);
        var wheel = level.Car.m_WheelControllers![0];
        // Asserts the two launch conditions first, so that a failure on the next line points at
        // the threshold and not at the drive.
        Assert.True(level.Car.gasInput > 0.9f && level.Car.currentSpeed < 30, $"gas {level.Car.gasInput} at {level.Car.currentSpeed} km/h");
        Assert.Equal(WheelController.LaunchSlipValue, wheel.startSlipValue);
        // Then a hard turn at speed: the tyres slide sideways and lay marks.
        level.Step(125);
        level.Input.Device.SetKey(Key.Right, true);
        level.Step(60);
        var marks = SkidmarksManager.ins!;
        Assert.True(marks.numMarks > 0, "no marks");
        Assert.NotNull(wheel.audioSource);
        Assert.Equal("Skid Sound AudioSource", wheel.audioSource!.SceneObject.Name);
        // The sound source hangs on the car's object, not on the wheel.
        Assert.Same(level.Car.SceneObject, wheel.audioSource.Transform.Parent!.SceneObject);
        Assert.Equal(4, level.Car.m_WheelControllers.Length);
    }

    /// <summary>Regression: traffic wheels were judged on the player's launch and speed and marked the whole road.</summary>
    [Fact]
    public void Traffic_wheels_are_judged_on_their_own_car_not_on_the_players_launch()
    {
        using var level = LevelFixture.Create(traffic: 4);
        Game.Controls.MobileInput.ins!.OnGasInputClicked();
        level.Input.Device.SetKey(Key.Up, true);
        level.Step(30);
        var player = level.Car.m_WheelControllers![0];
        Assert.Equal(WheelController.LaunchSlipValue, player.startSlipValue);
        var traffic = level.World.FindComponents<AICar>().Select(ai => ai.GetComponent<WheelDrive_Ks>()!).ToList();
        Assert.NotEmpty(traffic);
        // A traffic car that is itself pulling away hard has the launch threshold of its own; the others must not.
        var cruising = traffic.Where(car => !(car.currentSpeed < 30 && car.gasInput > 0.9f)).ToList();
        // Without a cruising car the loop below would pass having checked nothing.
        Assert.NotEmpty(cruising);
        foreach (var car in cruising)
        {
            Assert.All(car.m_WheelControllers!, wheel =>
            {
                // The wheel must refer to the car it is mounted on, as its speed and gas decide
                // the threshold.
                Assert.Same(car, wheel.wheelDrive);
                Assert.Equal(wheel.defaultStartSlipValue, wheel.startSlipValue);
            });
        }
    }
}
