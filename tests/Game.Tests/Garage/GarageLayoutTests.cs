/*
 * Opens the garage on a range of screens by replaying button presses and checks that the
 * rectangles of the visible panels do not overlap. Each case is one string of paths joined by '|',
 * tapped in order on a fresh fixture; the empty string leaves the opening screen. Box measures the
 * panels that are then visible, and Overlap compares them pair by pair. A panel that is missing
 * from Panels is not checked, so a new one has to be listed there.
 */
using Engine.UI;

namespace Game.Tests.Garage;

/// <summary>Whatever garage screen is open, the panels on it never cover one another.</summary>
[Collection(SingletonCollection.Name)]
public class GarageLayoutTests
{
    // The garage's panels and free-standing buttons, and the cards of the customize panel.
    private static readonly string[] Panels =
    [
        "TopPanelImage", "CarDetailsPanel", "TuningPanel", "NextCarButton", "PreviousCarButton", "DriveButton", "ScrollView",
        "CustomizationNavigation", "CustomizePanel/MainMenu/BgImage", "CustomizePanel/PaintOptionsPanel/BgImage",
        "CustomizePanel/RimOptionsPanel/BgImage", "CustomizePanel/RideHeightPanel/BgImage", "CustomizePanel/TireWidthPanel/BgImage",
        "CustomizePanel/WheelSizePanel/BgImage", "CustomizePanel/DriveTypePanel/BgImage", "CustomizePanel/GlassOpacityPanel/BgImage",
    ];

    private const string Menu = "TuningPanel/CustomizeButton|CustomizePanel/MainMenu/BgImage/";

    [Theory]
    [InlineData("")]
    [InlineData("TuningPanel/CustomizeButton")]
    [InlineData(Menu + "PaintButton")]
    [InlineData(Menu + "RimsButton")]
    [InlineData(Menu + "RideHeightButton")]
    [InlineData(Menu + "TireWidthButton")]
    [InlineData(Menu + "WheelSizeButton")]
    [InlineData(Menu + "DriveTypeButton")]
    [InlineData(Menu + "GlassOpacityButton")]
    [InlineData(Menu + "PaintButton|CustomizePanel/PaintOptionsPanel/BgImage/BodyColorButton")]
    [InlineData(Menu + "RimsButton|CustomizePanel/RimOptionsPanel/BgImage/CustomizeRimsButton")]
    public void No_panel_covers_another(string presses)
    {
        using var garage = GarageFixture.Create(p =>
        {
            p.SetInt("Supercar_Purchased", 1);
            // The last two cases need these unlocks: a locked paint or rim button raises the
            // purchase window instead of opening the next screen.
            p.SetInt("Hatchback_BodyPaintUnlocked", 1);
            p.SetInt("Hatchback_RimCustomizationUnlocked", 1);
        });
        foreach (var press in presses.Split('|', StringSplitOptions.RemoveEmptyEntries)) garage.Tap(press);
        garage.Step(1);
        var shown = Panels.Where(garage.Visible).Select(p => (Path: p, Box: Box(garage, p))).ToArray();
        // Without this floor a screen with nothing visible would pass, since there would be no
        // pair to compare.
        Assert.True(shown.Length >= 3);
        for (int i = 0; i < shown.Length; i++)
        {
            for (int j = i + 1; j < shown.Length; j++)
                Assert.False(Overlap(shown[i].Box, shown[j].Box), $"{shown[i].Path} covers {shown[j].Path}");
        }
    }

    private static (float X0, float Y0, float X1, float Y1) Box(GarageFixture garage, string path)
    {
        // Corners 0 and 2 lie diagonally opposite, so these two are enough to span the rectangle.
        var c = garage.Ui(path).GetComponent<RectTransform>()!.GetWorldCorners();
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// The comparisons are strict, so panels that only share an edge pass: for x from 0 to 10 and
    /// from 10 to 20, the test 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
