/*
 * Assembles the menu canvas top down and hands back the manager that switches its screens. Build
 * creates the canvas and manager, then asks each panel's own builder for its screen and stores the
 * result on the manager; the private methods lay out the main menu, its name dialog, the trophy
 * road bar and the upgrades screen. Order matters, because later steps read what earlier ones
 * stored: the end panel takes its chest animation from the chest panel that the main menu step
 * creates. The match controller does not exist for the menus yet, so whatever needs it looks it up
 * through the manager when used.
 */
using System.Numerics;
using Game.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// Builds every screen of the match scene in code under one canvas scaled from 1280 x 720: the main menu with its
/// sub-menus, the chests and their pop-ups, the matchmaking wait, the pre-match panel, the in-match panels and the
/// end panel, all wired to a new <see cref="MenuManager"/>. The match scene calls it once.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Positions are literal units counted from the centre of this 1280 x 720 area, so its edges
    /// lie at 640 and 360 either way. Changing these constants rescales the canvas but moves none
    /// of the literals with it.
    /// </summary>
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// Run it only while no other MenuManager is alive: the manager's Awake destroys the newcomer
    /// when an instance already exists, which would leave these screens wired to a manager on its
    /// way out. The caller connects the match controller afterwards.
    /// </summary>
    public static MenuManager Build(Transform? parent = null)
    {
        var canvasObject = new SceneObject("MenuCanvas", parent);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        // A match value of 1 scales by height alone: a 2400 x 1080 screen gives a factor of 1.5
        // and a canvas of 1600 x 720 units. Vertical positions therefore hold on any screen shape,
        // while the width in units varies.
        scaler.matchWidthOrHeight = 1f;
        var root = canvasObject.transform;
        // Added before any screen, since the main menu and tutorial builders take the manager as
        // an argument and bind to it.
        var manager = canvasObject.AddComponent<MenuManager>();

        var screens = Ui.Stretch("Screens", root).transform;
        // Pop-ups hang beside the screens rather than inside them, so deactivating a screen does
        // not take an open pop-up with it; each has to be closed on its own.
        var popups = Ui.Stretch("PopUps", root).transform;
        manager.gamePanel = GamePanel.Build(screens);
        manager.goalPanel = GoalPanel.Build(screens);
        // Reads the controller each time the panel asks for the score, because matchController is
        // still null while this runs. Without a controller the score reads 0 to 0. Copying the
        // numbers here would freeze them.
        manager.goalPanel.score = () => manager.matchController is { } match ? (match.scoreLocal, match.scoreVisiting) : (0, 0);
        var controls = Ui.Stretch("PlayControlPanel", screens).transform;
        // Both sticks hang under this one object, so ShowPlayControls switches them together.
        manager.playControlPanel = controls.sceneObject;
        manager.moveButton = PassButton.Build(controls, "MoveButton", new Vector2(0.15f, 0.25f), "Horizontal", "Vertical", KeyCode.None, "MOVE  W A S D");
        manager.passButton = PassButton.Build(controls, "PassButton", new Vector2(0.85f, 0.25f), "ShootHorizontal", "ShootVertical", KeyCode.M, "PASS  M   SHOT  I J K L");
        manager.powerPanel = Ui.Stretch("PowerPanel", screens).sceneObject;
        manager.mainMenu = BuildMainMenu(screens, popups, manager);
        manager.tutoManager = TutoManager.Build(screens, manager);
        manager.tutoMenu = manager.tutoManager.sceneObject;
        // The kick-off count-down of a lesson waits for the lesson's opening.
        var tuto = manager.tutoManager;
        // The playing state is asked for afresh on each call, whereas the length below is copied
        // once, here. The tutorial must therefore be built first, and a lesson animation assigned
        // later would not change the stored length, which is 0 when there is none.
        manager.gamePanel.lessonAnimationIsPlaying = () => tuto.lessonAnimationIsPlaying;
        manager.gamePanel.lessonAnimationLength = tuto.tutoLessonAnimation?.length ?? 0f;
        manager.matchmakingMenu = MatchmakingPanel.Build(screens);
        manager.panelInitMatch = PanelInitMatch.Build(screens);
        manager.endGamePanel = EndGamePanel.Build(screens);
        // ChestsPanel is filled in by BuildMainMenu. Moved above that call, this line would
        // quietly store null, because of the null-conditional access.
        manager.endGamePanel.kickChestBehavior = manager.ChestsPanel?.kickChest;
        manager.popUpManager = PopUpManager.Build(popups);

        var loading = Ui.Cover("LoadingPanel", root, Ui.Backdrop);
        Ui.Label("Loading", loading.transform, Vector2.Zero, new Vector2(600f, 80f), "Loading...", 40);
        manager.loadingPanel = loading.sceneObject;
        // Fully transparent, yet there to catch touches. It and the loading panel are left out of
        // the hidden list below: MenuManager.WaitForFramework takes both away once the framework
        // has loaded, so no menu can be pressed before then.
        manager.blockPanel = Ui.Cover("BlockPanel", root, new Color(0f, 0f, 0f, 0f)).sceneObject;
        // The frame counter and the reset button sit in opposite bottom corners, 565 to 635 units
        // from the centre and so just inside the 640 edge. Both are created in every build;
        // WaitForFramework then keeps them active only in a debug build.
        var fps = Ui.Rect("FPSObject", root, new Vector2(600f, -345f), new Vector2(70f, 24f));
        var debug = fps.sceneObject.AddComponent<DebugPanel>();
        debug.FPSText = Ui.Label("FPSText", fps.transform, Vector2.Zero, new Vector2(70f, 24f), string.Empty, 16);
        manager.FPSObject = debug;
        manager.ResetButton = Ui.Button("ResetButton", root, new Vector2(-600f, -345f), new Vector2(70f, 24f), Ui.Locked, "RESET", 14).sceneObject;

        // The starting state of the screens, set once all of them are wired. The matchmaking entry
        // matters beyond looks: ShowPlayControls holds the touch controls back while that screen
        // is active, so leaving it on would keep them hidden in a tutorial match opened straight
        // away.
        foreach (var hidden in new SceneObject?[] { manager.tutoMenu, manager.matchmakingMenu?.sceneObject, manager.playControlPanel, manager.powerPanel, manager.gamePanel.sceneObject, manager.goalPanel.sceneObject })
        {
            hidden?.SetActive(false);
        }

        return manager;
    }

    /// <summary>
    /// Returns the menu and, as a side effect, sets manager.ChestsPanel. The component is added
    /// before its children because the buttons bind to its methods, and the upgrades screen comes
    /// late because it copies references to the play area, information bar and menu bar made here.
    /// </summary>
    private static MainMenu BuildMainMenu(Transform screens, Transform popups, MenuManager manager)
    {
        var root = Ui.Stretch("MainMenu", screens);
        // Takes no touches itself, being pure background.
        Ui.Cover("Backdrop", root.transform, Ui.Backdrop).raycastTarget = false;
        var menu = root.sceneObject.AddComponent<MainMenu>();
        menu.mainCanvas = Ui.Group(root.sceneObject);

        // The currency bar along the top.
        var currencies = Ui.Panel("CurrenciesMenu", root.transform, new Vector2(0f, 325f), new Vector2(1280f, 70f), Ui.PanelColor);
        menu.currenciesMenu = Ui.Group(currencies.sceneObject);
        Ui.Icon("CoinIcon", currencies.transform, new Vector2(-600f, 0f), new Vector2(40f, 40f), Ui.CoinIcon, Ui.Gold);
        // Left-aligned so the number stays beside its icon however many digits it has: the label
        // starts at -498 - 70 = -568, 12 units right of the icon's edge at -580. The cup label
        // follows the same pattern.
        menu.coinNumberText = Ui.Label("CoinNumberText", currencies.transform, new Vector2(-498f, 0f), new Vector2(140f, 50f), "0", 30, Ui.Gold, TextAnchor.MiddleLeft);
        Ui.Icon("CupIcon", currencies.transform, new Vector2(-340f, 0f), new Vector2(44f, 44f), Ui.CupIcon, Ui.Accent);
        menu.cupPointsText = Ui.Label("CupPointsText", currencies.transform, new Vector2(-248f, 0f), new Vector2(120f, 50f), "0", 30, null, TextAnchor.MiddleLeft);
        // The button's own caption stays empty; the separate label inside it carries the name, so
        // MainMenu can rewrite it through teamNameText.
        var teamName = Ui.Button("TeamName", currencies.transform, Vector2.Zero, new Vector2(380f, 56f), Ui.PanelColor, string.Empty, onClick: menu.OpenTeamNameDialog);
        menu.teamNameText = Ui.Label("TeamNameText", teamName.transform, Vector2.Zero, new Vector2(380f, 50f), string.Empty, 30);
        Ui.Icon("TokensIcon", currencies.transform, new Vector2(240f, 0f), new Vector2(40f, 40f), Ui.TokenIcon, Ui.Play);
        menu.tokensNumber = Ui.Label("TokensNumber", currencies.transform, new Vector2(330f, 0f), new Vector2(120f, 50f), "200/200", 26);
        menu.tokensTimer = Ui.Label("TokensTimer", currencies.transform, new Vector2(520f, 0f), new Vector2(240f, 50f), string.Empty, 18, Ui.Gold);

        BuildTeamNameDialog(popups, menu);

        // The player information bar: progress through the current section of the trophy road; it opens the road.
        var info = Ui.Button("PlayersInfoMenu", root.transform, new Vector2(0f, 250f), new Vector2(700f, 60f), Ui.Tile, string.Empty, onClick: menu.ShowTrophyRoadMenu);
        menu.playersInfoMenu = Ui.Group(info.sceneObject);

        // The three team slots: their places decide the roles.
        menu.playersTeam.Add(PlayerTeam.Build(root.transform, new Vector2(-220f, 20f), PlayerType.ATTACKER, "ATTACKER"));
        menu.playersTeam.Add(PlayerTeam.Build(root.transform, new Vector2(0f, 20f), PlayerType.MIDDLER, "MIDDLER"));
        menu.playersTeam.Add(PlayerTeam.Build(root.transform, new Vector2(220f, 20f), PlayerType.DEFENSER, "DEFENDER"));

        // The menu bar on the left.
        var bar = Ui.Rect("Menu", root.transform, new Vector2(-520f, 60f), new Vector2(220f, 200f));
        menu.menu = Ui.Group(bar.sceneObject);
        var characters = Ui.Button("CharactersButton", bar.transform, new Vector2(0f, 50f), new Vector2(210f, 80f), Ui.Team1, "CHARACTERS", 24, () => menu.ShowCharactersSelectionMenu(false));
        Ui.Button("TrophyRoadButton", bar.transform, new Vector2(0f, -50f), new Vector2(210f, 80f), Ui.Accent, "TROPHY ROAD", 24, menu.ShowTrophyRoadMenu);
        var mark = Ui.Panel("NewText", characters.transform, new Vector2(90f, 34f), new Vector2(56f, 24f), Ui.Team2);
        Ui.Label("New", mark.transform, Vector2.Zero, new Vector2(56f, 24f), "NEW", 15);
        // The mark is a child of the characters button, so it moves and hides with it; the list
        // lets MainMenu reach it.
        menu.newTexts.Add(mark.sceneObject);

        // The Play area: the Play button and the two chests, hidden together while a sub-menu or a chest is open.
        var play = Ui.Stretch("PlayMenu", root.transform);
        menu.playMenu = play.sceneObject;
        menu.playMenuGroup = Ui.Group(play.sceneObject);
        // Bound to the manager, not to the match: Play looks for the controller at the moment of
        // the press, so the button works although the controller is connected after this build,
        // and falls back to matchmaking without one.
        Ui.Button("PlayButton", play.transform, new Vector2(460f, -250f), new Vector2(300f, 130f), Ui.Play, "PLAY", 54, manager.Play);

        // The chests hang under the play area and vanish with it, while their pop-ups go to the
        // separate pop-up layer and stay independent of it.
        manager.ChestsPanel = ChestPanel.Build(play.transform, popups);
        manager.ChestsPanel.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-300f, -250f);

        var road = TrophyRoadPanel.Build(root.transform, popups);
        menu.trophyRoadMenu = road;
        // The bar was created earlier but can be filled only now, since its pieces are stored on
        // the trophy road component.
        BuildInfoBar(info.transform, road);
        menu.charactersSelectionMenu = CharactersSelectionMenu.Build(root.transform);
        menu.upgradesMenu = BuildUpgrades(root.transform, popups, menu);
        // The three sub-menus are children of the main menu, so they also disappear when it is
        // hidden; here they start closed, leaving the play area in view.
        road.sceneObject.SetActive(false);
        menu.charactersSelectionMenu.sceneObject.SetActive(false);
        menu.upgradesMenu.sceneObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The dialog lives in the pop-up layer, so MainMenu keeps a reference to it in
    /// panelCreateName. Ending the text edit and pressing OK are wired to two different MainMenu
    /// methods.
    /// </summary>
    private static void BuildTeamNameDialog(Transform popups, MainMenu menu)
    {
        var panel = PopUpManager.BuildPopup("PanelCreateName", popups, new Vector2(560f, 300f), out var dialog);
        menu.panelCreateName = dialog;
        Ui.Label("Title", panel.transform, new Vector2(0f, 100f), new Vector2(520f, 50f), "TEAM NAME", 34);
        var box = Ui.Panel("TeamNameField", panel.transform, new Vector2(0f, 10f), new Vector2(460f, 64f), Color.white);
        var field = box.sceneObject.AddComponent<InputField>();
        // Caps a typed name at 20 characters, which the 440-unit text area and the name button in
        // the currency bar have to hold.
        field.characterLimit = 20;
        field.textComponent = Ui.Label("Text", box.transform, Vector2.Zero, new Vector2(440f, 56f), string.Empty, 30, Color.black);
        field.onEndEdit.AddListener(menu.OnInputFieldEnd);
        menu.teamNameField = field;
        menu.goButton = Ui.Button("GoButton", panel.transform, new Vector2(0f, -95f), new Vector2(200f, 64f), Ui.Play, "OK", onClick: menu.SetTeamName).sceneObject;
        // Sets the inner panel to full size whatever scale BuildPopup left it with. The lookup
        // goes by name and its result is used unchecked, so a renamed child would throw here.
        dialog.transform.Find(PopUpManager.PanelChild)!.localScale = System.Numerics.Vector3.One;
    }

    /// <summary>
    /// Every piece is owned by the trophy road component though it sits in the main menu's bar, so
    /// the road can update it while its own screen is closed. Across the 700-unit bar, the reward
    /// takes -335 to -285, the gauge -250 to 210 and the next unlock 220 to 340.
    /// </summary>
    private static void BuildInfoBar(Transform bar, TrophyRoadPanel road)
    {
        road.rewardIconPlayerInfos = Ui.Panel("RewardIconPlayerInfos", bar, new Vector2(-310f, -4f), new Vector2(50f, 44f), Ui.PanelColor);
        road.rewardIconPlayerInfosTop = Ui.Panel("RewardIconPlayerInfosTop", bar, new Vector2(-310f, 22f), new Vector2(54f, 12f), new Color(0.72f, 0.45f, 0.16f));
        // Centred on almost the same spot as the reward icon, so a character and a chest-style
        // reward would overlap if shown together. The unlock side repeats this arrangement.
        road.charaParent = Ui.Rect("CharaParent", bar, new Vector2(-310f, 0f), new Vector2(50f, 50f)).transform;
        road.gaugePlayerInfos = Ui.Bar("GaugePlayerInfos", bar, new Vector2(-20f, 0f), new Vector2(460f, 26f), Ui.Gold);
        road.gaugePlayerInfosText = Ui.Label("Road", bar, new Vector2(-20f, 0f), new Vector2(460f, 26f), "TROPHY ROAD", 18, Color.white);
        var unlock = Ui.Rect("UnlockPanel", bar, new Vector2(280f, 0f), new Vector2(120f, 50f));
        road.unlockPanel = unlock.sceneObject;
        road.unlockCaption = Ui.Label("Next", unlock.transform, new Vector2(-34f, 0f), new Vector2(80f, 40f), TrophyRoadPanel.NextCaption, 16, Ui.Gold);
        road.unlockRewardIcon = Ui.Panel("UnlockRewardIcon", unlock.transform, new Vector2(30f, -3f), new Vector2(44f, 40f), Ui.PanelColor);
        road.unlockRewardIconTop = Ui.Panel("UnlockRewardIconTop", unlock.transform, new Vector2(30f, 21f), new Vector2(48f, 10f), new Color(0.72f, 0.45f, 0.16f));
        road.unlockCharaParent = Ui.Rect("UnlockCharaParent", unlock.transform, new Vector2(30f, 0f), new Vector2(44f, 44f)).transform;
        foreach (var image in new[] { road.rewardIconPlayerInfos, road.rewardIconPlayerInfosTop, road.unlockRewardIcon, road.unlockRewardIconTop })
        {
            // These images lie on top of the bar's button; without this they could catch the tap
            // meant to open the trophy road.
            image.raycastTarget = false;
        }
    }

    /// <summary>
    /// Call it only after the main menu's playMenu, playersInfoMenu and menu are set: the
    /// references are copied here once, and nulls copied too early would stay null.
    /// </summary>
    private static PanelUpgrades BuildUpgrades(Transform parent, Transform popups, MainMenu menu)
    {
        var root = Ui.Stretch("UpgradesMenu", parent);
        var panel = root.sceneObject.AddComponent<PanelUpgrades>();
        panel.panelPlay = menu.playMenu;
        panel.playerInfoPanel = menu.playersInfoMenu;
        panel.menu = menu.menu;
        // The screen's backgrounds leave the currency bar along the top in view.
        var backgrounds = Ui.Cover("BGs", root.transform, Ui.Backdrop);
        // Lowers the top edge from 360 to 290, exactly the lower edge of the currency bar, which
        // is 70 high and centred at 325. Change the bar's height and this offset, repeated for the
        // gear list, must follow.
        backgrounds.rectTransform.offsetMax = new Vector2(0f, -70f);
        panel.bgs = Ui.Group(backgrounds.sceneObject);
        panel.player = PlayerTeam.Build(root.transform, new Vector2(-450f, 20f), PlayerType.ATTACKER, "CHARACTER");
        // The team slot is reused purely to display the character, so its button is switched off.
        panel.player.button!.interactable = false;
        panel.backButton = Ui.Button("BackButton", root.transform, new Vector2(-540f, 250f), new Vector2(160f, 60f), Ui.Accent, "BACK");
        // The caption sits inside the level box: above it, it would show under the currency bar over the gear list.
        var level = Ui.Panel("Level", root.transform, new Vector2(-160f, 250f), new Vector2(120f, 70f), Ui.Team1);
        Ui.Label("LevelCaption", level.transform, new Vector2(0f, 22f), new Vector2(120f, 22f), "LEVEL", 16);
        panel.levelText = Ui.Label("LevelText", level.transform, new Vector2(0f, -9f), new Vector2(120f, 44f), "1", 32);
        // Spans 185 to 215, touching the lower edge of the level box, which is centred at 250 and
        // 70 high.
        panel.position = Ui.Label("Position", root.transform, new Vector2(-160f, 200f), new Vector2(200f, 30f), string.Empty, 18);
        // The index in this array is the index in panel.stats, so reordering the names without the
        // code that fills the rows would put values under the wrong caption. The order also
        // differs from the pre-match stats, which run speed, shoot, defense, pass.
        string[] names = ["Speed", "Defense", "Pass", "Shoot"];
        for (var i = 0; i < 4; i++)
        {
            // Rows step down by 55 units: 160, 105, 50 and -5.
            panel.stats[i] = new StatRow(names[i], root.transform, new Vector2(0f, 160f - (55f * i)), 100f);
        }

        var ult = Ui.Panel("Ultimate", root.transform, new Vector2(0f, -110f), new Vector2(440f, 110f), Ui.PanelColor);
        ult.raycastTarget = false;
        panel.ultIcon = Ui.Panel("UltIcon", ult.transform, new Vector2(-170f, 0f), new Vector2(80f, 80f), Ui.Accent);
        panel.ultNameText = Ui.Label("UltNameText", ult.transform, new Vector2(50f, 30f), new Vector2(320f, 34f), string.Empty, 24, Ui.Gold);
        panel.ultDescText = Ui.Label("UltDescText", ult.transform, new Vector2(50f, -15f), new Vector2(320f, 60f), string.Empty, 16);

        panel.upgradeButton = Ui.Button("UpgradeButton", root.transform, new Vector2(0f, -250f), new Vector2(260f, 90f), Ui.Play, string.Empty);
        panel.upgradeButton.onClick.AddListener(panel.LevelUpPlayer);
        Ui.Label("UpgradeCaption", panel.upgradeButton.transform, new Vector2(0f, 18f), new Vector2(250f, 40f), "LEVEL UP", 30);
        panel.upgradePriceText = Ui.Label("UpgradePriceText", panel.upgradeButton.transform, new Vector2(0f, -22f), new Vector2(250f, 34f), "0", 26, Ui.Gold);
        var upgrade = panel.upgradeButton.transform;
        // The clip receives a function that creates the pulse, not a running tween. With a loop
        // count of -1 the pulse repeats endlessly, so it ends only when something stops it.
        panel.upgradePulse = new UiClip(0.8f, () => Tweens.PunchScale(upgrade, new Vector3(0.06f), 0.8f, 2, 1f).SetLoops(-1));
        // Shares its exact place and size with the button below, so only one of the two can be
        // shown at a time. The other merely states that the character is in the team and cannot be
        // pressed.
        panel.selectButton = Ui.Button("SelectButton", root.transform, new Vector2(-450f, -250f), new Vector2(220f, 70f), Ui.Team1, "SELECT");
        panel.changeButton = Ui.Button("ChangeButton", root.transform, new Vector2(-450f, -250f), new Vector2(220f, 70f), Ui.Locked, "IN TEAM");
        panel.changeButton.interactable = false;

        for (var t = 0; t < 4; t++)
        {
            // Each pass needs its own copy for the click handler. A lambda capturing t itself
            // would share one variable, which is 4 after the loop, so every slot would open gear
            // type 4 instead of 0 to 3.
            var type = t;
            // Slots are 115 high and 130 apart, centred at 180, 50, -80 and -210, which leaves
            // gaps of 15. GearNames needs at least four entries, in the same order as the gear
            // types.
            var slot = Ui.Button("GearSlot " + PanelUpgrades.GearNames[t], root.transform, new Vector2(430f, 180f - (130f * t)), new Vector2(300f, 115f), Ui.Tile, string.Empty, onClick: () => panel.CreateGearPanel(type));
            panel.gearIcons[t] = Ui.Panel("Icon", slot.transform, new Vector2(-100f, 0f), new Vector2(80f, 80f), Ui.PanelColor);
            panel.gearIcons[t]!.raycastTarget = false;
            panel.gearTexts[t] = Ui.Label("Text", slot.transform, new Vector2(50f, 25f), new Vector2(190f, 34f), PanelUpgrades.GearNames[t], 20);
            panel.gearGauges[t] = GaugeCards.Build(slot.transform, new Vector2(50f, -20f), 180f);
            panel.numberUpgrade[t] = ItemNumber.Build(slot.transform, new Vector2(135f, 42f));
            var mark = Ui.Panel("New", slot.transform, new Vector2(-120f, 42f), new Vector2(56f, 24f), Ui.Team2);
            Ui.Label("NewText", mark.transform, Vector2.Zero, new Vector2(56f, 24f), "NEW", 15);
            panel.newGear[t] = mark.sceneObject;
        }

        var gearList = Ui.Cover("GearChangementPanel", root.transform, Ui.Backdrop);
        gearList.rectTransform.offsetMax = new Vector2(0f, -70f);
        panel.gearChangementPanel = gearList.sceneObject;
        // The title and the back button stand above the first row of tiles, whose tops reach 205 units up.
        panel.gearChangementTitle = Ui.Label("GearChangementTitle", gearList.transform, new Vector2(0f, 255f), new Vector2(600f, 60f), string.Empty, 44);
        // Closes just the gear list and brings the character slot back; the upgrades screen
        // underneath stays open.
        Ui.Button("Back", gearList.transform, new Vector2(-540f, 255f), new Vector2(160f, 60f), Ui.Accent, "BACK", onClick: () =>
        {
            panel.gearChangementPanel?.SetActive(false);
            panel.player?.sceneObject.SetActive(true);
        });
        panel.scrollGear = Ui.Rect("ScrollGear", gearList.transform, new Vector2(0f, -20f), new Vector2(1000f, 560f)).transform;
        gearList.sceneObject.SetActive(false);
        // Built in the pop-up layer, so hiding the gear list or the upgrades screen does not close
        // it.
        panel.gearStatsPopUp = PopUpStuffStats.Build(popups);
        return panel;
    }
}
