/*
 * Redraws the friends window by polling: each frame step reads the social client, the backend
 * client and the shared static login state and writes the labels from them. Rename and Redeem
 * start a call and return; the callback leaves a notice, which the next frame step shows, and on
 * success has Functions update its menus or leaderboard. The labels, fields and scene objects are
 * nullable, and a missing one drops just its own part of the display or its own action.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Online;

/// <summary>
/// The hub's friends window around <see cref="FacebookAndPlayFabFunctions"/>: opens and closes (Esc closes it), says
/// when the service is offline or the leaderboard is loading, shows the social client's own login screen while it
/// asks for a name and password, renames the player, makes an invite code to pass on (copied to the clipboard) and
/// redeems a friend's.
/// </summary>
public sealed class FriendsPanel : Behaviour
{
    public SceneObject? Window;
    public SceneObject? LoginScreen;
    public const string Pitch = "Log in to race your\nfriends' longest runs.";
    public const string OfflinePitch = "Friends are offline just now.\nYour runs still count.";

    public Text? StatusText;
    public Text? PitchText;
    public Text? LeaderboardText;
    public Text? InviteText;
    public Text? LoginProblemText;
    public TextField? NameField;
    public TextField? CodeField;
    public TextField? LoginName;
    public TextField? LoginPassword;
    public SceneObject? RenameRow;
    public FacebookAndPlayFabFunctions? Functions;

    /// <summary>
    /// The invite code and the link last handled. Comparing with them makes the frame step copy
    /// once per new value instead of overwriting the player's clipboard every frame.
    /// </summary>
    private string _shownInvite = "";
    private string _shownShare = "";
    /// <summary>
    /// Outcome of the latest rename or redeem. Once set it takes the place of the login line in the
    /// status, but the offline text still goes before it.
    /// </summary>
    private string _notice = "";
    /// <summary>
    /// Null until the first login line is built, so even an empty user name differs from it and
    /// gets its text.
    /// </summary>
    private string? _loggedInName;
    private string _loggedInAs = "";

    public bool IsOpen => Window is { ActiveSelf: true };

    private SocialNetworkClient? Social => SocialNetworkClient.Of(World);

    protected override void OnStart()
    {
        Window?.SetActive(false);
        LoginScreen?.SetActive(false);
    }

    public void Open()
    {
        Window?.SetActive(true);
        // Filled on opening and not in the frame step, which would overwrite the name while the
        // player types.
        if (NameField != null && Social is { IsLoggedIn: true } social) NameField.Value = social.UserName;
    }

    public void Close() => Window?.SetActive(false);

    /// <summary>Esc: the login screen first, then the window; false when neither was open.</summary>
    public bool Back()
    {
        // Cancelling does not touch the login screen object; the frame step hides it once the
        // client no longer asks. Returning here keeps the window open for the next Esc.
        if (Social is { IsAskingForLogin: true } social) { social.CancelLogin(); return true; }
        if (!IsOpen) return false;
        Close();
        return true;
    }

    protected override void OnFrameStep()
    {
        var social = Social;
        bool asking = social?.IsAskingForLogin == true;
        // Acts only when the state changes, so the old password is cleared once as the screen
        // appears and not while a new one is being typed.
        if (LoginScreen != null && LoginScreen.ActiveSelf != asking)
        {
            LoginScreen.SetActive(asking);
            if (asking && LoginPassword != null) LoginPassword.Value = "";
        }
        if (LoginProblemText != null) LoginProblemText.Value = social?.LoginProblem ?? "";
        // The pattern also fails on a null client, so the row hides without a client, without a
        // login, or when the client asks for a password.
        if (RenameRow != null) RenameRow.SetActive(social is { IsLoggedIn: true, AsksForPassword: false });
        if (StatusText != null) StatusText.Value = Status(social);
        // A missing social client counts as offline; a missing backend client does not, since null
        // compared with true is false.
        if (PitchText != null) PitchText.Value = social == null || social.IsOffline || GameBackendClient.Of(World)?.IsOffline == true ? OfflinePitch : Pitch;
        if (LeaderboardText != null) LeaderboardText.Value = FacebookAndPlayFabInfo.leaderboardIsLoading ? "Loading your friends' runs…" : "";
        if (InviteText != null && Functions != null && Functions.InviteCode != _shownInvite)
        {
            // Remembered before copying. An emptied code is remembered too, though CopyInvite then
            // returns at once, so the same code arriving again later is copied again.
            _shownInvite = Functions.InviteCode;
            CopyInvite();
        }
        // Runs after the invite check: if both change in one frame, the link is what stays on the
        // clipboard and in the label.
        if (InviteText != null && Functions != null && Functions.SharedLink != _shownShare)
        {
            _shownShare = Functions.SharedLink;
            Copy(Functions.SharedLink, "Link to your post copied");
        }
    }

    private string Status(SocialNetworkClient? social)
    {
        if (social == null || social.IsOffline || GameBackendClient.Of(World)?.IsOffline == true) return "offline";
        if (_notice.Length > 0) return _notice;
        if (social.IsLoggedIn)
        {
            // Built once per name, not every frame: the label would re-encode a new string each time.
            if (_loggedInName != social.UserName) { _loggedInName = social.UserName; _loggedInAs = "Logged in as " + _loggedInName; }
            return _loggedInAs;
        }
        return World.GetSystem<GameServices>()?.State == ServicesState.Starting ? "Connecting…" : "Not logged in";
    }

    public void CopyInvite()
    {
        if (Functions == null || Functions.InviteCode.Length == 0) return;
        string text = Functions.InviteLink.Length > 0 ? Functions.InviteCode + "  " + Functions.InviteLink : Functions.InviteCode;
        // The clipboard gets the bare code, the form Redeem takes from its field; the text with
        // the link goes to the log.
        Copy(Functions.InviteCode, "Your code: " + Functions.InviteCode + " (copied)");
        World.Log.Info("Invite code copied: " + text);
    }

    private void Copy(string text, string shown)
    {
        if (text.Length == 0) return;
        if (World.GetSystem<InputSystem>() is { } input) input.ClipboardText = text;
        if (InviteText != null) InviteText.Value = shown;
    }

    public void Rename()
    {
        if (NameField == null || Social is not { } social) return;
        string name = NameField.Value.Trim();
        // A name that fails the check costs no call to the service: the notice states the allowed
        // length and the field keeps its text.
        if (!ProfileNames.IsValid(name))
        {
            _notice = $"A name has {ProfileNames.MinLength} to {ProfileNames.MaxLength} letters, digits or spaces";
            return;
        }
        social.ChangeName(name, result =>
        {
            // Reads the name back from the client instead of repeating the typed one, so the
            // notice and Functions show what the client now holds.
            _notice = result.Error == null ? "Your name is now " + social.UserName : "Could not rename: " + result.Error;
            if (result.Error == null && Functions != null)
            {
                Functions.ProfileName = social.UserName;
                Functions.DealWithFBMenus(true);
            }
        });
    }

    public void Redeem()
    {
        if (CodeField == null || Social is not { } social) return;
        string code = CodeField.Value.Trim();
        if (code.Length == 0) { _notice = "Type a friend's invite code first"; return; }
        social.RedeemInvite(code, result =>
        {
            // A refused code stays in the field so that it can be corrected; only success clears
            // it.
            if (result.Error != null)
            {
                _notice = "That code did not work: " + result.Error;
                World.Log.Warning("The invite code was refused: " + result.Error);
                return;
            }
            // The JSON reader takes bytes, so the text result is encoded back to UTF-8. An answer
            // that is no JSON object gives an empty friend name, not an error.
            string friend = ServiceJson.Object(System.Text.Encoding.UTF8.GetBytes(result.RawResult)) is { } o ? ServiceJson.Text(o, "friendName") : "";
            _notice = "You and " + friend + " are friends now";
            World.Log.Info("Invite redeemed: friends with " + friend + ".");
            CodeField.Value = "";
            Functions?.LoadLeaderBoard();
        });
    }

    public void SubmitLogin(bool createAccount)
    {
        if (LoginName == null || LoginPassword == null) return;
        // The name is trimmed but the password is passed as typed, since spaces can belong to it.
        // The outcome shows through the client's state in the frame step.
        Social?.SubmitLogin(LoginName.Value.Trim(), LoginPassword.Value, createAccount);
    }

    public void CancelLogin() => Social?.CancelLogin();
}
