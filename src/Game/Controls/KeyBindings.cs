using Engine.Core;
using Engine.Input;
using Engine.Storage;

namespace Game.Controls;

/// <summary>
/// The keys of the driving actions, two for each (the second may be none), read from <see cref="ControlKeys"/> and handed
/// to the input system, whose axes and camera key the car and the cameras read. A key serves one action at most;
/// Esc, Tab, Enter, F3 and F12 belong to the menus, the overlay and the screenshot, so only the pause action may take
/// Esc. A stored key this game does not know reads as the action's default, with one warning.
/// </summary>
public static class KeyBindings
{
    /// <summary>The keys nothing but the menus may use (Esc: only the pause action, whose default it is).</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.Tab, Key.Enter, Key.F3, Key.F12];

    private static readonly DrivingAction[] Actions = Enum.GetValues<DrivingAction>();

    public static IReadOnlyList<DrivingAction> All => Actions;

    /// <summary>The saved key of an action's first (slot 0) or second (slot 1) binding.</summary>
    public static PreferenceKey<string> KeyOf(DrivingAction action, int slot) => (action, slot) switch
    {
        (DrivingAction.SteerLeft, 0) => ControlKeys.SteerLeftKey,
        (DrivingAction.SteerLeft, _) => ControlKeys.SteerLeftKey2,
        (DrivingAction.SteerRight, 0) => ControlKeys.SteerRightKey,
        (DrivingAction.SteerRight, _) => ControlKeys.SteerRightKey2,
        (DrivingAction.Throttle, 0) => ControlKeys.ThrottleKey,
        (DrivingAction.Throttle, _) => ControlKeys.ThrottleKey2,
        (DrivingAction.Brake, 0) => ControlKeys.BrakeKey,
        (DrivingAction.Brake, _) => ControlKeys.BrakeKey2,
        (DrivingAction.Camera, 0) => ControlKeys.CameraKey,
        (DrivingAction.Camera, _) => ControlKeys.CameraKey2,
        (DrivingAction.Pause, 0) => ControlKeys.PauseKey,
        _ => ControlKeys.PauseKey2,
    };

    public static string Label(DrivingAction action) => action switch
    {
        DrivingAction.SteerLeft => "Steer left",
        DrivingAction.SteerRight => "Steer right",
        DrivingAction.Throttle => "Throttle",
        DrivingAction.Brake => "Brake",
        DrivingAction.Camera => "Camera",
        _ => "Pause",
    };

    /// <summary>The action's key in a slot as saved; an unknown or unusable name reads as the slot's default (said once).</summary>
    public static Key Read(PreferenceStore store, DrivingAction action, int slot)
    {
        var key = KeyOf(action, slot);
        string stored = key.Read(store);
        if (TryParse(stored, out var parsed) && (parsed == Key.None ? slot == 1 : Allowed(action, parsed))) return parsed;
        store.ReportUnusable(key.Key, stored, key.Default);
        return Parse(key.Default);
    }

    public static KeyBinding Binding(PreferenceStore store, DrivingAction action) => new(Read(store, action, 0), Read(store, action, 1));

    /// <summary>Why the key cannot go to the action's slot, or null when it can (the binding it has now does not count).</summary>
    public static string? Refusal(PreferenceStore store, DrivingAction action, int slot, Key key)
    {
        if (key == Key.None) return slot == 0 ? "The first key of an action cannot be empty." : null;
        if (!Allowed(action, key)) return $"{KeyName(key)} belongs to the menus.";
        foreach (var other in Actions)
        {
            for (int s = 0; s < 2; s++)
            {
                if (other == action && s == slot) continue;
                if (Read(store, other, s) == key) return $"{KeyName(key)} is already bound to {Label(other)}.";
            }
        }
        return null;
    }

    /// <summary>Saves the key in the action's slot and flushes at once; false (and nothing saved) when it is refused.</summary>
    public static bool TryBind(World world, DrivingAction action, int slot, Key key, out string? refusal)
    {
        refusal = Refusal(world.Prefs, action, slot, key);
        if (refusal != null) return false;
        KeyOf(action, slot).Write(world.Prefs, key.ToString());
        world.Prefs.Flush();
        ApplyTo(world);
        return true;
    }

    public static void ResetToDefaults(World world)
    {
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                var key = KeyOf(action, slot);
                key.Write(world.Prefs, key.Default);
            }
        }
        world.Prefs.Flush();
        ApplyTo(world);
    }

    /// <summary>Hands the saved keys to the input system, whose axes the car steers and drives by.</summary>
    public static void ApplyTo(World world)
    {
        var input = world.GetSystem<InputSystem>();
        if (input == null) return;
        var store = world.Prefs;
        input.LeftKeys = Binding(store, DrivingAction.SteerLeft);
        input.RightKeys = Binding(store, DrivingAction.SteerRight);
        input.UpKeys = Binding(store, DrivingAction.Throttle);
        input.DownKeys = Binding(store, DrivingAction.Brake);
        input.CameraKeys = Binding(store, DrivingAction.Camera);
    }

    /// <summary>The keys that pause a run; Esc, the way back in every screen, pauses and resumes whatever they are.</summary>
    public static KeyBinding PauseKeys(World world) => Binding(world.Prefs, DrivingAction.Pause);

    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    private static bool Allowed(DrivingAction action, Key key) =>
        key == Key.Escape ? action == DrivingAction.Pause : Array.IndexOf(Reserved, key) < 0;

    private static bool TryParse(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);

    private static Key Parse(string name) => TryParse(name, out var key) ? key : Key.None;
}
