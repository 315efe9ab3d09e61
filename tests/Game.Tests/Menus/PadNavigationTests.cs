/*
 * Opens screens and dialogs in a headless host and drives them with simulated device input. One
 * theory collects the widgets Tab can focus, then walks breadth-first from the widget the D-pad
 * enters on, comparing D-pad, arrow and stick at each step, and requires both sets to be equal.
 * The other compares a text snapshot of the game before and after B. The input helpers step the
 * host themselves, so the focus can be read as soon as they return. Most names come from the
 * layout test's table, so a screen added there is covered here too.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Game.Content.Scenes;
using Game.Garage;
using Game.Hosting;
using Game.Tests.Content;

namespace Game.Tests.Menus;

/// <summary>
/// Every screen and panel of the game with a pad alone, against the keyboard: the D-pad, the stick and the arrows
/// move the focus alike and reach every widget Tab reaches, and B goes back.
/// </summary>
[Collection(SingletonCollection.Name)]
public class PadNavigationTests
{
    // During a run the D-pad and the stick steer: a pad reaches the run's buttons through the pause window (Start).
    private static readonly HashSet<string> Driving = ["a run by day", "a run at night"];

    /// <summary>
    /// Up is +Y for the stick, so its vector has to agree with the arrow and the button beside it;
    /// a wrong sign would show up as a difference in the focus walk.
    /// </summary>
    private static readonly (Vector2 Way, Key Arrow, GamepadButton Pad)[] Directions =
    [
        (Vector2.UnitY, Key.Up, GamepadButton.DPadUp), (-Vector2.UnitY, Key.Down, GamepadButton.DPadDown),
        (-Vector2.UnitX, Key.Left, GamepadButton.DPadLeft), (Vector2.UnitX, Key.Right, GamepadButton.DPadRight),
    ];

    // The windows a screen opens over itself, beside the screens of the layout test.
    private static readonly Dictionary<string, (string Screen, Action Open)> Dialogs = new()
    {
        ["message box"] = ("garage", () => GarageManager.ins!.showMessageBox("You own every car.")),
        ["purchase window"] = ("showroom", () => CarHolderManager.ins!.OnPurchaseCarButtonClicked()),
        ["a paid colour's purchase window"] = ("paint", () => CarHolderManager.ins!.OnRimPaintButtonClicked()),
    };

    // What a second copy of the game shows, a scene of its own.
    private const string SecondCopy = "second copy's notice";

    /// <summary>
    /// Open resolves these names in a fixed order, the second copy, then Dialogs, then the layout
    /// test's screens, so a name used twice would hide the later one.
    /// </summary>
    public static TheoryData<string> EveryScreen() => new(ScreenLayoutTests.Screens.Keys.Concat(Dialogs.Keys).Append(SecondCopy));

    private static HeadlessHost Open(string screen)
    {
        if (screen == SecondCopy)
        {
            // The scene is registered before the host is built on the registry, so that Load can
            // find it by name.
            var registry = GameScenes.CreateRegistry();
            AlreadyRunningScene.Register(registry, "/home/player/.local/share/CarGame");
            var notice = new HeadlessHost(scenes: registry);
            notice.Load(AlreadyRunningScene.Name);
            notice.Step(30);
            return notice;
        }
        if (!Dialogs.TryGetValue(screen, out var dialog)) return ScreenLayoutTests.Open(screen, 1280, 720);
        var host = ScreenLayoutTests.Open(dialog.Screen, 1280, 720);
        try
        {
            dialog.Open();
            host.Step(90);
            // Without this check a window that failed to open would go unnoticed, and the tests
            // would judge the screen beneath it.
            Assert.True(host.World.GetSystem<UiSystem>()!.TopModal is { IsOpen: true }, $"{screen}: no window opened");
            return host;
        }
        catch
        {
            // On a failure the caller never receives the host and cannot dispose it, so it is done
            // here before the exception goes on.
            host.Dispose();
            throw;
        }
    }

    private static InputDeviceState Device(HeadlessHost host) => host.World.GetSystem<InputSystem>()!.Device;

    /// <summary>
    /// Down for one frame and up for the next, so two presses of the same key in a row count as two
    /// and not as one long hold.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        Device(host).SetKey(key, true);
        host.Step(1);
        Device(host).SetKey(key, false);
        host.Step(1);
    }

    private static void Press(HeadlessHost host, GamepadButton button)
    {
        // Nothing here clears this flag again, so arrow presses that follow in the same host run
        // with a pad connected.
        Device(host).GamepadConnected = true;
        Device(host).SetGamepadButton(button, true);
        host.Step(1);
        Device(host).SetGamepadButton(button, false);
        host.Step(1);
    }

    private static void Push(HeadlessHost host, Vector2 stick)
    {
        Device(host).GamepadConnected = true;
        Device(host).GamepadStick = stick;
        host.Step(1);
        // A frame with the stick centred ends the push, so the next one starts from rest.
        Device(host).GamepadStick = Vector2.Zero;
        host.Step(1);
    }

    private static string PathOf(Selectable? s)
    {
        if (s == null) return "nothing";
        var names = new List<string>();
        // Climbs from the widget to its root, hence the reversal: Button, Panel, Canvas becomes
        // "Canvas/Panel/Button".
        for (var o = s.SceneObject; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void The_pad_moves_the_focus_as_the_arrows_do_and_reaches_every_widget_Tab_reaches(string screen)
    {
        using var host = Open(screen);
        var ui = host.World.GetSystem<UiSystem>()!;
        var tabbed = new HashSet<Selectable>();
        // The first press happens whatever has the focus; each later pass records the widget the
        // last press focused and stops when there is none or it was seen before. Three widgets in
        // a ring take four presses. The limit of 200 ends a ring that never closes.
        for (int i = 0; i < 200 && (i == 0 || ui.Focused is { } f && tabbed.Add(f)); i++) Press(host, Key.Tab);
        Assert.NotEmpty(tabbed);

        // Dropping the focus makes the D-pad find its own way in, instead of going on from where
        // Tab stopped.
        ui.SetFocus(null, visible: false);
        Press(host, GamepadButton.DPadDown);
        if (Driving.Contains(screen))
        {
            Assert.Null(ui.Focused);
            return;
        }
        var entry = ui.Focused ?? throw new InvalidOperationException($"{screen}: the D-pad shows no focus.");
        var reached = new HashSet<Selectable> { entry };
        var queue = new Queue<Selectable>([entry]);
        var differences = new List<string>();
        var lists = host.World.FindComponents<ScrollView>();
        // The queue holds widgets whose moves are still untried. A widget is queued only when it
        // is new to the reached set, so the walk ends even where the focus runs in circles.
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var (way, arrow, pad) in Directions)
            {
                // Each of the three starts from the same screen: a move into a list scrolls it.
                ui.SetFocus(from);
                var scrolled = lists.Select(l => l.NormalizedPosition).ToArray();
                void From()
                {
                    // Velocity is cleared as well, or a list still gliding would drift from the
                    // restored position during the next press.
                    for (int i = 0; i < lists.Count; i++) (lists[i].NormalizedPosition, lists[i].Velocity) = (scrolled[i], Vector2.Zero);
                    ui.SetFocus(from);
                }
                Press(host, pad);
                var byPad = ui.Focused;
                From();
                Press(host, arrow);
                var byArrow = ui.Focused;
                From();
                Push(host, way);
                var byStick = ui.Focused;
                // Differences are gathered and asserted after the walk, so one failure lists them
                // all.
                if (byPad != byArrow || byPad != byStick)
                    differences.Add($"{arrow} from {PathOf(from)}: D-pad {PathOf(byPad)}, arrow {PathOf(byArrow)}, stick {PathOf(byStick)}");
                if (byPad != null && reached.Add(byPad)) queue.Enqueue(byPad);
            }
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.True(tabbed.SetEquals(reached),
            $"Tab only: {string.Join(", ", tabbed.Except(reached).Select(PathOf))}; pad only: {string.Join(", ", reached.Except(tabbed).Select(PathOf))}");
    }

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void B_goes_back_on_every_screen(string screen)
    {
        using var host = Open(screen);
        var world = host.World;
        // Going back may show in any of these parts: a closed window leaves the bracketed list, a
        // new scene changes the name, and a resumed game or a quit changes the end.
        string State() => $"{world.Scenes.CurrentName} [{string.Join(", ", world.FindComponents<ModalPanel>().Where(m => m.IsOpen).Select(m => m.SceneObject.Name))}] "
                          + $"time {world.Time.TimeScale} quit {world.QuitRequested}";
        string before = State();
        Press(host, GamepadButton.B);
        host.Step(30);
        // A crashed run's window waits for a choice: back is none of them (a press meant for the pause would throw away the Continue).
        if (screen == "a run's end") Assert.Equal(before, State());
        else Assert.NotEqual(before, State());
    }
}
