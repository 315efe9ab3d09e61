/*
 * Checks rebinding of driving keys, first on the settings screen and then in a running level. On
 * the screen a test asks it to wait for a key, lets a frame pass, presses one and compares the
 * stored binding, the message and the key labels. In a level the bindings are written to the
 * preferences before the level is created, and the tests watch speed, camera switches and the
 * pause menu. Levels rely on static `ins` fields, hence the shared collection.
 */
using Engine.Input;
using Engine.Storage;
using Game.Cameras;
using Game.Controls;
using Game.Run;
using Game.Settings;
using Game.Tests.Settings;

namespace Game.Tests.Controls;

[Collection(SingletonCollection.Name)]
public sealed class KeyBindingTests
{
    // A key serves one action; the menus keep theirs; only the pause action may have Esc.
    [Theory]
    [InlineData(DrivingAction.Throttle, 0, Key.A, "A is already bound to Steer left.")]
    [InlineData(DrivingAction.Pause, 1, Key.C, "C is already bound to Camera.")]
    [InlineData(DrivingAction.Camera, 1, Key.F3, "F3 belongs to the menus.")]
    [InlineData(DrivingAction.Brake, 0, Key.Tab, "Tab belongs to the menus.")]
    [InlineData(DrivingAction.SteerLeft, 0, Key.Enter, "Enter belongs to the menus.")]
    [InlineData(DrivingAction.SteerLeft, 0, Key.Left, null)]
    [InlineData(DrivingAction.Pause, 1, Key.P, null)]
    public void A_key_is_refused_when_another_action_or_the_menus_have_it(DrivingAction action, int slot, Key key, string? refusal)
    {
        using var s = SettingsFixture.Create();
        s.Screen.Open(SettingsScreen.Page.Controls);
        s.Screen.WaitForKey(action, slot);
        s.Step();
        s.Press(key);
        var stored = KeyBindings.Read(s.World.Prefs, action, slot);
        // A null refusal marks a key that must be accepted, including Left for Steer left, which
        // is its own action's key and so no conflict.
        if (refusal == null)
        {
            Assert.Equal(key, stored);
            Assert.True(s.Screen.IsOpen);
        }
        else
        {
            Assert.Equal(refusal, s.Screen.BindingMessage!.Value);
            // Works because no refused key in the table is the one its slot already holds.
            Assert.NotEqual(key, stored);
        }
        // Accepted or refused, one key press ends the wait.
        Assert.Null(s.Screen.WaitingForKey);
    }

    [Fact]
    public void Esc_cancels_the_wait_for_a_key_and_reset_brings_the_defaults_back()
    {
        using var s = SettingsFixture.Create();
        s.Screen.Open(SettingsScreen.Page.Controls);
        s.Control<Engine.UI.Button>("ControlsPage/BrakeKey").Clicked.Invoke();
        s.Step();
        Assert.Equal("…", s.Control<Engine.UI.Text>("ControlsPage/BrakeKey/Text").Value);
        s.Press(Key.Escape);
        // The wait uses up the Escape, so it does not also close the screen.
        Assert.True(s.Screen.IsOpen);
        Assert.Equal("↓", s.Control<Engine.UI.Text>("ControlsPage/BrakeKey/Text").Value);

        s.Screen.WaitForKey(DrivingAction.Brake, 0);
        s.Step();
        s.Press(Key.K);
        // Slot 0 alone changes; the second key, S, is kept.
        Assert.Equal(new KeyBinding(Key.K, Key.S), s.Input.DownKeys);
        s.Control<Engine.UI.Button>("ControlsPage/ResetKeysButton").Clicked.Invoke();
        Assert.Equal(new KeyBinding(Key.Down, Key.S), s.Input.DownKeys);
        Assert.Equal("Down", ControlKeys.BrakeKey.Read(s.World.Prefs));
        // Reset has to write its result out itself, without waiting for a later save.
        Assert.False(s.World.Prefs.HasUnflushedChanges);
    }

    // The car's speed after two seconds in Level1 with the key held (Key.None: nothing held).
    private static float SpeedWithHeld(Key key, Action<PreferenceStore>? prefs)
    {
        using var level = LevelFixture.Create(prefs: prefs, traffic: 0);
        // Half a second without keys before the measured two seconds, the same for each call, so
        // the speeds can be compared.
        level.Step(30);
        level.Input.Device.SetKey(key, true);
        level.Step(120);
        return level.Car.currentSpeedF;
    }

    [Fact]
    public void A_rebound_throttle_key_drives_the_car_and_the_old_key_no_longer_does()
    {
        static void Rebound(PreferenceStore p) => ControlKeys.ThrottleKey.Write(p, "I");
        // The car gains speed even with no key held, so a key's effect is measured against this
        // baseline and not against zero.
        float coasting = SpeedWithHeld(Key.None, Rebound);
        Assert.True(SpeedWithHeld(Key.I, Rebound) > coasting + 3f, "the new key adds throttle");
        // The old key must make no difference at all, to two decimals, not merely a smaller one.
        Assert.Equal(coasting, SpeedWithHeld(Key.Up, Rebound), 2);
        Assert.True(SpeedWithHeld(Key.Up, null) > coasting + 3f, "with the defaults the arrow drives");
    }

    [Fact]
    public void Rebound_camera_and_pause_keys_work_in_a_run_and_Esc_still_pauses()
    {
        using var level = LevelFixture.Create(prefs: p =>
        {
            ControlKeys.CameraKey.Write(p, "V");
            ControlKeys.PauseKey2.Write(p, "P");
        });
        level.Step(30);
        var rig = RaceCamera.ins!;
        // The frame with the key up lets the second P count as a new press, which closes the menu
        // again.
        void Press(Key key)
        {
            level.Input.Device.SetKey(key, true);
            level.Step(1);
            level.Input.Device.SetKey(key, false);
            level.Step(1);
        }
        Press(Key.C);
        // C, the default camera key, must be dead once V has replaced it.
        Assert.Equal(0, rig.cameraSwitchCount);
        Press(Key.V);
        Assert.NotEqual(0, rig.cameraSwitchCount);
        var pause = level.World.FindComponent<PauseMenu>()!;
        Press(Key.P);
        Assert.True(pause.IsPaused);
        Press(Key.P);
        Assert.False(pause.IsPaused);
        Press(Key.Escape);
        Assert.True(pause.IsPaused);
    }
}
