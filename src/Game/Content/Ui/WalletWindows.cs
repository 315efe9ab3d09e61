using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Garage;

namespace Game.Content.Ui;

/// <summary>
/// The windows the wallet offers every scene that has one (garage and levels): the message box, the yes/no
/// confirmation dialog and the loading image, under the scene's canvas with the names the wallet looks for. The two
/// windows keep the keyboard focus while they are open.
/// </summary>
internal static class WalletWindows
{
    public static void BuildMessageBox(SceneObject canvas, GarageManager garage, UiStyle style)
    {
        var box = LevelCanvas.Window("MessageBoxImage", canvas, new Vector2(560f, 240f), style);
        box.AddComponent<ModalPanel>();
        UiFactory.CreateText("Text", box, "", 24, style.Text).Fill(30f, 80f, 30f, 30f);
        var ok = UiFactory.CreateButton("OkButton", box, "OK", style, primary: true);
        ok.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(160f, 50f));
        ok.Clicked.AddListener(garage.closeMessageBox);
    }

    public static void BuildConfirmationDialog(SceneObject canvas, UiStyle style)
    {
        var dialog = LevelCanvas.Window("ConfirmationDialog", canvas, new Vector2(560f, 250f), style);
        dialog.AddComponent<ModalPanel>();
        UiFactory.CreateText("Text", dialog, "", 24, style.Text).Fill(30f, 90f, 30f, 30f);
        UiFactory.CreateButton("YesButton", dialog, "Yes", style, primary: true)
            .At(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 26f), new Vector2(170f, 52f));
        UiFactory.CreateButton("NoButton", dialog, "No", style)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 26f), new Vector2(170f, 52f));
    }

    public static void BuildLoadingImage(SceneObject canvas, UiStyle style)
    {
        var loading = UiFactory.CreateImage("LoadingImage", canvas, new Colour(0.04f, 0.05f, 0.08f, 0.96f));
        loading.Fill();
        UiFactory.CreateText("Text", loading.SceneObject, "Loading…", 40, style.Text, bold: true).Fill();
    }
}
