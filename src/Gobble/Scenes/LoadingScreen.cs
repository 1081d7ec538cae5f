using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>Builds the loading screen: a soft sky backdrop, the title over a drawn hole, and the progress bar.</summary>
public static class LoadingScreen
{
    const int LoadingSortingOrder = 1000;    // above every screen of the game
    static readonly Color SkyTop = Color.FromHex("#7FD3FF");
    static readonly Color SkyBottom = Color.FromHex("#C9F0FF");
    static readonly Color Title = Color.FromHex("#FFFFFF");
    static readonly Color TitleOutline = Color.FromHex("#2E5AAC");
    static readonly Color BarBack = Color.FromHex("#1E3F7A").WithAlpha(0.35f);
    static readonly Color BarFill = Color.FromHex("#FFC83D");

    public static UILoading Build(Transform parent)
    {
        var screen = new SceneObject("UILoading", parent);
        screen.AddComponent<RectTransform>();
        screen.AddComponent<Canvas>().sortingOrder = LoadingSortingOrder;

        var backdrop = Child(screen, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().sprite = Backdrop();

        var hole = Child(screen, "Hole", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(420, 210));
        hole.AddComponent<Image>().sprite = HoleArt();

        var title = Child(screen, "Title", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 330), new Vector2(0, 160));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.text = "Gobble";
        titleLabel.fontSize = 128;
        titleLabel.bold = true;
        titleLabel.alignment = TextAnchor.MiddleCenter;
        titleLabel.color = Title;
        titleLabel.outlineWidth = 6;
        titleLabel.outlineColor = TitleOutline;
        titleLabel.shadowOffset = new Vector2(0, -8);
        titleLabel.shadowColor = TitleOutline.WithAlpha(0.45f);

        var progress = Child(screen, "Progress", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(520, 36));
        var back = progress.AddComponent<Image>();
        back.color = BarBack;
        back.cornerRadius = 18;

        var fillArea = Child(progress, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        var fill = Child(fillArea, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = BarFill;
        fillImage.cornerRadius = 13;

        var bar = progress.AddComponent<Slider>();
        bar.fillRect = fill.GetComponent<RectTransform>();
        bar.value = 0;

        var ui = screen.AddComponent<UILoading>();
        ui.progressObj = progress;
        ui.progressBar = bar;
        return ui;
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.transform);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return o;
    }

    static Sprite Backdrop()
    {
        var pc = new PixelCanvas(8, 256);
        pc.FillRect(0, 0, 8, 256, PixelCanvas.Paint.Vertical(SkyTop, SkyBottom, 0, 256));
        return SpriteFromCanvas("LoadingBackdrop", pc);
    }

    /// <summary>A hole seen from the play camera: a dark ellipse with a soft inner fall-off and a bright rim.</summary>
    static Sprite HoleArt()
    {
        const int w = 420, h = 210;
        var pc = new PixelCanvas(w, h);
        // Ellipses drawn as scaled circles: the canvas is drawn at half height by the image's aspect.
        pc.FillCircle(w / 2f, h / 2f + 8, h / 2f - 4, Color.FromHex("#1E3F7A").WithAlpha(0.25f));
        pc.FillCircle(w / 2f, h / 2f, h / 2f - 8, Color.FromHex("#FFFFFF"));
        pc.FillCircle(w / 2f, h / 2f, h / 2f - 16, PixelCanvas.Paint.Vertical(Color.FromHex("#2A2F45"), Color.FromHex("#05060B"), 16, h - 16));
        pc.FillCircle(w / 2f, h / 2f + 14, h / 2f - 40, Color.FromHex("#000000"));
        return SpriteFromCanvas("LoadingHole", pc);
    }

    static Sprite SpriteFromCanvas(string name, PixelCanvas pc)
    {
        var image = pc.ToImage();
        try { return new SpriteAtlas(name).AddSprite(name, image); }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
