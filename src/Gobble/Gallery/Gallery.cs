using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using System.Numerics;
using Gobble.Engine.UI;
using Gobble.Models;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Gallery;

/// <summary>
/// The model gallery (<c>--gallery</c>): every kind with a model in a grid, each seen from the play camera's angle
/// and slowly turning, its number and name (in the player's language) beneath.
/// </summary>
public static class GalleryScene
{
    /// <summary>Builds the gallery into the active scene and adds its drawing; needs the window (passes run only there).</summary>
    public static SceneObject Build(IReadOnlyCollection<OBSTACLE_TYPE>? only = null)
    {
        ModelLibrary.Load();
        var root = new SceneObject("Gallery");
        root.SetActive(false);
        var view = root.AddComponent<GalleryView>();
        var list = new List<OBSTACLE_TYPE>(only ?? ModelLibrary.kinds);
        list.Sort();
        view.kinds = list.ToArray();
        var canvas = UiKit.Canvas("GalleryNames", root.transform, 0);
        view.names = new Label[view.kinds.Length];
        for (var i = 0; i < view.kinds.Length; i++)
        {
            var kind = view.kinds[i];
            var label = UiKit.Text("Name" + (int)kind, canvas.transform, "", 16, Ink, UiKit.TopLeft, Vector2.Zero, new Vector2(100, 40),
                TextAnchor.LowerCenter);
            label.wrap = true;
            var number = NumberText.Of((int)kind) + " ";
            var pack = UiKit.Localize(label, NameKey(kind));
            pack.applied = () => label.text = number + label.text;
            pack.Apply();
            view.names[i] = label;
        }
        root.SetActive(true);
        RenderPipeline.Add(view.pass);
        return root;
    }

    static readonly Engine.Color Ink = new(40 / 255f, 48 / 255f, 70 / 255f);

    /// <summary>The language-pack key of a kind's name.</summary>
    public static string NameKey(OBSTACLE_TYPE kind) => "obstacle_" + kind;
}

/// <summary>Keeps the gallery's turning angle and lays the grid out; its pass draws the cells and the models, its labels the names.</summary>
public sealed class GalleryView : Component, IUpdate
{
    internal readonly GalleryPass pass;

    public GalleryView() => pass = new GalleryPass(this);

    /// <summary>Degrees per second the models turn.</summary>
    public float turnSpeed { get; set; } = 24f;

    public float yaw { get; set; } = 25f;

    public OBSTACLE_TYPE[] kinds = Array.Empty<OBSTACLE_TYPE>();
    public Label[] names = Array.Empty<Label>();

    /// <summary>The grid in pixels: columns, cell width and height, and the name text size.</summary>
    internal (int cols, int cw, int ch, int label) grid;

    (int, int) _laidFor;

    public void Update()
    {
        yaw = (yaw + turnSpeed * Engine.Loop.Time.deltaTime) % 360f;
        int w = Screen.width, h = Screen.height;
        if (_laidFor == (w, h)) return;
        _laidFor = (w, h);
        var n = Math.Max(1, kinds.Length);
        var cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n * w / (float)h)));
        var rows = (n + cols - 1) / cols;
        int cw = w / cols, ch = h / rows;
        grid = (cols, cw, ch, Math.Clamp(ch / 8, 10, 20));
        // Names sit at the foot of their cells, two lines at most; canvas units are pixels over the scale factor.
        var scale = Canvas.scaleFactor;
        for (var i = 0; i < names.Length; i++)
        {
            var rt = names[i].rectTransform;
            rt.pivot = new Vector2(0.5f, 0f);
            rt.sizeDelta = new Vector2((cw - 6) / scale, (grid.label * 2.6f) / scale);
            rt.anchoredPosition = new Vector2((i % cols * cw + cw * 0.5f) / scale, -((i / cols + 1) * ch - 3) / scale);
            names[i].fontSize = grid.label / scale;
        }
    }

    protected override void OnDestroy()
    {
        RenderPipeline.Remove(pass);
        pass.Dispose();
    }
}

internal sealed class GalleryPass : IRenderPass, IDisposable
{
    readonly GalleryView _owner;
    ModelView? _view;

    public GalleryPass(GalleryView owner) => _owner = owner;

    public int order => 10;

    public void Render()
    {
        var (cols, cw, ch, label) = _owner.grid;
        if (cols == 0 || RenderPipeline.device is not { } device) return;
        _view ??= new ModelView();
        int w = Screen.width, h = Screen.height;
        device.FillGradientVertical(0, 0, w, h, new Rgba32(168, 206, 245), new Rgba32(238, 242, 252));
        var kinds = _owner.kinds;
        var n = kinds.Length;
        for (var i = 0; i < n; i++)
            device.FillRoundedRect(new Rect(i % cols * cw + 2, i / cols * ch + 2, cw - 4, ch - 4), 0.12f, 4, new Rgba32(255, 255, 255, 70));
        for (var i = 0; i < n; i++)
            _view.Draw(device, kinds[i], i % cols * cw + 2, i / cols * ch + 2, cw - 4, ch - 6 - 2 * label, _owner.yaw);
    }

    public void Dispose() => _view?.Dispose();
}
