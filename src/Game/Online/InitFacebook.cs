using Engine.Core;

namespace Game.Online;

/// <summary>For scenes that only need the social network's client initialised: initialise it and activate the app.</summary>
public sealed class InitFacebook : Behaviour
{
    protected override void OnCreate()
    {
        if (SocialNetworkClient.Of(World) is not { } social) return;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(() => { if (social.IsInitialized) social.ActivateApp(); });
    }
}
