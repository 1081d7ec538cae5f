/*
 * Composes the game's canvases in code from UiKit parts and returns the component that runs each
 * screen, with its fields already filled. GameScene asks for the lobby first; PlayObjects later
 * asks for the game UI and passes in the joystick builder. A screen builder takes the caller's kit
 * or makes one from the loaded UI atlas, lays out the nodes, then adds the screen's component and
 * wires it. The clear, game-over and pause screens share the frame that ScreenRoot makes. The link
 * from the lobby and the pause screen to the settings panel is not set here: GameScene adds it
 * afterwards.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// Builds the in-game screens on a 720-unit-wide portrait canvas: the HUD, the stage-clear, game-over and pause
/// screens, the lobby, and the pooled "+N" text and flying icon templates.
/// </summary>
public static class ScreenBuilders
{
    /// <summary>
    /// Higher orders are drawn on top: game 10, lobby 20, then the popups at
    /// RootScene.PopupCanvasOrder (500), and loading at 1000. Keep new canvases in step with that
    /// ladder.
    /// </summary>
    public const int GameCanvasOrder = 10, LobbyCanvasOrder = 20, LoadingCanvasOrder = 1000;
    /// <summary>
    /// Sets both the number of cells built and the width of their row.
    /// </summary>
    public const int GoalCellCount = 4;
    public static readonly Vector2 GoalCellSize = new(120, 120);
    /// <summary>
    /// Measured from centre to centre, so cells 120 wide stand 30 apart.
    /// </summary>
    public const float GoalCellSpacing = 150f;
    /// <summary>
    /// Both sizes come from the 88 units for which the atlas scales its goal icons, so a flying
    /// icon matches the one in the cell and both show at native size. Change them together.
    /// </summary>
    public const float GoalIconSize = UiAtlasBuilder.IconUnits, FlyIconSize = UiAtlasBuilder.IconUnits;

    /// <summary>
    /// Before Root exists, or while the atlas is not in its dictionary, the kit is made with a null
    /// atlas. The atlas is looked up at each call, so a kit made early does not pick up one that
    /// loads later.
    /// </summary>
    static UiKit Kit() => new(Root.Instance?.resources.atlasDic.GetValueOrDefault(ResourceManager.ATLAS.UI));

    // ---------------------------------------------------------------- game UI

    /// <summary>
    /// The game UI on its own canvas: the joystick that <paramref name="buildJoystick"/> makes (its panel takes the
    /// finger anywhere), the HUD over it, then the three screens over both. Everything starts active, so that the
    /// HUD measures itself and the screens hide themselves.
    /// </summary>
    public static GameUI BuildGameUI(Transform? parent, Func<Transform, Joystick> buildJoystick, UiKit? kit = null)
    {
        kit ??= Kit();
        var canvas = UiKit.Canvas("GameUI", parent, GameCanvasOrder);
        var t = canvas.transform;
        // Creation order is drawing order among siblings, so these calls must keep their sequence:
        // a HUD made before the joystick would lie under its full-screen panel.
        var joystick = buildJoystick(t);
        var hud = BuildHud(t, kit);
        var over = BuildOver(t, kit);
        var clear = BuildClear(t, kit);
        var pause = BuildPause(t, kit);
        var ui = canvas.sceneObject.AddComponent<GameUI>();
        ui.hud = hud;
        ui.joystick = joystick;
        ui.over = over;
        ui.clear = clear;
        ui.pause = pause;
        return ui;
    }

    // ---------------------------------------------------------------- HUD

    /// <summary>The HUD, full screen under <paramref name="parent"/>; left active so that its first frame measures it.</summary>
    public static UIGameHUD BuildHud(Transform parent, UiKit? kit = null)
    {
        kit ??= Kit();
        var root = UiKit.Fill("UIGameHUD", parent);
        var t = root.transform;

        // Time: a clock badge on the left end of the gauge, the mm:ss text on the gauge.
        var gauge = kit.Gauge("TimeGauge", t, UiPalette.gaugeBack, UiPalette.timeFill, UiKit.TopLeft, new Vector2(92, -58),
            new Vector2(470, 50), pivot: new Vector2(0, 0.5f), inset: 6);
        kit.Image("Clock", t, UiSprites.Clock, Color.white, UiKit.TopLeft, new Vector2(74, -56), new Vector2(92));
        var timeText = UiKit.Text("TimeText", t, "00:00", 38, Color.white, UiKit.TopLeft, new Vector2(92 + 250, -56), new Vector2(160, 50),
            outline: 3f);
        var pause = kit.RoundButton("PauseBtn", t, UiSprites.Pause, UiPalette.blue, UiKit.TopRight, new Vector2(-72, -60), 92);

        // Goal cells: their row's top-left corner is where the flight target rule expects it.
        var row = UiKit.Node("Goals", t, UiKit.TopLeft, new Vector2(UIGameHUD.GoalRowLeft, -UIGameHUD.GoalRowTop),
            new Vector2(GoalCellSpacing * GoalCellCount, GoalCellSize.Y + 30));
        var cells = new CellGoalObject[GoalCellCount];
        for (var i = 0; i < cells.Length; i++) cells[i] = BuildGoalCell(kit, row.transform, i);

        // The level label hangs under the hole: the player's name, "Lv.N" on a pill, the experience bar. Its pivot is
        // its top edge, and the name starts a little under it, so the label never covers the opening.
        var level = UiKit.Node("Level", t, UiKit.BottomLeft, new Vector2(360, 600), new Vector2(240, 150), UiKit.TopCentre);
        var nameText = UiKit.Text("NameText", level.transform, "", 30, Color.white, UiKit.TopCentre, new Vector2(0, -34),
            new Vector2(320, 40), outline: 2.5f);
        // The last argument is the pill's height over the 72-pixel side of the Pill sprite, here
        // 0.75. A pill of another height needs its own ratio to keep its ends round.
        var pill = kit.Image("LevelPill", level.transform, UiSprites.Pill, UiPalette.gold, UiKit.Centre, new Vector2(0, -10), new Vector2(150, 54),
            54f / 72f);
        var levelText = UiKit.Text("LevelText", pill.transform, "", 34, Color.white, UiKit.Centre, new Vector2(0, 1), new Vector2(150, 50),
            outline: 2.5f);
        // The pack is kept beside the text because the label is a localised pattern with the level
        // as its argument; "1" only fills it until the HUD supplies the real one.
        var levelPack = UiKit.Localize(levelText, "hud_level", "1");
        var exp = kit.Gauge("ExpSlider", level.transform, UiPalette.gaugeBack, UiPalette.expFill, UiKit.BottomCentre, new Vector2(0, 14),
            new Vector2(170, 22), inset: 4);
        exp.value = 0;

        // Made after the gauges and cells, so whatever is put in it draws over them. It fills the
        // HUD, which puts its lower-left corner, the anchor of the "+N" texts, in the HUD's own
        // corner.
        var container = UiKit.Fill("ExpPoints", t);

        var hud = root.sceneObject.AddComponent<UIGameHUD>();
        hud.pauseBtn = pause;
        hud.cellGoalObjects = cells;
        hud.timeText = timeText;
        hud.timeGauge = gauge;
        // The HUD gets the fill's image directly, besides the gauge itself. This relies on the
        // gauge having a fill rect: the mark only silences the compiler, and a null would throw
        // here.
        hud.timeGaugeFill = gauge.fillRect!.sceneObject.GetComponent<Image>();
        hud.levelRT = level;
        hud.nameText = nameText;
        hud.levelText = levelText;
        hud.levelTextPack = levelPack;
        hud.expSlider = exp;
        hud.expPointContainer = container;
        return hud;
    }

    static CellGoalObject BuildGoalCell(UiKit kit, Transform row, int i)
    {
        // Cell i is centred at 60 + i * 150, giving 60, 210, 360 and 510 from the row's left edge.
        var rt = UiKit.Node("CellGoal" + i, row, UiKit.TopLeft, new Vector2(GoalCellSize.X * 0.5f + i * GoalCellSpacing, -GoalCellSize.Y * 0.5f),
            GoalCellSize, UiKit.Centre);
        // Icon and badge hang from this inner node and not from the cell's root, so it can be
        // moved or scaled with them while the cell keeps its place in the row.
        var bg = UiKit.Fill("Bg", rt.transform);
        kit.Image(bg, UiSprites.Panel, Color.white, 0.9f);
        // There is no sprite yet; the goal's icon is filled in through the cell component.
        var icon = kit.Image("Icon", bg.transform, null, Color.white, UiKit.Centre, new Vector2(0, 6), new Vector2(GoalIconSize));
        icon.preserveAspect = true;
        var badge = kit.Image("CountBadge", bg.transform, UiSprites.Pill, UiPalette.coral, UiKit.BottomCentre, new Vector2(0, -8),
            new Vector2(84, 46), 46f / 72f);
        var count = UiKit.Text("CountText", badge.transform, "0", 32, Color.white, UiKit.Centre, new Vector2(0, 1), new Vector2(84, 44),
            outline: 2.5f);
        var cell = rt.sceneObject.AddComponent<CellGoalObject>();
        cell.bg = bg;
        cell.icon = icon;
        cell.countText = count;
        // Cells start hidden, so one shows only after it has been activated.
        rt.sceneObject.SetActive(false);
        return cell;
    }

    /// <summary>The pooled "+N" text: anchored at the lower-left corner of its container, inactive.</summary>
    public static SceneObject BuildEffectExp(Transform parent)
    {
        // The zero position is just a start: with the anchor in the corner and the pivot in the
        // centre, a position set later is where the text's middle goes.
        var rt = UiKit.Node("EffectExp", parent, UiKit.BottomLeft, Vector2.Zero, new Vector2(160, 70), UiKit.Centre);
        var label = UiKit.Text(rt, "+1", 48, Color.white, outline: 3.5f);
        rt.sceneObject.AddComponent<EffectExp>().text = label;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    /// <summary>The pooled flying icon, the size of a goal cell's icon, inactive.</summary>
    public static SceneObject BuildFlyObject(Transform parent)
    {
        // Anchored like the "+N" text, so positions for both are counted from the container's
        // lower-left corner.
        var rt = UiKit.Node("FlyObject", parent, UiKit.BottomLeft, Vector2.Zero, new Vector2(FlyIconSize), UiKit.Centre);
        var img = rt.sceneObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        rt.sceneObject.AddComponent<FlyObject>().img = img;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    // ---------------------------------------------------------------- result and pause screens

    static RectTransform ScreenRoot(string name, Transform parent, UiKit kit, Color ribbon, string title, Vector2 cardSize,
        out RectTransform card, out ScreenAppear appear)
    {
        // The frame of the three result and pause screens: a full-screen root, a dimmed backdrop,
        // then the card, which draws over the dimming because it is made later. The title is a
        // text key such as "clear_title". Callers put their content in the card and must store the
        // appear component in their own screen.
        var root = UiKit.Fill(name, parent);
        root.sceneObject.AddComponent<CanvasGroup>();     // what the fade-in animates
        kit.Dim(root.transform);
        card = kit.Card("Card", root.transform, title, ribbon, cardSize);
        appear = root.sceneObject.AddComponent<ScreenAppear>();
        var fade = root.sceneObject.AddComponent<CustomTweenUIAlpha>();
        fade.startAlpha = 0;
        fade.targetAlpha = 1;
        fade.duration = 0.2f;
        // Only the card grows, while the fade covers the whole root. OutBack overshoots the target
        // scale a little before it settles at 1, and at 0.35 seconds the pop lasts longer than the
        // 0.2 second fade.
        var pop = card.sceneObject.AddComponent<CustomTweenUIScale>();
        pop.startScale = new Vector3(0.7f);
        pop.targetScale = Vector3.One;
        pop.duration = 0.35f;
        pop.ease = Ease.OutBack;
        fade.IsUnscaled = pop.IsUnscaled = true;    // the pause screen shows at time scale 0
        appear.tweens = new CustomTween[] { fade, pop };
        return root;
    }

    public static UIGameClear BuildClear(Transform parent, UiKit? kit = null)
    {
        kit ??= Kit();
        var root = ScreenRoot("UIGameClear", parent, kit, UiPalette.gold, "clear_title", new Vector2(560, 600), out var card, out var appear);
        var c = card.transform;
        // The glow shares the star's centre and comes first, so it shows as a halo 65 units wide
        // on each side: (300 - 170) / 2.
        kit.Image("Glow", c, UiSprites.Glow, Color.white, UiKit.TopCentre, new Vector2(0, -170), new Vector2(300));
        kit.Image("Star", c, UiSprites.Star, Color.white, UiKit.TopCentre, new Vector2(0, -170), new Vector2(170));
        UiKit.LocalText("TimeCaption", c, "clear_time", 30, UiPalette.inkSoft, UiKit.Centre, new Vector2(0, -20), new Vector2(400, 40));
        // The clock and the time form one group around the card's middle: from -131, the clock's
        // left edge, to 146, the right edge of the text box.
        kit.Image("Clock", c, UiSprites.Clock, Color.white, UiKit.Centre, new Vector2(-92, -86), new Vector2(78));
        var time = UiKit.Text("TimeText", c, "00:00", 66, UiPalette.ink, UiKit.Centre, new Vector2(36, -84), new Vector2(220, 80));
        // The sum is the margin of 40 below the button plus half of its height of 120.
        var next = kit.Button("NextBtn", c, "clear_next", UiPalette.green, UiSprites.Play, UiKit.BottomCentre, new Vector2(0, 40 + 60),
            new Vector2(380, 120), 52);
        var screen = root.sceneObject.AddComponent<UIGameClear>();
        screen.timeText = time;
        screen.nextBtn = next;
        screen.appear = appear;
        return screen;
    }

    public static UIGameOver BuildOver(Transform parent, UiKit? kit = null)
    {
        kit ??= Kit();
        var root = ScreenRoot("UIGameOver", parent, kit, UiPalette.coral, "over_title", new Vector2(560, 640), out var card, out var appear);
        var c = card.transform;
        kit.Image("Glow", c, UiSprites.Glow, Color.white, UiKit.TopCentre, new Vector2(0, -170), new Vector2(280));
        kit.Image("Clock", c, UiSprites.Clock, Color.white, UiKit.TopCentre, new Vector2(0, -172), new Vector2(160));
        UiKit.LocalText("Message", c, "over_message", 32, UiPalette.inkSoft, UiKit.Centre, new Vector2(0, 30), new Vector2(480, 44));
        var hearts = UiKit.Node("Hearts", c, UiKit.Centre, new Vector2(0, -16), new Vector2(340, 44), UiKit.Centre);
        kit.Image("Heart", hearts.transform, UiSprites.Heart, Color.white, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(52));
        var heartsText = UiKit.Text("HeartsText", hearts.transform, "", 32, UiPalette.coral, UiKit.Centre, new Vector2(30, 0), new Vector2(280, 44));
        // The text may shrink from 32 down to 22 to fit its box, which leaves room for longer
        // translations.
        heartsText.bestFitMinSize = 22;
        // The screen keeps the pack so that it can replace the starting "4" with the hearts that
        // are left.
        var heartsPack = UiKit.Localize(heartsText, "over_hearts_left", "4");
        // Reads as margin 40, half height 56, and 124 for the quit button (100) and a gap of 24.
        // Quit covers 40 to 140 and retry 164 to 276, so a change of quit's height must be carried
        // over here.
        var retry = kit.Button("RetryBtn", c, "over_retry", UiPalette.orange, UiSprites.Retry, UiKit.BottomCentre, new Vector2(0, 40 + 56 + 124),
            new Vector2(380, 112), 50);
        var quit = kit.Button("QuitBtn", c, "over_quit", UiPalette.grey, UiSprites.Home, UiKit.BottomCentre, new Vector2(0, 40 + 50),
            new Vector2(300, 100), 44);
        var screen = root.sceneObject.AddComponent<UIGameOver>();
        screen.retryBtn = retry;
        screen.quitBtn = quit;
        screen.heartsPack = heartsPack;
        // Only retry is gated; quit stays free, so the player can leave without a heart.
        GateOnHearts(retry);
        screen.appear = appear;
        return screen;
    }

    public static UIGamePause BuildPause(Transform parent, UiKit? kit = null)
    {
        kit ??= Kit();
        var root = ScreenRoot("UIGamePause", parent, kit, UiPalette.blue, "pause_title", new Vector2(560, 760), out var card, out var appear);
        var c = card.transform;
        var badge = kit.Image("PauseBadge", c, UiSprites.Circle, UiPalette.blue.WithAlpha(0.18f), UiKit.TopCentre, new Vector2(0, -170),
            new Vector2(170));
        kit.Image("PauseIcon", badge.transform, UiSprites.Pause, UiPalette.blue, UiKit.Centre, Vector2.Zero, new Vector2(96));
        // Stacked upwards from a margin of 76: quit covers 76 to 176, settings 200 to 300, and
        // continue, centred at 374, 318 to 430. The margin leaves room for the version line, which
        // covers 18 to 50.
        var cont = kit.Button("ContinueBtn", c, "pause_continue", UiPalette.green, UiSprites.Play, UiKit.BottomCentre,
            new Vector2(0, 76 + 50 + 124 + 124), new Vector2(400, 112), 48);
        var settings = kit.Button("SettingsBtn", c, "pause_settings", UiPalette.blue, UiSprites.Gear, UiKit.BottomCentre,
            new Vector2(0, 76 + 50 + 124), new Vector2(340, 100), 44);
        var quit = kit.Button("QuitBtn", c, "pause_quit", UiPalette.pink, UiSprites.Home, UiKit.BottomCentre, new Vector2(0, 76 + 50),
            new Vector2(300, 100), 44);
        var version = UiKit.Text("VersionText", c, "", 24, UiPalette.inkSoft, UiKit.BottomCentre, new Vector2(0, 34), new Vector2(500, 32),
            bold: false);
        var screen = root.sceneObject.AddComponent<UIGamePause>();
        screen.continueBtn = cont;
        screen.quitBtn = quit;
        screen.settingsBtn = settings;
        settings.ownClickSound = true;      // the panel's own "BUTTON_03"
        screen.versionTxt = version;
        screen.appear = appear;
        return screen;
    }

    /// <summary>The button says when the next heart comes while none is left.</summary>
    static void GateOnHearts(Button button)
    {
        var gate = button.sceneObject.AddComponent<HeartGate>();
        // Call this after the button has its caption. The search includes inactive children, so a
        // hidden button works too, but one without a LanguagePack would fail on the next line.
        gate.caption = button.GetComponentInChildren<LanguagePack>(includeInactive: true)!;
        // Remembers the key that the button was built with, such as "over_retry" or "lobby_start",
        // as the caption for when a heart is available.
        gate.readyKey = gate.caption.key;
    }

    // ---------------------------------------------------------------- lobby

    /// <summary>The lobby on its own canvas over the stage: hearts and level on top, the title, the start button.</summary>
    public static Lobby BuildLobby(Transform? parent, UiKit? kit = null)
    {
        kit ??= Kit();
        var canvas = UiKit.Canvas("Lobby", parent, LobbyCanvasOrder);
        var t = canvas.transform;

        // Hearts: a cream pill with the heart badge, the count and the refill time; opaque, or the stage shows through
        // between the figures.
        var hearts = kit.Image("Hearts", t, UiSprites.Pill, UiPalette.cream, UiKit.TopLeft, new Vector2(70 + 130, -70),
            new Vector2(260, 74), 74f / 72f);
        kit.Image("Heart", hearts.transform, UiSprites.Heart, Color.white, new Vector2(0, 0.5f), new Vector2(10, 2), new Vector2(96));
        var heartCount = UiKit.Text("HeartCount", hearts.transform, "5", 42, UiPalette.ink, new Vector2(0, 0.5f), new Vector2(92, 1),
            new Vector2(60, 60));
        var heartTime = UiKit.Text("HeartTime", hearts.transform, "", 32, UiPalette.coral, new Vector2(1, 0.5f), new Vector2(-66, 1),
            new Vector2(110, 50));

        var stage = kit.Image("Stage", t, UiSprites.Pill, UiPalette.blue, UiKit.TopRight, new Vector2(-28 - 120, -70), new Vector2(240, 74),
            74f / 72f);
        var stageText = UiKit.Text("StageLvText", stage.transform, "", 36, Color.white, UiKit.Centre, new Vector2(0, 1),
            new Vector2(230, 60), outline: 2.5f);
        stageText.bestFitMinSize = 24;

        // Titles: the game's name alone, or "Name's" with the name sliding in under it.
        var titles = UiKit.Node("Titles", t, UiKit.TopCentre, new Vector2(0, -330), new Vector2(680, 300), UiKit.Centre);
        // The titles sit on a card of their own, so the logo's hole and the name never mix with the stage behind.
        var card = kit.Image("TitleCard", titles.transform, null, UiPalette.ink, UiKit.Centre, new Vector2(0, -10),
            new Vector2(600, 290));
        // The card has no sprite, so its rounded shape comes from this radius alone and does not
        // depend on the atlas.
        card.cornerRadius = 44f;
        // This title and the user title below take the same place on the card. Both are built
        // active, and LobbyUI gets both objects to choose between them.
        var black = UiKit.Node("BlackHoleTitle", titles.transform, UiKit.Centre, Vector2.Zero, new Vector2(680, 300), UiKit.Centre);
        kit.Image("Hole", black.transform, UiSprites.Hole, Color.white, UiKit.Centre, new Vector2(0, 70), new Vector2(220, 110)).preserveAspect = false;
        UiKit.LocalText("Name", black.transform, "game_title", 128, Color.white, UiKit.Centre, new Vector2(0, -60), new Vector2(680, 150), outline: 4f);

        var user = UiKit.Node("UserTitle", titles.transform, UiKit.Centre, new Vector2(0, 70), new Vector2(680, 100), UiKit.Centre);
        var userName = UiKit.Text("UserNameText", user.transform, "", 72, UiPalette.gold, UiKit.Centre, Vector2.Zero, new Vector2(680, 100),
            outline: 5f);
        userName.bestFitMinSize = 36;
        // A child of the user title, so hiding that hides this too. Its centre lies at 70 - 147 =
        // -77 within the titles and it covers -152 to -2, just inside the card's lower edge at
        // -155 and clear of the name, which ends at 20.
        var hole = UiKit.Node("HoleTitle", user.transform, UiKit.Centre, new Vector2(0, -147), new Vector2(680, 150), UiKit.Centre);
        UiKit.LocalText("Name", hole.transform, "game_title", 128, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(680, 150), outline: 4f);

        var start = kit.Button("StartBtn", t, "lobby_start", UiPalette.green, UiSprites.Play, UiKit.BottomCentre, new Vector2(0, 230),
            new Vector2(460, 150), 64);

        // The name control under the title, the gear under the stage level.
        var nameBtn = kit.Button("NameBtn", t, "lobby_name_button", UiPalette.pink, UiSprites.Pencil, UiKit.TopCentre, new Vector2(0, -560),
            new Vector2(320, 88), 38);
        var gear = kit.RoundButton("SettingBtn", t, UiSprites.Gear, UiPalette.blue, UiKit.TopRight, new Vector2(-72, -176), 92);
        gear.ownClickSound = true;          // the panel's own "BUTTON_03"

        // Has to follow the creation of the start button, whose caption key it reads.
        GateOnHearts(start);
        var ui = canvas.sceneObject.AddComponent<LobbyUI>();
        ui.nameBtn = nameBtn;
        ui.settingBtn = gear;
        ui.heartCountText = heartCount;
        ui.heartTimeText = heartTime;
        // The lobby's changing texts get their packs here, at build time, and LobbyUI holds them
        // so that it can set key and arguments later.
        ui.heartTimePack = UiKit.Localize(heartTime, "");
        ui.stageLvText = stageText;
        ui.stageLvPack = UiKit.Localize(stageText, "lobby_level", "1");
        ui.userNamePack = UiKit.Localize(userName, "");
        ui.startBtn = start;
        ui.blackHoleTitle = black.sceneObject;
        ui.userTitle = user.sceneObject;
        ui.userNameText = userName;
        ui.holeTitle = hole;

        // Sits on the canvas object itself, so switching that object off hides the whole lobby,
        // along with the lobby camera that GameScene hangs under it.
        var lobby = canvas.sceneObject.AddComponent<Lobby>();
        lobby.ui = ui;
        return lobby;
    }
}
