using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Content.Ui;
using Game.Menus;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Scenes;

/// <summary>
/// What a second copy of the game shows when another copy already plays on its data folder: one window with the
/// folder and a button that closes the game. It is not in the game's scene list; only that start loads it.
/// </summary>
public static class AlreadyRunningScene
{
    public const string Name = "AlreadyRunning";

    public static void Register(SceneRegistry registry, string dataFolder) =>
        registry.Add(Name, world => Build(world, dataFolder));

    public static void Build(World world, string dataFolder)
    {
        var notice = world.CreateObject("NoticeManager").AddComponent<AlreadyRunningNotice>();
        var style = MenuSkin.Style;
        var canvas = MenuSkin.Canvas(world);
        var backdrop = UiFactory.CreateImage("Backdrop", canvas, MenuSkin.ShadeColor.WithAlpha(1f), 0f);
        backdrop.RaycastTarget = false;
        backdrop.Fill();
        var window = MenuSkin.Panel("NoticeWindow", canvas, Centre, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 300f));
        var modal = window.AddComponent<ModalPanel>();

        var title = UiFactory.CreateText("Title", window, "ALREADY RUNNING", 34, style.Text, TextAlignment.MiddleCenter, bold: true);
        title.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(580f, 44f));
        var message = UiFactory.CreateText("Message", window,
            $"The game is already running with the data folder\n{dataFolder}\nClose it first, or start this copy with its own folder (--data-dir).",
            18, style.MutedText, TextAlignment.MiddleCenter);
        message.At(Centre, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(580f, 110f));

        var close = MenuSkin.BigButton("CloseButton", window, "Close", primary: true, fontSize: 24);
        close.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 56f));
        close.Clicked.AddListener(notice.Close);
        modal.FirstFocus = close;
    }
}
