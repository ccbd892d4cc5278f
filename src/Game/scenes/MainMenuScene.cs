/*
 * Builds the main menu scene in code: backdrop, preview ball, buttons, cards and dialogs.
 * BuildMenu drives everything: it makes the camera, lights and ball, then the canvas and the
 * MainMenuManager whose methods the buttons call, then the visible controls, and last the dialogs
 * that cover them. Components are created before the panels they refer to, so several of their
 * fields are filled in as each builder returns. Place takes an anchor, an offset and a size;
 * anchors run from (0, 0) at the top left to (1, 1) at the bottom right, and positive y points
 * down.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.frontend;

namespace Bowling.Game.scenes;

/// <summary>Scene 1: the main menu with the avatar display, the store with the preview ball, and the online panels.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// The start-up scene gives its camera this same colour, so a change here shows in both scenes.
    /// </summary>
    public static readonly Color Backdrop = new(0.07f, 0.08f, 0.2f);

    /// <summary>The privacy-policy page the menu's link opens.</summary>
    public const string PrivacyPolicyUrl = "https://www.example.com/bowling/privacy";

    /// <summary>The objects the online connection component works with; its builder gets them from <see cref="Build"/>.</summary>
    public sealed record ConnectionObjects(
        GameObject PhotonManagerGameObject,
        GameObject ConnectingPanel,
        GameObject SearchingGorPlayerPanel,
        Text PlayersNamesText,
        MainMenuManager Menu);

    /// <summary>
    /// The returned connection objects can be dropped here because BuildMenu has already attached
    /// the online component to them.
    /// </summary>
    public static void Build(Scene scene) => BuildMenu();

    /// <summary>Builds the menu and returns the connection objects (for tests and the online wiring).</summary>
    public static ConnectionObjects BuildMenu()
    {
        // The ball comes before the canvas, but its place on the canvas does not exist yet;
        // BuildBallCorner supplies that later through the returned placer.
        var ball = BuildBackdropAndBall();

        BackgroundMusic.Create();
        new GameObject("Screenshots").AddComponent<TakeScreenshot>();

        var canvas = MenuUi.Canvas();
        var root = canvas.transform;
        // The manager must exist before any button is made, because the buttons bind directly to
        // its methods. Its panel and text fields are filled further down as those objects are
        // built.
        var menu = new GameObject("MainMenuManager").AddComponent<MainMenuManager>();
        // The store's controls also bring up the banner advertisement at the top, and take it away on closing.
        var ads = menu.gameObject.AddComponent<ShowingAds>();
        // One component serves two buttons: the privacy link opens its url, and Quit uses its
        // QuitApps method.
        var policy = new GameObject("Policy").AddComponent<poli>();
        policy.url = PrivacyPolicyUrl;

        var logo = MenuUi.Node(root, "Logo", out var logoRect);
        logoRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(560f, 168f));
        LogoImage.Add(logo);

        // Sound at the top left; privacy and quit in the bottom right corner, clear of the title.
        var sound = MenuUi.Button(root, "SoundButton", "Sound : OFF", Vector2.Zero, new Vector2(230f, 56f), menu.AudioOnOff, 24);
        // MenuUi.Button positions by an offset from the centre, so buttons that belong in a corner
        // pass zero there and are placed again here with a corner anchor. The size is repeated in
        // both calls and has to be kept in step.
        sound.GetComponent<UIRect>()!.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(230f, 56f));
        menu.AudioButtonText = sound.GetComponentInChildren<Text>();
        var privacy = MenuUi.Button(root, "PrivacyButton", "Privacy", Vector2.Zero, new Vector2(150f, 52f), policy.PolUrl, 24);
        // The offset is worked out from the Quit button: both are 150 wide and their offsets
        // differ by 166 (190 - 24), which leaves a gap of 16 between them. Widening Quit means
        // moving this one too.
        privacy.GetComponent<UIRect>()!.Place(new Vector2(1f, 1f), new Vector2(-190f, -20f), new Vector2(150f, 52f));
        var quit = MenuUi.Button(root, "QuitButton", "Quit", Vector2.Zero, new Vector2(150f, 52f), policy.QuitApps, 24);
        quit.GetComponent<UIRect>()!.Place(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(150f, 52f));

        // The three modes and the store, in the middle.
        var modes = MenuUi.Node(root, "Modes", out var modesRect);
        // The four buttons below are 70 high with centres 84 apart (-120, -36, 48, 132), so 14
        // units separate neighbours. A fifth mode needs new offsets and a taller group.
        modesRect.Centered(new Vector2(0f, 90f), new Vector2(400f, 330f));
        MenuUi.Button(modes.transform, "SinglePlayer", "Single Player", new Vector2(0f, -120f), new Vector2(380f, 70f), menu.PlayeSinglePlayer, 32);
        MenuUi.Button(modes.transform, "PlayWithAI", "Play vs Computer", new Vector2(0f, -36f), new Vector2(380f, 70f), menu.PlayWithAI, 32);
        MenuUi.Button(modes.transform, "PlayOnline", "Play Online", new Vector2(0f, 48f), new Vector2(380f, 70f), menu.PlayMultiplayer, 32);
        // Opening the store takes two listeners: the lambda shows the panel, and the one chained
        // on the returned button requests the banner.
        MenuUi.Button(modes.transform, "Store", "Ball Store", new Vector2(0f, 132f), new Vector2(380f, 70f), () => menu.StorePanel(true), 32)
            .onClick.AddListener(ads.RequestBanner);

        // The card is kept because its manager still lacks the avatar dialog, which is built only
        // after the visible controls.
        var avatarCard = BuildAvatarCard(root);
        BuildBallCorner(root, menu, ads, ball);

        var hint = MenuUi.Label(root, "Hint", "Drag the ball down the approach and let go to bowl", 20, MenuUi.Soft);
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(560f, 30f));

        // The dialogs come after everything they cover, so they draw on top and take the pointer.
        avatarCard.SelectAvatar_Panel = BuildAvatarPanel(root);
        // The panel is needed by the StorePanel handlers bound above, so it must be assigned
        // before the player can press a store button.
        menu.Store_Panel = BuildStorePanel(root, menu, ads);
        var connection = BuildConnectionPanels(root, menu);
        // The menu gets the holder of both connection panels, not the panels themselves; those go
        // to the online component through the record.
        menu.PhotonManagerGameObject = connection.PhotonManagerGameObject;
        var namePanel = BuildNamePanel(root, menu, out var field);
        menu.SetPlayerNickNamePanel = namePanel;
        menu.PlayerNameField = field;
        // The holder is already inactive when the online component is attached, since
        // BuildConnectionPanels switches it off before returning.
        WireConnection(connection);
        return connection;
    }

    /// <summary>Where the online connection component and its panels are attached.</summary>
    private static void WireConnection(ConnectionObjects objects) =>
        Bowling.Game.online.OnlineConnection.Attach(objects.PhotonManagerGameObject, objects.ConnectingPanel, objects.SearchingGorPlayerPanel, objects.PlayersNamesText);

    /// <summary>
    /// Sets up the 3D part of the menu. It returns the placer instead of the ball because the
    /// caller has to give it a canvas rectangle once there is one.
    /// </summary>
    private static PreviewBallPlacer BuildBackdropAndBall()
    {
        // Ambient light is a global render setting, not an object; it fills the side of the ball
        // that the two lights below leave dark.
        RenderSettings.ambientLight = new Color(0.28f, 0.28f, 0.36f);
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 0f, -9f);
        var cam = camera.AddComponent<Camera>();
        // A narrow view keeps the ball round near the edge of the screen.
        cam.fieldOfView = 30f;
        cam.backgroundColor = Backdrop;

        // This light is aimed by rotation alone and has no position set, unlike the rim light,
        // which is a point light and depends on where it stands.
        var key = new GameObject("Key Light");
        key.transform.rotation = Mathf.Euler(35f, -30f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.color = new Color(1f, 0.96f, 0.9f);
        keyLight.intensity = 1.1f;
        var rim = new GameObject("Rim Light");
        // Above the ball, further to the screen's right and nearer the camera. From the ball's
        // starting position the distance is about 2.5 units, well inside the range of 6; moving
        // the ball far away would lose the bluish edge.
        rim.transform.position = new Vector3(-4.5f, 1.5f, -1f);
        var rimLight = rim.AddComponent<Light>();
        rimLight.type = LightType.Point;
        rimLight.color = new Color(0.55f, 0.6f, 1f);
        rimLight.intensity = 0.9f;
        rimLight.range = 6f;

        // The preview ball sits on the right of the screen (world -x is screen right).
        var ball = new GameObject("PreviewBall");
        ball.transform.position = new Vector3(-3.05f, -0.3f, 0f);
        ball.AddComponent<MeshRenderer>().Set(Mesh.Sphere(0.6f, 32, 48), BallSkins.MaterialOf(BallSkins.Yellow));
        BallSkins.Attach(ball, menuBall: true);
        ball.AddComponent<PreviewSpin>();
        var placer = ball.AddComponent<PreviewBallPlacer>();
        // Only half of the placer's setup: View is set here, and Spot follows in BuildBallCorner.
        placer.View = cam;
        return placer;
    }

    /// <summary>
    /// Lays out the title and button around the preview ball. The ball is a world object and not a
    /// child of this corner; the two are linked only through the placer's Spot.
    /// </summary>
    private static void BuildBallCorner(Transform root, MainMenuManager menu, ShowingAds ads, PreviewBallPlacer ball)
    {
        var corner = MenuUi.Node(root, "BallCorner", out var rect);
        rect.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 30f), new Vector2(280f, 420f));
        // An empty rectangle that marks where the ball belongs. It gets no image, so nothing is
        // drawn here over the ball.
        var spot = MenuUi.Node(corner.transform, "BallSpot", out var spotRect);
        spotRect.Centered(new Vector2(0f, -5f), new Vector2(200f, 200f));
        ball.Spot = spotRect;
        var title = MenuUi.Label(corner.transform, "Title", "YOUR BALL", 26, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(280f, 40f));
        // Opens the same store as the Ball Store button and requests the banner in the same way;
        // change both handlers together.
        MenuUi.Button(corner.transform, "ChangeBall", "Change Ball", new Vector2(0f, 175f), new Vector2(230f, 56f), () => menu.StorePanel(true), 24)
            .onClick.AddListener(ads.RequestBanner);
    }

    /// <summary>
    /// Builds the card with the player's picture and name. The returned manager sits on the picture
    /// object, and its SelectAvatar_Panel is still unset; BuildMenu assigns it once the dialog
    /// exists.
    /// </summary>
    private static AvatarManager BuildAvatarCard(Transform root)
    {
        var card = MenuUi.Node(root, "AvatarCard", out var rect);
        rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 30f), new Vector2(270f, 360f));
        card.AddComponent<Image>().sprite = FrontArt.Panel;
        var pic = MenuUi.Node(card.transform, "Avatar", out var picRect);
        picRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(170f, 170f));
        var img = pic.AddComponent<Image>();
        img.preserveAspect = true;
        var manager = pic.AddComponent<AvatarManager>();
        // Must hold at least one picture, because the first one is read just below. The avatar
        // dialog takes its pictures from the same source, so its button numbers match the
        // positions in this array.
        manager.avatars = FrontArt.Avatars();
        // Shown until a stored choice is displayed, and kept when the stored number names no picture.
        img.sprite = manager.avatars[0];
        var name = MenuUi.Label(card.transform, "PlayerName", "", 26, MenuUi.Paper, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 206f), new Vector2(250f, 44f));
        // Clipping keeps a long name inside its 250 units, so it cannot run over the edge of the
        // 270 wide card.
        name.horizontalOverflow = HorizontalWrapMode.Clip;
        manager.PlayerNameText = name;
        var change = MenuUi.Button(card.transform, "ChangeAvatar", "Change Avatar", Vector2.Zero, new Vector2(220f, 56f), manager.SelectNewAvatar, 24);
        change.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(220f, 56f));
        return manager;
    }

    /// <summary>
    /// Builds the hidden dialog with one button per avatar, in a grid that grows downwards with the
    /// number of pictures.
    /// </summary>
    private static GameObject BuildAvatarPanel(Transform root)
    {
        var avatars = FrontArt.Avatars();
        var panel = MenuUi.Overlay(root, "SelectAvatar_Panel");
        const int columns = 5;
        // Integer division rounded up, so a part-filled last row still counts: 10 pictures give 14
        // / 5 = 2 rows, 11 give 15 / 5 = 3.
        var rows = (avatars.Length + columns - 1) / columns;
        const float cell = 132f;
        // The width is 5 * 132 + 60 = 720, with a margin of 30 on each side. The extra height of
        // 130 covers the 96 above the first row, where the title goes, and 34 below the last.
        var grid = MenuUi.Card(panel.transform, "AvatarGrid", new Vector2(0f, 20f), new Vector2(columns * cell + 60f, rows * cell + 130f));
        var title = MenuUi.Label(grid.transform, "Title", "Choose your avatar", 34, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(600f, 50f));
        for (var i = 0; i < avatars.Length; i++)
        {
            // Fills row by row: index 7 lands in column 2 of row 1.
            int col = i % columns, row = i / columns;
            var go = MenuUi.Node(grid.transform, "Avatar_" + (i + 1), out var rect);
            // Each picture is inset by 6 on all sides of its cell, which makes it 120 square with
            // 12 between neighbours. Index 7 gets x = 30 + 264 + 6 = 300 and y = 96 + 132 + 6 =
            // 234.
            rect.Place(new Vector2(0f, 0f), new Vector2(30f + col * cell + 6f, 96f + row * cell + 6f), new Vector2(cell - 12f, cell - 12f));
            // With the pivot at the top left, the computed offset is the picture's corner and not
            // its centre.
            rect.pivot = Vector2.Zero;
            var img = go.AddComponent<Image>();
            img.sprite = avatars[i];
            img.preserveAspect = true;
            var button = go.AddComponent<Button>();
            button.colors = MenuUi.Hover();
            // Avatar numbers start at 1, so picture i of the array has number i + 1.
            go.AddComponent<AvatarButton>().Avater_ID = i + 1;
        }
        MenuUi.Close(grid.transform, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the store with one entry per ball skin. Unlike the other dialogs it is returned still
    /// active; the component added at the end takes care of closing it.
    /// </summary>
    private static GameObject BuildStorePanel(Transform root, MainMenuManager menu, ShowingAds ads)
    {
        var panel = MenuUi.Overlay(root, "Store_Panel");
        var card = MenuUi.Node(panel.transform, "StoreCard", out var cardRect);
        cardRect.Centered(new Vector2(0f, 40f), new Vector2(800f, 470f));
        card.AddComponent<Image>().sprite = FrontArt.Panel;
        var title = MenuUi.Label(card.transform, "Title", "BALL STORE", 38, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(600f, 50f));
        var sub = MenuUi.Label(card.transform, "Subtitle", "Every ball is free. Pick the one you like.", 22, MenuUi.Soft);
        sub.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(700f, 30f));
        // Skin numbers start at 1 while the Names list starts at 0, hence skin - 1. The list needs
        // at least four names.
        for (var skin = 1; skin <= 4; skin++)
        {
            var entry = MenuUi.Node(card.transform, BallSkins.Names[skin - 1] + "Ball", out var rect);
            // Entries start at x = 40, 225, 410 and 595. Each is 165 wide with a gap of 20, so the
            // last ends at 760 and leaves 40 on the right of the 800 wide card. A fifth skin would
            // not fit.
            rect.Place(new Vector2(0f, 0f), new Vector2(40f + (skin - 1) * 185f, 122f), new Vector2(165f, 310f));
            rect.pivot = Vector2.Zero;
            var bg = entry.AddComponent<Image>();
            bg.color = new Color(1f, 1f, 1f, 0.06f);
            bg.cornerRadius = 18f;
            var item = entry.AddComponent<StoreItem>();
            // The same skin number goes to the label marker below; the two must agree for an entry
            // to speak of one ball.
            item.BallNumber = skin;
            var swatch = MenuUi.Node(entry.transform, "Picture", out var swatchRect);
            swatchRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(124f, 124f));
            swatch.AddComponent<Image>().sprite = FrontArt.Swatch(skin);
            var name = MenuUi.Label(entry.transform, "Name", BallSkins.Names[skin - 1], 28, MenuUi.Paper, TextAnchor.MiddleCenter, FontStyle.Bold);
            name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 156f), new Vector2(160f, 40f));

            var select = MenuUi.Node(entry.transform, "SelectButton", out var selectRect);
            selectRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(140f, 56f));
            var image = select.AddComponent<Image>();
            // Starts with the same sprite that the picker receives as its unselected one, so
            // button and picker agree from the start.
            image.sprite = FrontArt.Unselected;
            var button = select.AddComponent<Button>();
            button.colors = MenuUi.Hover();
            var picker = select.AddComponent<SelectStoreItem>();
            picker.SelectedSprite = FrontArt.Selected;
            picker.UnSelectedSprite = FrontArt.Unselected;
            picker.ThisButton = button;
            picker.ThisButtonImage = image;
            var label = MenuUi.Label(select.transform, "Text", "Select", 24, MenuUi.Paper, TextAnchor.MiddleCenter, FontStyle.Bold);
            label.rectTransform.Stretch(4f, 0f, 4f, 3f);
            var marker = select.AddComponent<StoreEntryLabel>();
            marker.BallNumber = skin;
            marker.Label = label;
            // The entry holds the reference to its button because the button is switched off on
            // the next line and has to be reached from outside to be shown.
            item.SelectButton = select;
            select.SetActive(false);
        }
        // Counterpart of the two store buttons: closes the panel and hides the banner they
        // requested.
        MenuUi.Close(card.transform, () => menu.StorePanel(false)).onClick.AddListener(ads.HideBanner);
        // The entries start with the menu, so the first run stores the default skin before the panel is ever opened.
        panel.AddComponent<ClosedAfterStart>();
        return panel;
    }

    /// <summary>
    /// Builds the two online dialogs under one holder. The holder and both panels start inactive,
    /// so showing a dialog takes two steps: activate the holder, then the panel.
    /// </summary>
    private static ConnectionObjects BuildConnectionPanels(Transform root, MainMenuManager menu)
    {
        var holder = MenuUi.Node(root, "PhotonManager", out var holderRect);
        // The holder fills the canvas so that the overlays inside it can cover the whole screen.
        holderRect.Stretch();

        var connecting = MenuUi.Overlay(holder.transform, "ConnectingPanel");
        var c1 = MenuUi.Card(connecting.transform, "Card", new Vector2(0f, 20f), new Vector2(600f, 300f));
        var t1 = MenuUi.Label(c1.transform, "Title", "Finding an opponent...", 34, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        t1.rectTransform.Centered(new Vector2(0f, -70f), new Vector2(560f, 60f));
        var s1 = MenuUi.Label(c1.transform, "Status", "Connecting to the game server", 24, MenuUi.Soft);
        s1.rectTransform.Centered(new Vector2(0f, -10f), new Vector2(560f, 40f));
        MenuUi.Button(c1.transform, "Cancel", "Cancel", new Vector2(0f, 80f), new Vector2(220f, 60f), menu.CancelConnection, 28);
        // Switched off on its own as well, so activating the holder does not bring up both dialogs
        // at once.
        connecting.SetActive(false);

        var waiting = MenuUi.Overlay(holder.transform, "SearchingGorPlayerPanel");
        var c2 = MenuUi.Card(waiting.transform, "Card", new Vector2(0f, 20f), new Vector2(600f, 360f));
        var t2 = MenuUi.Label(c2.transform, "Title", "Waiting for a player", 34, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        t2.rectTransform.Centered(new Vector2(0f, -120f), new Vector2(560f, 60f));
        // Starts empty and is handed out in the record, so the online component can write the
        // names into it.
        var names = MenuUi.Label(c2.transform, "PlayersNamesText", "", 30, MenuUi.Paper, TextAnchor.MiddleCenter, FontStyle.Bold);
        names.rectTransform.Centered(new Vector2(0f, -10f), new Vector2(560f, 130f));
        MenuUi.Button(c2.transform, "Cancel", "Cancel", new Vector2(0f, 110f), new Vector2(220f, 60f), menu.CancelConnection, 28);
        waiting.SetActive(false);

        holder.SetActive(false);
        return new ConnectionObjects(holder, connecting, waiting, names, menu);
    }

    /// <summary>
    /// Builds the hidden dialog that asks for the player's name. The input field comes back
    /// separately because the menu needs it, besides the panel, when SetPlayerName runs.
    /// </summary>
    private static GameObject BuildNamePanel(Transform root, MainMenuManager menu, out InputField field)
    {
        var panel = MenuUi.Overlay(root, "SetPlayerNickNamePanel");
        var card = MenuUi.Card(panel.transform, "Card", new Vector2(0f, 20f), new Vector2(640f, 360f));
        var title = MenuUi.Label(card.transform, "Title", "Welcome, bowler!", 40, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Centered(new Vector2(0f, -120f), new Vector2(600f, 56f));
        var ask = MenuUi.Label(card.transform, "Question", "What should we call you?", 26, MenuUi.Paper);
        ask.rectTransform.Centered(new Vector2(0f, -62f), new Vector2(600f, 40f));

        var box = MenuUi.Node(card.transform, "PlayerNameField", out var boxRect);
        boxRect.Centered(new Vector2(0f, 10f), new Vector2(460f, 66f));
        var boxImage = box.AddComponent<Image>();
        boxImage.color = new Color(0.04f, 0.05f, 0.14f, 0.95f);
        boxImage.cornerRadius = 14f;
        boxImage.outlineWidth = 2f;
        boxImage.outlineColor = new Color(0.62f, 0.7f, 1f, 0.9f);
        field = box.AddComponent<InputField>();
        field.characterLimit = GameSettings.NameLimit;
        var text = MenuUi.Label(box.transform, "Text", "", 30, MenuUi.Paper, TextAnchor.MiddleLeft);
        // The typed text and the placeholder have identical insets, so typing begins exactly where
        // the hint stood.
        text.rectTransform.Stretch(18f, 4f, 18f, 4f);
        var placeholder = MenuUi.Label(box.transform, "Placeholder", "Type your name", 30, new Color(0.6f, 0.64f, 0.8f, 0.8f), TextAnchor.MiddleLeft);
        placeholder.rectTransform.Stretch(18f, 4f, 18f, 4f);
        field.textComponent = text;
        field.placeholder = placeholder;

        MenuUi.Button(card.transform, "SetName", "Let's Bowl!", new Vector2(0f, 110f), new Vector2(280f, 66f), menu.SetPlayerName, 30);
        panel.SetActive(false);
        return panel;
    }
}
