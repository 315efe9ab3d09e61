using Engine.Core;
using Engine.UI;
using Game.Ads;

namespace Game.Content.Ui;

/// <summary>The settings switch "Remove ads", which writes "RemoveAds"; one call places it on a screen.</summary>
internal static class RemoveAdsSwitchUi
{
    public const string Name = "RemoveAdsSwitch";

    public static Toggle Build(World world, SceneObject parent, UiStyle style)
    {
        var toggle = UiFactory.CreateSwitch(Name, parent, "Remove ads", RemoveAdsSetting.IsOn(world), style);
        toggle.ValueChanged.AddListener(on => RemoveAdsSetting.Set(world, on));
        return toggle;
    }
}
