using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// Small builders for the screens' UI objects, with the game's look: sliced panels, chunky buttons with an icon
/// and a caption, outlined text and pill gauges, all drawn from the UI atlas.
/// </summary>
public sealed class UiKit
{
    readonly SpriteAtlas? _atlas;

    public UiKit(SpriteAtlas? atlas) => _atlas = atlas;

    public static readonly Vector2 TopLeft = new(0, 1), TopCentre = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Centre = new(0.5f), BottomLeft = Vector2.Zero, BottomCentre = new(0.5f, 0);

    public Sprite? Sprite(string name) => _atlas?.GetSprite(name);

    /// <summary>A UI object placed at <paramref name="anchor"/> of its parent; the pivot defaults to the anchor.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A UI object that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        if (inset != 0)
        {
            rt.offsetMin = new Vector2(inset);
            rt.offsetMax = new Vector2(-inset);
        }
        return rt;
    }

    public static Canvas Canvas(string name, Transform? parent, int sortingOrder)
    {
        var o = new SceneObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image on a new object; sliced when the sprite has borders.</summary>
    public Image Image(RectTransform rt, string? sprite, Color color, float borderScale = 1f, bool raycast = false)
    {
        var img = rt.sceneObject.AddComponent<Image>();
        img.sprite = sprite == null ? null : Sprite(sprite);
        img.type = img.sprite is { hasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        img.borderScale = borderScale;
        img.color = color;
        img.raycastTarget = raycast;
        img.preserveAspect = img.type == ImageType.Simple && img.sprite != null;
        return img;
    }

    public Image Image(string name, Transform parent, string? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float borderScale = 1f) =>
        Image(Node(name, parent, anchor, position, size, Centre), sprite, color, borderScale);

    /// <summary>Bold text with the ink outline that keeps it readable over any stage.</summary>
    public static Label Text(string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position,
        Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 0f, bool bold = true)
    {
        var rt = Node(name, parent, anchor, position, size, Centre);
        return Text(rt, text, fontSize, color, alignment, outline, bold);
    }

    public static Label Text(RectTransform rt, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        float outline = 0f, bool bold = true)
    {
        var label = rt.sceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.wrap = false;
        label.raycastTarget = false;
        if (outline > 0)
        {
            label.outlineWidth = outline;
            label.outlineColor = UiPalette.ink;
            label.shadowOffset = new Vector2(0, -outline * 1.2f);
            label.shadowColor = UiPalette.ink.WithAlpha(0.45f);
        }
        return label;
    }

    /// <summary>
    /// Puts the label's words in the player's language: the text of <paramref name="key"/> from the language pack, now
    /// and after every language change (with <paramref name="argument"/> in its "{0}").
    /// </summary>
    public static LanguagePack Localize(Label label, string key, string? argument = null)
    {
        var pack = label.sceneObject.AddComponent<LanguagePack>();
        pack.textComponent = label;
        pack.key = key;
        pack.SetArgument(argument);
        return pack;
    }

    /// <summary>Outlined text in the player's language (see <see cref="Localize"/>).</summary>
    public static Label LocalText(string name, Transform parent, string key, float fontSize, Color color, Vector2 anchor, Vector2 position,
        Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 0f, bool bold = true)
    {
        var label = Text(name, parent, "", fontSize, color, anchor, position, size, alignment, outline, bold);
        Localize(label, key);
        return label;
    }

    /// <summary>
    /// A chunky button: tinted body, optional white icon on the left, white outlined caption (the text of
    /// <paramref name="key"/> in the player's language); icon and caption stay centred together as the caption changes.
    /// </summary>
    public Button Button(string name, Transform parent, string key, Color color, string? icon, Vector2 anchor, Vector2 position,
        Vector2 size, float captionSize = 48f)
    {
        var rt = Node(name, parent, anchor, position, size, Centre);
        var body = Image(rt, UiSprites.Button, color, size.Y / 128f * 1.05f, raycast: true);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = body;
        button.pressedScale = 0.94f;
        button.pressedColor = new Color(0.85f, 0.85f, 0.85f);
        // The caption sits a little above the middle, on the body over the lip; icon and caption centre together.
        var lift = size.Y * 0.05f;
        var caption = Text(name + "Caption", rt.transform, "", captionSize, Color.white, Centre, new Vector2(0, lift),
            new Vector2(size.X - 24, size.Y * 0.8f), outline: 3f);
        caption.bestFitMinSize = captionSize * 0.6f;
        var pack = Localize(caption, key);
        if (icon != null)
        {
            var iconSize = size.Y * 0.5f;
            var iconImage = Image(name + "Icon", rt.transform, icon, Color.white, Centre, new Vector2(0, lift), new Vector2(iconSize));
            var room = size.X - 24 - iconSize - 16;
            caption.rectTransform.sizeDelta = new Vector2(room, size.Y * 0.8f);
            void Place()
            {
                var width = MathF.Min(caption.preferredSize.X, room);
                var left = -(iconSize + 16 + width) * 0.5f;
                iconImage.rectTransform.anchoredPosition = new Vector2(left + iconSize * 0.5f, lift);
                caption.rectTransform.anchoredPosition = new Vector2(left + iconSize + 16 + width * 0.5f, lift);
            }
            pack.applied = Place;
            Place();
        }
        return button;
    }

    /// <summary>A round button with a white icon.</summary>
    public Button RoundButton(string name, Transform parent, string icon, Color color, Vector2 anchor, Vector2 position, float diameter)
    {
        var rt = Node(name, parent, anchor, position, new Vector2(diameter), Centre);
        var body = Image(rt, UiSprites.RoundButton, color, raycast: true);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = body;
        button.pressedScale = 0.92f;
        button.pressedColor = new Color(0.85f, 0.85f, 0.85f);
        Image(name + "Icon", rt.transform, icon, Color.white, Centre, new Vector2(0, diameter * 0.04f), new Vector2(diameter * 0.5f));
        return button;
    }

    /// <summary>A pill gauge: a dark back, a coloured fill that the slider stretches from the left.</summary>
    public Slider Gauge(string name, Transform parent, Color back, Color fill, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null, float inset = 5f)
    {
        var rt = Node(name, parent, anchor, position, size, pivot ?? Centre);
        Image(rt, UiSprites.Pill, back, size.Y / 72f);
        var area = Fill(name + "Area", rt.transform, inset);
        var fillRt = Fill(name + "Fill", area.transform);
        Image(fillRt, UiSprites.Pill, fill, (size.Y - 2 * inset) / 72f);
        var slider = rt.sceneObject.AddComponent<Slider>();
        slider.fillRect = fillRt;
        slider.interactable = false;
        slider.value = 1f;
        return slider;
    }

    /// <summary>A cream card with a coloured ribbon carrying the title (the text of <paramref name="titleKey"/>), for the result and pause screens.</summary>
    public RectTransform Card(string name, Transform parent, string titleKey, Color ribbon, Vector2 size)
    {
        var card = Node(name, parent, Centre, new Vector2(0, 30), size, Centre);
        Image(card, UiSprites.Panel, UiPalette.cream, 1.2f);
        var rib = Node(name + "Ribbon", card.transform, TopCentre, new Vector2(0, 6), new Vector2(size.X + 70, 124), Centre);
        Image(rib, UiSprites.Ribbon, ribbon);
        LocalText(name + "Title", rib.transform, titleKey, 52, Color.white, Centre, new Vector2(0, 12), new Vector2(size.X - 40, 90),
            outline: 3.5f).bestFitMinSize = 34;
        return card;
    }

    /// <summary>A full-screen dimming layer that also keeps clicks off whatever lies below.</summary>
    public Image Dim(Transform parent)
    {
        var rt = Fill("Dim", parent);
        return Image(rt, null, UiPalette.dim, raycast: true);
    }
}
