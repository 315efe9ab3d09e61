using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Garage;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The purchase confirmation window "PurchaseConfirmationImage": the question in its "Text", confirm (the purchase)
/// and cancel. It pops with a scale-up, so the window is a clear frame around its parts, and a shade far larger
/// than the screen dims the garage and keeps clicks off it at every size of the pop.
/// </summary>
internal static class PurchaseWindowUi
{
    // It fits every gap it opens in: right of the details panel and of the customize card, left of the upgrade panel;
    // the longest question still fits on one line.
    public const float Width = 484f;
    public const float Height = 300f;
    private static readonly Vector2 Offset = new(32f, -10f);

    public static void Build(SceneObject canvas, UiStyle style)
    {
        var frame = UiFactory.CreateImage(CarHolderManager.PurchaseWindow, canvas, Colour.Clear);
        frame.At(Centre, Offset, new Vector2(Width, Height));
        var w = frame.SceneObject;

        var shade = UiFactory.CreateImage("Shade", w, new Colour(0f, 0f, 0f, 0.5f));
        shade.At(Centre, Vector2.Zero, new Vector2(6000f, 6000f));

        var box = UiFactory.CreateImage("Box", w, style.Panel, 18f);
        box.OutlineWidth = 2f;
        box.OutlineColour = LevelCanvas.Gold.WithAlpha(0.55f);
        box.Fill();

        var heading = UiFactory.CreateText("Heading", w, "CONFIRM PURCHASE", 18, LevelCanvas.Gold, bold: true);
        heading.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(Width - 60f, 26f));
        UiFactory.CreateText("Text", w, "", 18, style.Text, bold: true)
            .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(Width - 16f, 36f));
        var price = CoinLabel.Build(w, style, "CoinImage", 40f, 34);
        price.At(Top, new Vector2(0.5f, 1f), new Vector2(-56f, -106f), new Vector2(40f, 40f));

        var confirm = UiFactory.CreateButton("ConfirmButton", w, "YES", style, primary: true);
        confirm.At(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-10f, 26f), new Vector2(170f, 54f)).Label(24);
        // Short of coins the step does nothing at all, so the button itself makes no sound.
        confirm.Clicked.AddListener(() => CarHolderManager.ins?.purchaseItem());
        var cancel = UiFactory.CreateButton("CancelButton", w, "NO", style);
        cancel.At(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(10f, 26f), new Vector2(170f, 54f)).Label(24);
        cancel.Clicked.AddListener(() => CarHolderManager.ins?.closePurchaseWindow());
        w.SetActive(false);
    }
}
