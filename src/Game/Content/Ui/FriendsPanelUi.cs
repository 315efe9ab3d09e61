/*
 * Builds the friends window and the social login screen as object trees on the given canvas, then
 * wires them up. Build lays out the window, calls Row for each leaderboard place and
 * BuildLoginScreen for the second screen, then hands the created objects to the passed functions
 * object and to a new FriendsPanel. Listeners come last, because they point at that panel and at
 * controls from both screens. OpenButton stands apart: it only creates and places a button, and
 * returns it with no listener attached here.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Menus;
using Game.Online;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The hub's friends window: the logged-out side with its "Log in" button, the logged-in side with the player's
/// picture and greeting, renaming, invites and sharing, and the friends' leaderboard of longest runs (rows
/// "Player (N)" under "ScrollContent"); above it the social client's own login screen for a standalone service.
/// </summary>
public static class FriendsPanelUi
{
    /// <summary>
    /// The columns must add up to this: 28 margin + 300 side column + 28 gap + 476 leaderboard + 28
    /// margin = 860. The 84 subtracted further down is those three 28s.
    /// </summary>
    private const float Width = 860f;
    /// <summary>
    /// The leaderboard starts 96 down and is Height - 124 = 476 high, which leaves 28 free under
    /// it.
    /// </summary>
    private const float Height = 600f;
    private const float Side = 300f;
    /// <summary>
    /// The 44 high avatar leaves 6 above and below it at this height.
    /// </summary>
    private const float RowHeight = 56f;

    /// <summary>
    /// Reads functions.wellcomeMessage and functions.linkGame while building, so both must be set
    /// before the call; a null linkGame would throw. Later changes to either are not picked up
    /// here.
    /// </summary>
    public static FriendsPanel Build(World world, SceneObject canvas, FacebookAndPlayFabFunctions functions)
    {
        var style = MenuSkin.Style;
        // The outer object is the dimming backdrop over the whole canvas and the visible box is
        // its child "Image", so switching the outer one off hides both.
        var window = UiFactory.CreateImage("FriendsWindow", canvas, new Colour(0.02f, 0.03f, 0.05f, 0.6f));
        window.Fill();
        var modal = window.SceneObject.AddComponent<ModalPanel>();
        var image = UiFactory.CreateImage("Image", window.SceneObject, style.Panel, 22f);
        image.OutlineWidth = 2f;
        image.OutlineColour = style.PanelOutline;
        image.At(Centre, Vector2.Zero, new Vector2(Width, Height));
        var panel = image.SceneObject;

        UiFactory.CreateText("Title", panel, "Friends", 40, style.Text, TextAlignment.MiddleLeft, bold: true)
            .At(TopLeft, new Vector2(0f, 1f), new Vector2(28f, -18f), new Vector2(300f, 52f));
        // Its right edge lies 128 in from the panel's, just clear of the close button, which takes
        // up 18 to 114. A longer status has 380 units before it nears the title.
        var status = UiFactory.CreateText("StatusText", panel, "", 19, style.MutedText, TextAlignment.MiddleRight);
        status.At(TopRight, new Vector2(1f, 1f), new Vector2(-128f, -24f), new Vector2(380f, 40f));
        var close = UiFactory.CreateButton("CloseButton", panel, "Close", style).Label(18);
        close.At(TopRight, new Vector2(1f, 1f), new Vector2(-18f, -20f), new Vector2(96f, 48f));

        // Starts at the same corner as DialogLoggedIn below, so the two overlap if both are
        // active. Neither is switched off here; both are handed to the functions object.
        var loggedOut = UiFactory.CreateElement("DialogLoggedOut", panel);
        loggedOut.At(TopLeft, new Vector2(0f, 1f), new Vector2(28f, -96f), new Vector2(Side, 300f));
        var pitch = UiFactory.CreateText("Pitch", loggedOut.SceneObject, FriendsPanel.Pitch, 21, style.Text, TextAlignment.MiddleLeft);
        pitch.At(TopLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(Side, 70f));
        var login = UiFactory.CreateButton("LoginButton", loggedOut.SceneObject, "Log in", style, primary: true).Label(24);
        login.At(TopLeft, new Vector2(0f, 1f), new Vector2(0f, -88f), new Vector2(Side, 56f));

        var loggedIn = UiFactory.CreateElement("DialogLoggedIn", panel);
        loggedIn.At(TopLeft, new Vector2(0f, 1f), new Vector2(28f, -96f), new Vector2(Side, 480f));
        var li = loggedIn.SceneObject;
        var picture = UiFactory.CreateImage("ProfilePic", li, style.Surface, 12f);
        picture.At(TopLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(72f, 72f));
        var greeting = UiFactory.CreateText("Username", li, functions.wellcomeMessage, 22, style.Text, TextAlignment.MiddleLeft, bold: true);
        // The 72 wide picture and a gap of 14 make the 86 that is taken off the column, leaving
        // 214 for the name.
        greeting.At(TopLeft, new Vector2(0f, 1f), new Vector2(86f, 0f), new Vector2(Side - 86f, 72f));

        // The field and its button share a parent so that FriendsPanel can be given the row as one
        // object. 196 for the field and 96 for the button leave a gap of 8 in the 300 wide column.
        var renameRow = UiFactory.CreateElement("RenameRow", li);
        renameRow.At(TopLeft, new Vector2(0f, 1f), new Vector2(0f, -88f), new Vector2(Side, 46f));
        var nameField = UiFactory.CreateTextField("NameField", renameRow.SceneObject, "Your name", style);
        // The login screen's name field has the same length limit and character filter; change
        // both together, or a name taken by one is refused by the other.
        nameField.MaxLength = ProfileNames.MaxLength;
        nameField.Accepts = ProfileNames.IsAllowed;
        nameField.At(TopLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(196f, 46f));
        var rename = UiFactory.CreateButton("RenameButton", renameRow.SceneObject, "Rename", style).Label(18);
        rename.At(TopRight, new Vector2(1f, 1f), Vector2.Zero, new Vector2(96f, 46f));

        var invite = UiFactory.CreateButton("InviteButton", li, "Invite a friend", style, primary: true).Label(21);
        invite.At(TopLeft, new Vector2(0f, 1f), new Vector2(0f, -148f), new Vector2(Side, 50f));
        var inviteText = UiFactory.CreateText("InviteText", li, "", 16, style.MutedText, TextAlignment.MiddleLeft);
        // Fits between its neighbours: the invite button ends at 148 + 50 = 198, this line runs
        // from 202 to 230, and the code row starts at 236.
        inviteText.At(TopLeft, new Vector2(0f, 1f), new Vector2(0f, -202f), new Vector2(Side, 28f));

        var codeRow = UiFactory.CreateElement("CodeRow", li);
        codeRow.At(TopLeft, new Vector2(0f, 1f), new Vector2(0f, -236f), new Vector2(Side, 46f));
        var codeField = UiFactory.CreateTextField("CodeField", codeRow.SceneObject, "Friend's code", style);
        codeField.MaxLength = 32;
        // Passes A-Z, a-z and 0-9 only, so a code with a dash, a space or an accented letter does
        // not get through whole.
        codeField.Accepts = char.IsAsciiLetterOrDigit;
        codeField.At(TopLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(196f, 46f));
        var redeem = UiFactory.CreateButton("RedeemButton", codeRow.SceneObject, "Add", style).Label(18);
        redeem.At(TopRight, new Vector2(1f, 1f), Vector2.Zero, new Vector2(96f, 46f));

        var share = UiFactory.CreateButton("ShareButton", li, "Share the game", style).Label(20);
        share.At(TopLeft, new Vector2(0f, 1f), new Vector2(0f, -298f), new Vector2(Side, 48f));
        // Without a link there is nothing to share, so the button is hidden. The places in this
        // column are fixed, so "Log out" stays at 358 down and the gap remains.
        share.SceneObject.SetActive(functions.linkGame.Length > 0);
        var logout = UiFactory.CreateButton("LogoutButton", li, "Log out", style).Label(20);
        logout.At(TopLeft, new Vector2(0f, 1f), new Vector2(0f, -358f), new Vector2(Side, 48f));

        var board = UiFactory.CreateImage("Leaderboard", panel, style.Surface.WithAlpha(0.6f), 16f);
        board.At(TopRight, new Vector2(1f, 1f), new Vector2(-28f, -96f), new Vector2(Width - Side - 84f, Height - 124f));
        var b = board.SceneObject;
        // Must match the width given to the board just above: 860 - 300 - 84 = 476. The loading
        // line and the rows are sized from it.
        float boardWidth = Width - Side - 84f;
        UiFactory.CreateText("Heading", b, "Longest runs", 22, style.Text, TextAlignment.MiddleLeft, bold: true)
            .At(TopLeft, new Vector2(0f, 1f), new Vector2(18f, -8f), new Vector2(220f, 36f));
        UiFactory.CreateText("Unit", b, "metres", 16, style.MutedText, TextAlignment.MiddleRight)
            .At(TopRight, new Vector2(1f, 1f), new Vector2(-18f, -8f), new Vector2(120f, 36f));
        var loading = UiFactory.CreateText("LoadingText", b, "", 17, style.MutedText);
        // Takes up 8 to 34 units above the board's lower edge; the scroll view's bottom inset of
        // 36 keeps the rows off it.
        loading.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(boardWidth - 36f, 26f));
        var scroll = UiFactory.CreateScrollView("ScrollScoreList", b, horizontal: false, vertical: true, style);
        // Made clear so that the board's own half-transparent surface shows behind the rows. The
        // scroll view must carry an Image, or this throws.
        scroll.GetComponent<Image>()!.Colour = Colour.Clear;
        scroll.Rect().Stretch(8f, 36f, 8f, 48f);
        var content = scroll.Content!;
        content.SceneObject.Name = "ScrollContent";
        // Row gives its object a size but no position; stacking the rows is left to this layout.
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.StretchChildren = true;
        layout.FitContent = true;
        // Ranks count from 1, and creation order is list order. All rows are made up front, each
        // 476 - 28 = 448 wide, so filling the board later needs no new objects.
        for (int rank = 1; rank <= FacebookAndPlayFabFunctions.LeaderboardSize; rank++) Row(content.SceneObject, rank, boardWidth - 28f);

        // Built after the window on the same canvas, so that it lies over it.
        var loginScreen = BuildLoginScreen(canvas, out var loginName, out var loginPassword, out var problem, out var submit, out var create, out var cancel);

        // These fields must be filled before the player can press anything that runs the functions
        // object. ScrollScoreList gets the content object that directly holds the rows, not the
        // scroll view around it.
        functions.DialogLoggedIn = li;
        functions.DialogLoggedOut = loggedOut.SceneObject;
        functions.DialogUsername = greeting;
        functions.DialogProfilePic = picture.SceneObject;
        functions.Leaderboard = b;
        functions.ScrollScoreList = content.SceneObject;

        // Sits on the canvas rather than on the window or the login screen, so hiding either of
        // those does not deactivate the component that has to open them again.
        var friends = canvas.AddComponent<FriendsPanel>();
        friends.Window = window.SceneObject;
        friends.LoginScreen = loginScreen;
        friends.StatusText = status;
        friends.PitchText = pitch;
        friends.LeaderboardText = loading;
        friends.InviteText = inviteText;
        friends.LoginProblemText = problem;
        friends.NameField = nameField;
        friends.CodeField = codeField;
        friends.LoginName = loginName;
        friends.LoginPassword = loginPassword;
        friends.RenameRow = renameRow.SceneObject;
        friends.Functions = functions;
        // Set this late because the button did not exist yet when the ModalPanel was added.
        modal.FirstFocus = login;

        // Login, invite, share and logout go straight to the functions object. Whatever concerns
        // the text fields, or closing and cancelling, goes through FriendsPanel, which holds those
        // fields and screens.
        close.Clicked.AddListener(friends.Close);
        login.Clicked.AddListener(functions.Login);
        rename.Clicked.AddListener(friends.Rename);
        // The submitted text is ignored, so Enter and the Rename button take the same path through
        // the panel.
        nameField.Submitted.AddListener(_ => friends.Rename());
        invite.Clicked.AddListener(functions.Invite);
        redeem.Clicked.AddListener(friends.Redeem);
        codeField.Submitted.AddListener(_ => friends.Redeem());
        share.Clicked.AddListener(functions.ShareWithFacebook);
        logout.Clicked.AddListener(functions.LogoutFB);
        // The button and Enter in the password field both log in to an existing account; a new one
        // is made only through the create button, which passes true.
        submit.Clicked.AddListener(() => friends.SubmitLogin(createAccount: false));
        loginPassword.Submitted.AddListener(_ => friends.SubmitLogin(createAccount: false));
        // Enter in the name goes on to the password, as Tab does.
        loginName.Submitted.AddListener(_ => world.GetSystem<UiSystem>()?.SetFocus(loginPassword));
        create.Clicked.AddListener(() => friends.SubmitLogin(createAccount: true));
        cancel.Clicked.AddListener(friends.CancelLogin);
        return friends;
    }

    /// <summary>One leaderboard row, hidden until a friend's answer fills it.</summary>
    private static void Row(SceneObject content, int rank, float width)
    {
        var style = MenuSkin.Style;
        // The number is formatted without regard to the player's culture because the name serves
        // as a key: rank 3 must give "Player (3)" on every computer.
        var row = UiFactory.CreateImage("Player (" + rank.ToString(CultureInfo.InvariantCulture) + ")", content, style.Surface, 12f);
        row.Rect().SizeDelta = new Vector2(width, RowHeight);
        var r = row.SceneObject;
        UiFactory.CreateText("FriendRank", r, rank.ToString(CultureInfo.InvariantCulture), 22, style.Accent, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        var avatar = UiFactory.CreateImage("FriendAvatar", r, style.Panel, 8f);
        avatar.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(44f, 44f));
        // At a row width of 448 the name gets 218 units, from 110 to 328. The score is 104 wide
        // and 12 in from the right, so it starts at 332. Widening either one makes them meet.
        UiFactory.CreateText("FriendName", r, "", 20, style.Text, TextAlignment.MiddleLeft)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(width - 230f, 40f));
        UiFactory.CreateText("FriendScore", r, "", 22, LevelCanvas.Gold, TextAlignment.MiddleRight, bold: true)
            .At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(104f, 40f));
        r.SetActive(false);
    }

    /// <summary>The social client's own screen: a name and password, asked once on a standalone service.</summary>
    private static SceneObject BuildLoginScreen(SceneObject canvas, out TextField name, out TextField password, out Text problem, out Button submit, out Button create, out Button cancel)
    {
        var style = MenuSkin.Style;
        var screen = UiFactory.CreateImage("SocialLoginScreen", canvas, new Colour(0.02f, 0.03f, 0.05f, 0.75f));
        screen.Fill();
        var modal = screen.SceneObject.AddComponent<ModalPanel>();
        var image = UiFactory.CreateImage("Image", screen.SceneObject, style.Panel, 22f);
        image.OutlineWidth = 2f;
        image.OutlineColour = style.Accent.WithAlpha(0.7f);
        image.At(Centre, Vector2.Zero, new Vector2(480f, 400f));
        var p = image.SceneObject;
        UiFactory.CreateText("Title", p, "Log in to play with friends", 26, style.Text, bold: true)
            .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(420f, 40f));
        name = UiFactory.CreateTextField("NameField", p, "Name", style);
        name.MaxLength = ProfileNames.MaxLength;
        name.Accepts = ProfileNames.IsAllowed;
        name.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(400f, 48f));
        password = UiFactory.CreateTextField("PasswordField", p, "Password", style, masked: true);
        // Only the length is limited. No Accepts filter is set, so the name field's character
        // rules do not apply to passwords.
        password.MaxLength = 128;
        password.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(400f, 48f));
        // Starts empty but keeps its place between the password field and the login button, so
        // showing a problem moves nothing.
        problem = UiFactory.CreateText("ProblemText", p, "", 17, Colour.FromHex(0xFF6B5B));
        problem.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(420f, 28f));
        submit = UiFactory.CreateButton("LoginButton", p, "Log in", style, primary: true).Label(22);
        submit.At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -228f), new Vector2(400f, 54f));
        create = UiFactory.CreateButton("CreateAccountButton", p, "Create account", style).Label(19);
        // Both lower buttons hang from the top centre: this one's left edge is at -200 and the
        // other's right edge at +200. At 194 each they leave a gap of 12 and line up with the 400
        // wide login button.
        create.At(Top, new Vector2(0f, 1f), new Vector2(-200f, -296f), new Vector2(194f, 48f));
        cancel = UiFactory.CreateButton("CancelButton", p, "Not now", style).Label(19);
        cancel.At(Top, new Vector2(1f, 1f), new Vector2(200f, -296f), new Vector2(194f, 48f));
        UiFactory.CreateText("Note", p, "Only a login token is kept on this computer.", 15, style.MutedText)
            .At(Top, new Vector2(0.5f, 1f), new Vector2(0f, -356f), new Vector2(420f, 24f));
        modal.FirstFocus = name;
        // Returns the backdrop, not the box inside it, so the caller switches the dimming and the
        // form together.
        return screen.SceneObject;
    }

    /// <summary>The hub's button that opens the window, under the lives.</summary>
    public static Button OpenButton(SceneObject canvas)
    {
        var button = MenuSkin.BigButton("FriendsButton", canvas, "★  Friends", primary: false, fontSize: 21);
        // Anchored at the canvas's top right corner, it covers 296 to 350 units down. The offset
        // is fixed, so it does not follow if what stands above it grows.
        button.At(TopRight, new Vector2(1f, 1f), new Vector2(-28f, -296f), new Vector2(250f, 54f));
        return button;
    }
}
