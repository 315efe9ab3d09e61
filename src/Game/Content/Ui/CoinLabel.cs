using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>A price at a glance: the gold coin with its child "Text" holding the amount just right of it.</summary>
internal static class CoinLabel
{
    public static Image Build(SceneObject parent, UiStyle style, string name, float coinSize, int fontSize)
    {
        var coin = UiFactory.CreateImage(name, parent, LevelCanvas.Gold, coinSize * 0.5f);
        coin.OutlineWidth = 2.5f;
        coin.OutlineColour = Colour.FromHex(0xC98A12);
        coin.RaycastTarget = false;
        UiFactory.CreateText("Mark", coin.SceneObject, "$", (int)(coinSize * 0.62f), Colour.FromHex(0x9A6508), bold: true).Fill();
        var amount = UiFactory.CreateText("Text", coin.SceneObject, "0", fontSize, style.Text, TextAlignment.MiddleLeft, bold: true);
        amount.At(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(140f, coinSize + 8f));
        return coin;
    }
}
