using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Garage;

namespace Game.Run;

/// <summary>
/// With the scripted player, keeps a demo or a soak going: after a crash it reads the level-end window for a moment
/// and then presses its restart button where it is on the screen, as a player's tap would, so the button's own
/// listeners restart the level. It presses only what a pointer there would hit: a covered or disabled button stays
/// unpressed. It survives scene loads (it is a world system).
/// </summary>
public sealed class RunRestarter : WorldSystem
{
    public const string RestartButtonPath = "CanvasGroup/Canvas/LevelEndWindow/Image/RestartButton";

    private readonly PointerEvent _tap = new();
    private double _windowSeenAt = double.NaN;

    /// <summary>Game seconds the level-end window stays up before the press: long enough to read it.</summary>
    public float ReadingSeconds { get; set; } = 1.5f;

    /// <summary>Restart presses so far, which is the number of runs that ended in a crash and were restarted.</summary>
    public int Restarts { get; private set; }

    protected override void OnSceneUnloaded() => _windowSeenAt = double.NaN;

    protected override void OnFrameBegin()
    {
        if (CarGameManager.ins?.gameState != CarGameManager.GameState.LevelFailed)
        {
            _windowSeenAt = double.NaN;
            return;
        }
        var button = World.Find(RestartButtonPath)?.GetComponent<Button>();
        if (button == null || !button.IsInteractable) return;
        double now = World.Time.GameTimePrecise;
        if (double.IsNaN(_windowSeenAt)) _windowSeenAt = now;
        if (now - _windowSeenAt < ReadingSeconds) return;
        if (!HitsButton(button)) return;

        Restarts++;
        int wallet = GarageManager.ins?.getCoins() ?? 0;
        World.Log.Info($"Run {Restarts.ToString(CultureInfo.InvariantCulture)} crashed with {wallet.ToString(CultureInfo.InvariantCulture)} coins in the wallet; pressing Restart.");
        _windowSeenAt = double.NaN;
        button.OnPointerClick(_tap);
    }

    // The top-most element under the button's centre must be the button (or its label): what a tap there would reach.
    private bool HitsButton(Button button)
    {
        var ui = World.GetSystem<UiSystem>();
        var rect = button.SceneObject.GetComponent<RectTransform>();
        if (ui == null || rect == null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = RectTransform.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        var hit = ui.Raycast(centre);
        return hit != null && hit.Transform.IsChildOf(button.Transform);
    }
}
