/*
 * Carries a player through a chain of callbacks, each started by the answer before it:
 * OnSocialLogin, OnBackendLogin, OnMe, then OnDisplayNameUpdated. OnMe sets isLoggedOnPlayFab, and
 * until then UpdateScore, LoadLeaderBoard and ShareWithFacebook only log and return. A leaderboard
 * load fans out in the same way: one backend answer lists the entries, each entry asks for its
 * friend's name, and each filled row asks for a picture. Panels and rows belong to a scene that
 * may be gone when an answer arrives, so they are checked for removal before use.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Online;

/// <summary>
/// The social login and the friends' leaderboard: logs the player in with the social network, signs the same player
/// into the game backend with its access token, sends the high score to the backend's statistic and fills the
/// leaderboard's rows ("Player (" + rank + ")" under "ScrollContent") with each friend's rank, name, score and picture.
/// Its object outlives scene loads, so a run's end can still send its score; the login state is in
/// <see cref="FacebookAndPlayFabInfo"/>. Failures are logged and end the flow at that step.
/// </summary>
public sealed class FacebookAndPlayFabFunctions : Behaviour
{
    public static readonly string[] DefaultPermissions = ["public_profile", "email", "user_friends"];

    /// <summary>The manager of the hub the player saw last (it survives into the levels); null before.</summary>
    public static FacebookAndPlayFabFunctions? Instance;

    /// <summary>
    /// The scene's panels, which this object can outlive. A reference may therefore point to a
    /// removed object without being null, so go through Alive or Show rather than test for null
    /// alone.
    /// </summary>
    public SceneObject? DialogLoggedIn;
    public SceneObject? DialogLoggedOut;
    public Text? DialogUsername;
    public SceneObject? DialogProfilePic;
    public SceneObject? Leaderboard;
    public SceneObject? ScrollScoreList;
    /// <summary>
    /// Filled by the answer to GetProfile; null until then, which is what WaitForName polls.
    /// </summary>
    public string? ProfileName;
    public Sprite? ProfilePic;
    /// <summary>
    /// A copy, so changing one manager's list leaves DefaultPermissions as it is.
    /// </summary>
    public List<string> permissions = [.. DefaultPermissions];
    /// <summary>
    /// The saved high score as read in OnStart. OnDisplayNameUpdated sends it once the login is
    /// complete; a score passed to UpdateScore does not change it.
    /// </summary>
    public int points;
    public string gameTitleId = "";
    public string nameLeaderboard = "";
    public string wellcomeMessage = "Hello";
    public string linkGame = "";
    public string gameTitle = "";
    public string message = "";
    public string gamePicture = "";
    public string? url;
    public string? urlImage;

    public const int LeaderboardSize = 25;
    /// <summary>
    /// Upper limit for a sprite's sides in PutPicture. The picture queries spell out the same 100
    /// in their text, so change them together.
    /// </summary>
    public const int PictureSize = 100;

    /// <summary>
    /// Handles of the running waits; DealWithFBMenus starts a new wait only when the earlier one is
    /// done.
    /// </summary>
    private Routine _nameWait;
    private Routine _pictureWait;

    /// <summary>The code and link of the last invite made, for the player to pass on; empty before.</summary>
    public string InviteCode { get; private set; } = "";
    public string InviteLink { get; private set; } = "";

    /// <summary>The address of the last shared post; empty before.</summary>
    public string SharedLink { get; private set; } = "";

    private SocialNetworkClient? Social => SocialNetworkClient.Of(World);
    private GameBackendClient? Backend => GameBackendClient.Of(World);

    protected override void OnCreate()
    {
        // The hub builds a manager each visit: the one kept from the last visit lost its panels with that scene.
        if (Instance != null && Instance != this && !Instance.SceneObject.IsRemoved) World.Remove(Instance.SceneObject);
        Instance = this;
        SceneObject.SurvivesSceneLoads = true;
        if (Social is not { } social) return;
        // The client can already be initialized from an earlier visit to the hub, and then only
        // the activation is repeated. Otherwise Init gets two callbacks: one activates the app if
        // initialization succeeded, the other sets the time scale to 0 when told the game is not
        // shown and back to 1 when it is.
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(() => { if (social.IsInitialized) social.ActivateApp(); }, shown => World.Time.TimeScale = shown ? 1f : 0f);
    }

    protected override void OnRemove()
    {
        // A newer manager may already have taken the place when this one is removed; clearing
        // without the check would drop the new one.
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        // Must come before any login: OnSocialLogin reads the title id back from the backend
        // client for its request.
        if (Backend is { } backend) backend.TitleId = gameTitleId;
        points = OnlineKeys.HighScore.Read(World.Prefs);
        // Logged in on the backend but no longer with the social network (the player logged out): the friends' names
        // and pictures would never come, so this counts as logged out and logs in again.
        if (FacebookAndPlayFabInfo.isLoggedOnPlayFab && Social?.IsLoggedIn == true)
        {
            DealWithFBMenus(true);
            GetProfile();
            UpdateScore(points);
            LoadLeaderBoard();
            return;
        }
        // Unlike the login button, this attempt does not pass askPlayer. The panels are set to
        // logged out even when there is no social client to try with.
        Social?.LogInWithReadPermissions(permissions, OnSocialLogin);
        Show(DialogLoggedOut, true);
        Show(DialogLoggedIn, false);
        Show(Leaderboard, false);
    }

    /// <summary>The login button.</summary>
    public void Login()
    {
        if (Social is not { } social) return;
        if (social.IsLoggedIn)
        {
            // Already logged in with the social network, so no new login is made; only the panels
            // and the board are refreshed.
            DealWithFBMenus(true);
            LoadLeaderBoard();
        }
        else
        {
            social.LogInWithReadPermissions(permissions, OnSocialLogin, askPlayer: true);
        }
    }

    public void LogoutFB()
    {
        Social?.LogOut();
        if (Alive(ScrollScoreList))
        {
            // Rows are hidden, not emptied. FillRow writes a row's labels before it shows the row
            // again.
            foreach (var row in ScrollScoreList!.Transform.Children) row.SceneObject.SetActive(false);
        }
        Show(DialogLoggedOut, true);
        Show(DialogLoggedIn, false);
        Show(Leaderboard, false);
    }

    /// <summary>
    /// Sends the given score under nameLeaderboard, the same statistic LoadLeaderBoard reads, so
    /// both must keep using one name.
    /// </summary>
    public void UpdateScore(int score)
    {
        if (!FacebookAndPlayFabInfo.isLoggedOnPlayFab)
        {
            World.Log.Info("You can not change the Score without being logged in.");
            return;
        }
        Backend?.UpdatePlayerStatistics([new StatisticUpdate(nameLeaderboard, score)]);
    }

    public void LoadLeaderBoard()
    {
        if (!FacebookAndPlayFabInfo.isLoggedOnPlayFab)
        {
            World.Log.Info("Unable to load Leaderboard Data without login.");
            return;
        }
        // Both flags are set before the request goes out, so the answer's handlers have the last
        // word. Completed flips both; an error clears only the loading flag, leaving the board
        // marked as not loaded.
        FacebookAndPlayFabInfo.leaderboardLoaded = false;
        FacebookAndPlayFabInfo.leaderboardIsLoading = true;
        Backend?.GetFriendLeaderboard(new FriendLeaderboardRequest(nameLeaderboard, LeaderboardSize, true), OnLeaderboard, e =>
        {
            // No answer to wait for any more: a panel reading the flag must not show "loading" for the rest of the session.
            FacebookAndPlayFabInfo.leaderboardIsLoading = false;
            OnBackendError(e);
        });
    }

    public void GetProfile()
    {
        if (Social is not { } social) return;
        social.Api("/me?fields=first_name", result =>
        {
            // Leaves ProfileName as it was, so a running WaitForName goes on waiting until a later
            // query brings the name.
            if (!Usable(result)) { World.Log.Warning(result.Error ?? "The first name did not come."); return; }
            if (ServiceJson.Object(System.Text.Encoding.UTF8.GetBytes(result.RawResult)) is { } o && o.TryGetProperty("first_name", out var first))
                ProfileName = first.ValueKind == JsonValueKind.String ? first.GetString() : first.ToString();
            else World.Log.Warning("Unable to collect user data on Facebook. Error: the answer has no \"first_name\".");
        });
        // Looked up before the query, so the answer goes to the image that was there at the time;
        // PutPicture checks again that it still exists.
        var image = Alive(DialogProfilePic) ? DialogProfilePic!.GetComponent<Image>() : null;
        social.Api("/me/picture?type=square&height=100&width=100", result => PutPicture(image, result));
    }

    /// <summary>
    /// Switches between the two sets of panels. Showing the logged-in set also asks for the profile
    /// again; a name that has not arrived yet is written later, when WaitForName calls back into
    /// this method.
    /// </summary>
    public void DealWithFBMenus(bool isLoggedIn)
    {
        if (!isLoggedIn)
        {
            Show(DialogLoggedIn, false);
            Show(Leaderboard, false);
            Show(DialogLoggedOut, true);
            return;
        }
        GetProfile();
        Show(DialogLoggedIn, true);
        Show(Leaderboard, true);
        Show(DialogLoggedOut, false);
        if (ProfileName != null)
        {
            // With the default welcome text, a first name of Ann reads "Hello Ann".
            if (DialogUsername != null) DialogUsername.Value = wellcomeMessage + " " + ProfileName;
        }
        else if (_nameWait.IsDone)
        {
            // One wait at a time: every switch to the logged-in panels would otherwise add one more.
            _nameWait = StartRoutine(WaitForName());
        }
        if (ProfilePic == null)
        {
            if (_pictureWait.IsDone) _pictureWait = StartRoutine(WaitForPicture());
        }
        else if (Alive(DialogProfilePic) && DialogProfilePic!.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = ProfilePic;
        }
    }

    public void ShareWithFacebook()
    {
        if (!FacebookAndPlayFabInfo.isLoggedOnPlayFab)
        {
            World.Log.Info("Can not share with Facebook without login.");
            return;
        }
        Social?.ShareLink(linkGame, gameTitle, message, gamePicture, result =>
        {
            // Nothing is stored on a failed or cancelled share, so SharedLink keeps the address of
            // the previous one.
            if (!Usable(result)) { World.Log.Warning("Could not share the link: " + (result.Error ?? "cancelled")); return; }
            if (ServiceJson.Object(System.Text.Encoding.UTF8.GetBytes(result.RawResult)) is { } o) SharedLink = ServiceJson.Text(o, "url");
            World.Log.Info("Shared the link: " + SharedLink);
        });
    }

    public void Invite()
    {
        Social?.AppInvite(url ?? "", urlImage ?? "", result =>
        {
            // Cancelling is tested before the error, so a cancelled invite is never reported as a
            // failure. An answer with neither error nor content changes nothing and is not logged.
            if (result.Cancelled) World.Log.Info("Invite Cancelled");
            else if (!string.IsNullOrEmpty(result.Error)) World.Log.Warning("Error on invite!");
            else if (!string.IsNullOrEmpty(result.RawResult))
            {
                World.Log.Info("Success on Invite");
                if (ServiceJson.Object(System.Text.Encoding.UTF8.GetBytes(result.RawResult)) is { } o)
                {
                    InviteCode = ServiceJson.Text(o, "code");
                    InviteLink = ServiceJson.Text(o, "url");
                }
            }
        });
    }

    private void OnSocialLogin(SocialResult? result)
    {
        if (!Usable(result))
        {
            World.Log.Warning("Could not log in to facebook.");
            return;
        }
        World.Log.Info("Success while logging into Facebook.");
        GetProfile();
        // On a first login this only logs, as the backend flag is not set yet; the board then
        // loads from OnDisplayNameUpdated. It matters when the player logs in again while the
        // backend login still stands.
        LoadLeaderBoard();
        DealWithFBMenus(true);
        // Logging out of the social network leaves the backend flag set, so a repeated login ends
        // here without a second backend login.
        if (FacebookAndPlayFabInfo.isLoggedOnPlayFab || Backend is not { } backend) return;
        backend.LoginWithFacebook(new LoginWithFacebookRequest(backend.TitleId, Social!.CurrentAccessToken, true), OnBackendLogin, OnBackendError);
    }

    private void OnBackendLogin(BackendLoginResult result)
    {
        World.Log.Info("Success Login to PlayFab.");
        FacebookAndPlayFabInfo.userPlayFabId = result.PlayFabId;
        // The backend's answer does not complete the login: the player's social id is still
        // needed, and OnMe gets it.
        Social?.Api("/me", OnMe);
    }

    private void OnMe(SocialResult? result)
    {
        if (!Usable(result))
        {
            World.Log.Warning("Unable to collect user data on Facebook.");
            return;
        }
        World.Log.Info("Success in collecting user account data on Facebook");
        if (!TryRead(result!.RawResult, out var o, out string name, out string id)) return;
        World.Log.Info(o.GetRawText());
        // The social id becomes the backend display name. The leaderboard depends on this: it
        // returns display names, and OnLeaderboard uses each as a query path, so id 123 is looked
        // up as "/123".
        Backend?.UpdateUserTitleDisplayName(id, OnDisplayNameUpdated, OnBackendError);
        // Set only once the id has been read. If the query fails, the flag stays false and the
        // next login goes through the backend again.
        FacebookAndPlayFabInfo.isLoggedOnPlayFab = true;
        FacebookAndPlayFabInfo.userFacebookId = id;
        FacebookAndPlayFabInfo.userName = name;
    }

    /// <summary>
    /// Last step of a first login and the first point where the score and board calls pass their
    /// login check. The score is sent before the board is requested.
    /// </summary>
    private void OnDisplayNameUpdated(string displayName)
    {
        World.Log.Info("The Display Name field of the user in PlayFab has been updated successfully.");
        UpdateScore(points);
        LoadLeaderBoard();
        DealWithFBMenus(true);
    }

    private void OnBackendError(BackendError error)
    {
        World.Log.Warning(error.ErrorMessage);
        World.Log.Warning(error.ErrorDetails);
    }

    private void OnLeaderboard(FriendLeaderboardResult? result)
    {
        if (result?.Leaderboard is not { } entries) return;
        // The window may be closed while the board loads, and a find sees only what is shown: the rows' parent is known.
        var content = World.Find("ScrollContent") ?? (Alive(ScrollScoreList) && ScrollScoreList!.Name == "ScrollContent" ? ScrollScoreList : null);
        int count = entries.Count;
        if (count == 0)
        {
            // No entry is last-ranked: the load is complete as it stands.
            Completed();
            return;
        }
        foreach (var entry in entries)
            Social?.Api("/" + entry.DisplayName, friend => OnFriend(content, entry, count, friend));
    }

    /// <summary>
    /// Handles one friend's answer. A failed query costs only that row, and a missing content
    /// object does not stop the load from completing.
    /// </summary>
    private void OnFriend(SceneObject? content, LeaderboardEntry entry, int count, SocialResult? result)
    {
        if (!Usable(result))
        {
            World.Log.Warning("Unable to collect user data on Facebook.");
        }
        else
        {
            World.Log.Info("Success in collecting user account data on Facebook");
            if (TryReadName(result!.RawResult, out string name)) FillRow(content, entry, name);
        }
        // The last-ranked entry ends the load, whether or not its answer was usable. Positions
        // count from zero: with 3 entries, position 2 gives 2 + 1 = 3.
        if (entry.Position + 1 == count) Completed();
    }

    private void FillRow(SceneObject? content, LeaderboardEntry entry, string name)
    {
        string rank = (entry.Position + 1).ToString(CultureInfo.InvariantCulture);
        // Row names count from one, so position 0 fills "Player (1)". An entry without a matching
        // row is skipped, and no picture is requested for it.
        var row = Alive(content) ? content!.Transform.Find("Player (" + rank + ")")?.SceneObject : null;
        if (row == null) return;
        SetLabel(row, "FriendRank", rank);
        SetLabel(row, "FriendName", name);
        SetLabel(row, "FriendScore", entry.StatValue.ToString(CultureInfo.InvariantCulture));
        var avatar = row.Transform.Find("FriendAvatar")?.SceneObject.GetComponent<Image>();
        Social?.Api("/" + entry.DisplayName + "/picture?type=square&width=100&height=100", picture => PutPicture(avatar, picture));
        row.SetActive(true);
        World.Log.Debug("Leaderboard row " + rank + ": " + name + ", " + entry.StatValue.ToString(CultureInfo.InvariantCulture));
    }

    private void Completed()
    {
        FacebookAndPlayFabInfo.leaderboardLoaded = true;
        FacebookAndPlayFabInfo.leaderboardIsLoading = false;
        World.Log.Info("Leaderboard data has been loaded.");
    }

    private void PutPicture(Image? image, SocialResult result)
    {
        if (result.Texture is not { } texture)
        {
            // Logs the raw answer when there is one, then the error, then a fixed text.
            World.Log.Warning(result.RawResult.Length > 0 ? result.RawResult : result.Error ?? "No picture came back.");
            return;
        }
        if (image == null || image.SceneObject.IsRemoved) return;
        // Each side is capped separately: a 50 by 50 texture gives a 50 by 50 sprite, a 200 by 200
        // one gives 100 by 100.
        image.Sprite = new Sprite(texture, Math.Min(PictureSize, texture.Width), Math.Min(PictureSize, texture.Height));
        image.Colour = Engine.Mathematics.Colour.White;
    }

    private IEnumerator WaitForName()
    {
        while (ProfileName == null) yield return null;
        // The name is set by now, so this call writes the greeting and starts no further name
        // wait.
        DealWithFBMenus(true);
    }

    private IEnumerator WaitForPicture()
    {
        // Nothing here assigns the ready-made picture: the player's own comes through the profile query instead.
        while (ProfilePic == null) yield return null;
        DealWithFBMenus(Social?.IsLoggedIn == true);
    }

    /// <summary>
    /// Needs both "name" and "id"; when either is missing, both texts stay empty and the result is
    /// false. ToString also accepts a numeric id, so 123 becomes "123".
    /// </summary>
    private bool TryRead(string raw, out JsonElement o, out string name, out string id)
    {
        name = id = "";
        o = default;
        if (ServiceJson.Object(System.Text.Encoding.UTF8.GetBytes(raw)) is not { } parsed)
        {
            World.Log.Warning("Unable to collect user data on Facebook. Error: the answer is not a JSON object.");
            return false;
        }
        o = parsed;
        if (!o.TryGetProperty("name", out var n) || !o.TryGetProperty("id", out var i))
        {
            World.Log.Warning("Unable to collect user data on Facebook. Error: The given key was not present in the dictionary.");
            return false;
        }
        name = n.ToString();
        id = i.ToString();
        return true;
    }

    /// <summary>
    /// Asks for the name alone, since a friend's id is already known from the leaderboard entry.
    /// </summary>
    private bool TryReadName(string raw, out string name)
    {
        name = "";
        if (ServiceJson.Object(System.Text.Encoding.UTF8.GetBytes(raw)) is not { } o || !o.TryGetProperty("name", out var n))
        {
            World.Log.Warning("Unable to collect user data on Facebook. Error: The given key 'name' was not present in the dictionary.");
            return false;
        }
        name = n.ToString();
        return true;
    }

    /// <summary>
    /// For text answers: no error, not cancelled and some content. Picture answers are judged by
    /// their texture in PutPicture instead.
    /// </summary>
    private static bool Usable(SocialResult? result) =>
        result != null && string.IsNullOrEmpty(result.Error) && !result.Cancelled && !string.IsNullOrEmpty(result.RawResult);

    private static void SetLabel(SceneObject row, string child, string value)
    {
        if (row.Transform.Find(child)?.SceneObject.GetComponent<Text>() is { } label) label.Value = value;
    }

    /// <summary>
    /// An object waiting to be removed counts as gone too, so nothing is written to a panel in its
    /// last moments.
    /// </summary>
    private static bool Alive(SceneObject? o) => o != null && !o.IsRemoved && !o.IsRemovalPending;

    private static void Show(SceneObject? o, bool shown)
    {
        if (Alive(o)) o!.SetActive(shown);
    }
}
