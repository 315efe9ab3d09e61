using Engine.Core;

namespace Game.Menus;

/// <summary>
/// The pages outside the game that its buttons lead to: the store page where players rate the game and the game's page
/// on the social network. Settings of a build, none by default; a button whose page is not set stays hidden. The
/// executable sets them from --store-link and --social-link.
/// </summary>
public sealed class GameLinks : WorldSystem
{
    public GameLinks(string storePage = "", string socialPage = "")
    {
        StorePage = Checked(storePage, nameof(storePage));
        SocialPage = Checked(socialPage, nameof(socialPage));
    }

    public string StorePage { get; }
    public string SocialPage { get; }

    /// <summary>The store page of a world's build; empty when none is set (also in a world without the system).</summary>
    public static string StorePageOf(World world) => world.GetSystem<GameLinks>()?.StorePage ?? "";

    /// <summary>The social-network page of a world's build; empty when none is set.</summary>
    public static string SocialPageOf(World world) => world.GetSystem<GameLinks>()?.SocialPage ?? "";

    /// <summary>Only web pages: a link is handed to the desktop's opener, which would also start a program or open a file.</summary>
    public static bool IsWebPage(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string Checked(string link, string name)
    {
        ArgumentNullException.ThrowIfNull(link, name);
        if (link.Length > 0 && !IsWebPage(link)) throw new ArgumentException($"'{link}' is not a web page (http or https).", name);
        return link;
    }
}
