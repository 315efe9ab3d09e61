/*
 * Checks that the stored camera settings change only what the player sees, and that the chosen
 * view carries over to the next run. Drive plays the same ten seconds under given settings and
 * returns what the test compares: the final field of view, the largest shake and a hash of the
 * physics state. The other test opens two levels in turn on one store file.
 */
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Cameras;
using Game.Controls;

namespace Game.Tests.Cameras;

[Collection(SingletonCollection.Name)]
public sealed class CameraSettingsTests
{
    private static (float FieldOfView, float Shake, ulong Hash) Drive(int offset, int shake)
    {
        using var level = LevelFixture.Create(prefs: p =>
        {
            CameraKeys.FieldOfViewOffset.Write(p, offset);
            CameraKeys.CameraShake.Write(p, shake);
        });
        MobileInput.ins!.OnGasInputClicked();
        // The largest offset of the whole run is kept, since the shake may happen to pass near
        // zero on the last frame.
        float shook = 0f;
        var pivot = RaceCamera.ins!.pivot!.Transform;
        for (int i = 0; i < 600; i++)
        {
            level.Step(1);
            shook = MathF.Max(shook, pivot.LocalPosition.Length());
        }
        var camera = RaceCamera.ins!.GetComponentInChildren<Camera>()!;
        return (camera.FieldOfView, shook, level.World.GetSystem<PhysicsWorld>()!.StateHash());
    }

    [Fact]
    public void The_field_of_view_offset_widens_the_view_and_the_shake_switch_stills_it_without_changing_the_run()
    {
        var plain = Drive(0, 1);
        var wide = Drive(12, 1);
        var still = Drive(0, 0);
        Assert.Equal(plain.FieldOfView + 12f, wide.FieldOfView, 1);
        Assert.True(plain.Shake > 1e-4f);
        Assert.Equal(0f, still.Shake);
        // The shake's random draws happen either way: the same seed drives the same run.
        Assert.Equal(plain.Hash, still.Hash);
        // The view also widens with speed, so an exact difference of 12 between two runs makes
        // sense only if both drove identically.
        Assert.Equal(plain.Hash, wide.Hash);
    }

    [Fact]
    public void The_next_run_starts_in_the_view_the_last_one_ended_in()
    {
        var path = Path.Combine(Path.GetTempPath(), "cargame-view-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var first = LevelFixture.Create(storePath: path))
            {
                first.Input.Device.SetKey(Key.C, true);
                first.Step(1);
                Assert.Equal(1, RaceCamera.ins!.cameraSwitchCount);
                // The save must reach the file before the second level opens it, so the test waits
                // for it, three seconds at most.
                first.World.Prefs.WaitUntilSaved(TimeSpan.FromSeconds(3));
            }
            using var second = LevelFixture.Create(storePath: path);
            Assert.Equal(1, RaceCamera.ins!.cameraSwitchCount);
        }
        finally
        {
            // The wildcard also removes side files whose names begin with the store's name. The
            // second level is disposed on leaving the try block, before this runs.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }
}
