/*
 * Assembles two object trees in code from UiKit pieces, then hands the finished controls to the
 * components that run them. BuildSettings makes the canvas and its UIManager first, since
 * BuildPanel needs the manager, then stores the returned panel in that manager. BuildPanel uses
 * RowLabel, BuildSwitch and PillButton for its rows. BuildNamePopup is separate, fetches its own
 * kit, and returns the root object instead of a component. In both, the popup component is added
 * last and its fields are filled by hand, so a new control must also be assigned there.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>Builds the settings panel (on its own canvas over the lobby and the game UI) and the name popup's template.</summary>
public static class SettingsBuilders
{
    public const int SettingCanvasOrder = 30;

    /// <summary>
    /// Looks the atlas up on every call. With no Root, or no UI entry in the dictionary, the kit
    /// holds a null atlas and its images are built without sprites.
    /// </summary>
    static UiKit Kit() => new(Root.Instance?.resources.atlasDic.GetValueOrDefault(ResourceManager.ATLAS.UI));

    // ---------------------------------------------------------------- settings panel

    /// <summary>The settings canvas: the <see cref="UIManager"/> that switches the panel, and the panel, hidden.</summary>
    public static UIManager BuildSettings(Transform? parent, UiKit? kit = null)
    {
        kit ??= Kit();
        var canvas = UiKit.Canvas("Settings", parent, SettingCanvasOrder);
        var manager = canvas.sceneObject.AddComponent<UIManager>();
        // Manager and panel refer to each other: the panel receives the manager as an argument,
        // and the manager keeps the panel's object.
        manager.settingPopUp = BuildPanel(canvas.transform, kit, manager).sceneObject;
        // Sits on the canvas object, which stays active while the panel below it is hidden.
        canvas.sceneObject.AddComponent<BackKey>().uiManager = manager;
        return manager;
    }

    static UISettingPopup BuildPanel(Transform parent, UiKit kit, UIManager manager)
    {
        var root = UiKit.Fill("UISettingPopup", parent);
        // Switched off before anything is added, so the UISettingPopup component joins an inactive
        // object and has its fields set before the panel is shown.
        root.sceneObject.SetActive(false);
        kit.Dim(root.transform);
        var card = kit.Card("Card", root.transform, "settings_title", UiPalette.blue, new Vector2(600, 780));
        var c = card.transform;
        // RoundButton pivots on its centre, so the 84-unit button reaches 42 - 8 = 34 units past
        // the card's top and right edges.
        var close = kit.RoundButton("CloseBtn", c, UiSprites.Close, UiPalette.coral, UiKit.TopRight, new Vector2(-8, -8), 84);
        close.ownClickSound = true;        // closing plays "BUTTON_03"

        RowLabel(c, "MusicLabel", "settings_music", -150);
        var music = BuildSwitch(kit, c, "MusicSwitch", -150);
        RowLabel(c, "EffectsLabel", "settings_effects", -260);
        var effects = BuildSwitch(kit, c, "EffectsSwitch", -260);

        RowLabel(c, "LanguageLabel", "settings_language", -370);
        var languages = new Button[UISettingPopup.LanguageCodes.Length];
        for (var i = 0; i < languages.Length; i++)
        {
            var code = UISettingPopup.LanguageCodes[i];
            // Button i belongs to LanguageCodes[i]. The i - 1 centres the row for three codes: x
            // is -178, 0 and 178, with gaps of 10 between the 168-wide pills. A fourth would land
            // at 356, outside the card's half width of 300.
            languages[i] = PillButton(kit, c, "Language_" + code, "language_" + code, new Vector2((i - 1) * 178, -455), new Vector2(168, 80), 34);
        }

        RowLabel(c, "NameLabel", "settings_name", -565);
        // The pivot is the centre, so x is the left margin of 50 plus half the 340 width. The last
        // argument scales the sprite's borders with the box height.
        var nameBox = kit.Image("NameBox", c, UiSprites.Pill, Color.white, UiKit.TopLeft, new Vector2(50 + 170, -655), new Vector2(340, 80), 80f / 72f);
        var nameText = UiKit.Text("NameText", nameBox.transform, "", 36, UiPalette.ink, UiKit.Centre, Vector2.Zero, new Vector2(300, 70));
        var namePack = UiKit.Localize(nameText, "");
        var nameBtn = PillButton(kit, c, "NameBtn", "settings_change", new Vector2(182, -655), new Vector2(150, 80), 32, UiPalette.orange);

        var panel = root.sceneObject.AddComponent<UISettingPopup>();
        panel.uiManager = manager;
        panel.closeBtn = close;
        panel.musicSwitch = music;
        panel.effectsSwitch = effects;
        panel.languageBtns = languages;
        panel.nameText = nameText;
        panel.namePack = namePack;
        panel.nameBtn = nameBtn;
        return panel;
    }

    /// <summary>
    /// Here too 50 + 170 puts the left edge 50 in from the card; y is the row's middle, shared with
    /// the switch beside it.
    /// </summary>
    static void RowLabel(Transform card, string name, string key, float y) =>
        UiKit.LocalText(name, card, key, 40, UiPalette.ink, UiKit.TopLeft, new Vector2(50 + 170, y), new Vector2(340, 60),
            TextAnchor.MiddleLeft).bestFitMinSize = 26;

    /// <summary>A pill switch: green with the knob on the right when on, grey with it on the left when off.</summary>
    static UISettingPopup.Switch BuildSwitch(UiKit kit, Transform card, string name, float y)
    {
        // Centre pivot again: 90 is half the width, leaving the right edge 50 in from the card's
        // side.
        var rt = UiKit.Node(name, card, UiKit.TopRight, new Vector2(-50 - 90, y), new Vector2(180, 76), UiKit.Centre);
        var body = kit.Image(rt, UiSprites.Pill, UiPalette.green, 76f / 72f, raycast: true);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = body;
        button.pressedScale = 0.94f;
        // The knob starts in the middle, matching neither state, until it is moved through the
        // returned Switch. An offset of 52 to either side leaves 90 - 52 - 31 = 7 units at the
        // end, the same as the (76 - 62) / 2 above and below.
        var knob = kit.Image(name + "Knob", rt.transform, UiSprites.Circle, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(62));
        var state = UiKit.Text(name + "State", rt.transform, "", 30, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(100, 60), outline: 2.5f);
        state.bestFitMinSize = 20;
        return new UISettingPopup.Switch
        {
            button = button,
            body = body,
            knob = knob.rectTransform,
            state = UiKit.Localize(state, "settings_on"),
            knobTravel = 52,
        };
    }

    /// <summary>
    /// Leaving color null picks the quiet look, a cream body with plain ink caption; passing one
    /// gives a white, outlined caption. Position is the button's centre, measured from the parent's
    /// top centre.
    /// </summary>
    static Button PillButton(UiKit kit, Transform parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var rt = UiKit.Node(name, parent, UiKit.TopCentre, position, size, UiKit.Centre);
        var body = kit.Image(rt, UiSprites.Button, color ?? UiPalette.creamDeep, size.Y / 128f * 1.05f, raycast: true);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = body;
        button.pressedScale = 0.94f;
        button.pressedColor = new Color(0.85f, 0.85f, 0.85f);
        // Lifted by 5% of the height: an 80-high button gets a caption 4 units up and 64 high.
        var caption = UiKit.LocalText(name + "Caption", rt.transform, key, fontSize, color == null ? UiPalette.ink : Color.white, UiKit.Centre,
            new Vector2(0, size.Y * 0.05f), new Vector2(size.X - 20, size.Y * 0.8f), outline: color == null ? 0f : 2.5f);
        caption.bestFitMinSize = fontSize * 0.6f;
        return button;
    }

    // ---------------------------------------------------------------- name popup

    /// <summary>The name popup's template: a card with a message, the name field, OK and close; it fades in and out.</summary>
    public static SceneObject BuildNamePopup(Transform parent)
    {
        var kit = Kit();
        var root = UiKit.Fill("PopupNameSetting", parent);
        var o = root.sceneObject;
        o.AddComponent<Canvas>();
        o.AddComponent<CanvasGroup>();
        // Two tweens of the same type share this object, so the popup gets each by reference; a
        // lookup by type could not tell them apart.
        var show = o.AddComponent<CustomTweenUIAlpha>();
        show.startAlpha = 0;
        show.targetAlpha = 1;
        show.duration = 0.18f;
        var hide = o.AddComponent<CustomTweenUIAlpha>();
        hide.startAlpha = 1;
        hide.targetAlpha = 0;
        hide.duration = 0.15f;
        kit.Dim(root.transform);

        var card = kit.Card("Card", root.transform, "popup_name_title", UiPalette.pink, new Vector2(620, 560));
        var c = card.transform;
        var close = kit.RoundButton("CloseBtn", c, UiSprites.Close, UiPalette.coral, UiKit.TopRight, new Vector2(-8, -8), 84);
        UiKit.LocalText("Message", c, "popup_name_message", 36, UiPalette.inkSoft, UiKit.TopCentre, new Vector2(0, -150), new Vector2(540, 50))
            .bestFitMinSize = 24;

        // Built from a node because the Image overload that creates its own object has no raycast
        // option, and this box turns it on.
        var box = UiKit.Node("InputField", c, UiKit.TopCentre, new Vector2(0, -260), new Vector2(540, 100), UiKit.Centre);
        kit.Image(box, UiSprites.Pill, Color.white, 100f / 72f, raycast: true);
        var area = UiKit.Fill("TextArea", box.transform);
        // Insets of 34 on both sides leave 540 - 68 = 472, the width given to the hint and the
        // text; change them together.
        area.offsetMin = new Vector2(34, 0);
        area.offsetMax = new Vector2(-34, 0);
        // Left-aligned, so the caret of an empty field stands at the start of the hint, not in its middle.
        var hint = UiKit.LocalText("Placeholder", area.transform, "popup_name_hint", 36, UiPalette.grey, UiKit.Centre, Vector2.Zero,
            new Vector2(472, 80), TextAnchor.MiddleLeft, bold: false);
        hint.bestFitMinSize = 24;
        var text = UiKit.Text("Text", area.transform, "", 38, UiPalette.ink, UiKit.Centre, Vector2.Zero, new Vector2(472, 80),
            TextAnchor.MiddleLeft, bold: false);
        var field = box.sceneObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.caretColor = UiPalette.ink;

        // 56 is half the button's height, so its lower edge stands 40 above the card's bottom.
        var ok = kit.Button("ConfirmBtn", c, "popup_name_ok", UiPalette.green, null, UiKit.BottomCentre, new Vector2(0, 40 + 56),
            new Vector2(320, 112), 50);

        var popup = o.AddComponent<PopupNameSetting>();
        popup.showTween = show;
        popup.hideTween = hide;
        popup.closeBtn = close;
        popup.inputField = field;
        popup.confirmBtn = ok;
        return o;
    }
}
