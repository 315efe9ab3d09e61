using Engine.Core;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// "MyCarsButton" and "AllCarsButton" are the showroom's two tabs: the one whose view is open wears the accent, the
/// other the plain look, so the player always sees which cars they are browsing.
/// </summary>
public sealed class GalleryTabs : Behaviour
{
    public Button? OwnedTab;
    public Button? AllTab;
    public UiStyle Style = UiStyle.Default;

    private enum View { None, Owned, All }

    private View _shown = View.None;
    private bool _drawn;

    protected override void OnLateFrameStep()
    {
        var showroom = CarHolderManager.ins;
        var view = showroom == null ? View.None : showroom.bShowAllCars ? View.All : showroom.bShowOwnedCars ? View.Owned : View.None;
        if (_drawn && view == _shown) return;
        _shown = view;
        _drawn = true;
        Dress(OwnedTab, view == View.Owned);
        Dress(AllTab, view == View.All);
    }

    private void Dress(Button? tab, bool active)
    {
        if (tab == null) return;
        var image = tab.GetComponent<Image>();
        if (image != null)
        {
            image.Colour = active ? Style.Accent : Style.Surface;
            image.OutlineWidth = 1.5f;
            image.OutlineColour = active ? Style.Accent : Style.PanelOutline;
        }
        var label = tab.GetComponentInChildren<Text>();
        if (label != null) label.Colour = active ? Style.AccentText : Style.Text;
    }
}
