using Engine.Core;
using Game.Controls;

namespace Game.Ads;

/// <summary>
/// The scripted player's demos, soaks and seeded replays run without interstitials and banners: an ad comes when the
/// service answers and is picked at random, and two runs of one seed must tell the same story line for line.
/// </summary>
public static class ScriptedPlay
{
    public static bool IsOn(World world) => world.GetSystem<Autopilot>() != null;
}
