using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Models;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Gallery;

/// <summary>
/// The model gallery (<c>--gallery</c>): every kind with a model in a grid, each seen from the play camera's angle
/// and slowly turning, its number and name beneath.
/// </summary>
public static class GalleryScene
{
    /// <summary>Builds the gallery into the active scene and adds its drawing; needs the window (passes run only there).</summary>
    public static SceneObject Build(IReadOnlyCollection<OBSTACLE_TYPE>? only = null)
    {
        ModelLibrary.Load();
        var root = new SceneObject("Gallery");
        var view = root.AddComponent<GalleryView>();
        if (only != null) view.only = only;
        RenderPipeline.Add(view.pass);
        return root;
    }
}

/// <summary>Keeps the gallery's turning angle; its pass draws the grid.</summary>
public sealed class GalleryView : Component, IUpdate
{
    internal readonly GalleryPass pass;

    public GalleryView() => pass = new GalleryPass(this);

    /// <summary>Degrees per second the models turn.</summary>
    public float turnSpeed { get; set; } = 24f;

    public float yaw { get; set; } = 25f;

    /// <summary>Shows just these kinds (a closer look); all when null.</summary>
    public IReadOnlyCollection<OBSTACLE_TYPE>? only { get; set; }

    public void Update() => yaw = (yaw + turnSpeed * Engine.Loop.Time.deltaTime) % 360f;

    protected override void OnDestroy()
    {
        RenderPipeline.Remove(pass);
        pass.Dispose();
    }
}

internal sealed class GalleryPass : IRenderPass, IDisposable
{
    readonly GalleryView _owner;
    readonly Raylib3DPass _drawer = new();
    ModelView? _view;
    OBSTACLE_TYPE[] _kinds = Array.Empty<OBSTACLE_TYPE>();
    string[] _labels = Array.Empty<string>();

    public GalleryPass(GalleryView owner) => _owner = owner;

    public int order => 10;

    public void Render()
    {
        if (_kinds.Length == 0)
        {
            var list = new List<OBSTACLE_TYPE>(_owner.only ?? ModelLibrary.kinds);
            list.Sort();
            _kinds = list.ToArray();
            _labels = new string[_kinds.Length];
            for (var i = 0; i < _kinds.Length; i++)
            {
                var name = _kinds[i].ToString();
                _labels[i] = $"{(int)_kinds[i]} {name[..name.LastIndexOf('_')].Replace('_', ' ')}";
            }
        }
        _view ??= new ModelView();
        int w = Screen.width, h = Screen.height;
        RL.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(168, 206, 245, 255), new Raylib_cs.Color(238, 242, 252, 255));
        var n = _kinds.Length;
        var cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n * w / (float)h)));
        var rows = (n + cols - 1) / cols;
        var cw = w / cols;
        var ch = h / rows;
        var label = Math.Clamp(ch / 8, 10, 20);
        for (var i = 0; i < n; i++)
            RL.DrawRectangleRounded(new Rectangle(i % cols * cw + 2, i / cols * ch + 2, cw - 4, ch - 4), 0.12f, 4, new Raylib_cs.Color(255, 255, 255, 70));
        // The 2D batch must go out before the cells change the viewport.
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < n; i++)
            _view.Draw(_drawer, _kinds[i], i % cols * cw + 2, i / cols * ch + 2, cw - 4, ch - 6 - 2 * label, h, _owner.yaw);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        if (_wrappedFor != (cw, label)) Wrap(cw - 6, label);
        _wrappedFor = (cw, label);
        var ink = new Raylib_cs.Color(40, 48, 70, 255);
        for (var i = 0; i < n; i++)
        {
            var x = i % cols * cw;
            var lines = _lines[i];
            var y = (i / cols + 1) * ch - 3 - lines.Length * (label + 1);
            for (var l = 0; l < lines.Length; l++)
            {
                var tw = RL.MeasureText(lines[l], label);
                RL.DrawText(lines[l], x + (cw - tw) / 2, y + l * (label + 1), label, ink);
            }
        }
    }

    (int, int) _wrappedFor;
    string[][] _lines = Array.Empty<string[]>();

    // Names too wide for a cell break between words (the built-in font draws no smaller than 10 px).
    void Wrap(int width, int size)
    {
        _lines = new string[_labels.Length][];
        for (var i = 0; i < _labels.Length; i++)
        {
            var lines = new List<string>();
            var line = "";
            foreach (var word in _labels[i].Split(' '))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && RL.MeasureText(next, size) > width) { lines.Add(line); line = word; }
                else line = next;
            }
            lines.Add(line);
            _lines[i] = lines.ToArray();
        }
    }

    public void Dispose() => _view?.Dispose();
}
