using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Models;

/// <summary>The goal icons: one picture per kind, all on one texture, each under its sprite name "Obstacle_{N}".</summary>
public sealed class ObstacleIconSheet
{
    internal ObstacleIconSheet(Texture2D texture, Dictionary<string, Rectangle> rects)
    {
        this.texture = texture;
        this.rects = rects;
    }

    /// <summary>An ordinary texture (not flipped), row 0 at the top.</summary>
    public Texture2D texture { get; }

    /// <summary>Pixel rectangle of each icon on <see cref="texture"/>, by sprite name.</summary>
    public IReadOnlyDictionary<string, Rectangle> rects { get; }

    /// <summary>Adds every icon to an atlas (the game's "Atlas_UI").</summary>
    public void AddTo(SpriteAtlas atlas)
    {
        foreach (var (name, r) in rects) atlas.AddSprite(name, texture, new Rect(r.X, r.Y, r.Width, r.Height));
    }
}

/// <summary>Renders every kind's model to an icon at start-up, from the angle the player sees it at.</summary>
public static class ObstacleIcons
{
    public static string SpriteName(OBSTACLE_TYPE kind) => $"Obstacle_{(int)kind}";

    /// <summary>
    /// Draws each kind that has a model into a cell of <paramref name="cellSize"/> pixels on a transparent sheet.
    /// Needs the window (a GL context); call it between frames, not inside a pass.
    /// </summary>
    public static ObstacleIconSheet RenderAll(int cellSize = 128, float yawDegrees = 25f)
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("icons are drawn on the GPU: open the window first");
        var kinds = new List<OBSTACLE_TYPE>(ModelLibrary.kinds);
        kinds.Sort();
        var cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(kinds.Count)));
        var rows = (kinds.Count + cols - 1) / cols;
        int w = cols * cellSize, h = rows * cellSize;
        var target = RL.LoadRenderTexture(w, h);
        var rects = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
        var pass = new Raylib3DPass();
        using (var view = new ModelView())
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            for (var i = 0; i < kinds.Count; i++)
            {
                int x = i % cols * cellSize, y = i / cols * cellSize;
                // A little margin so outlines of the shape are not cut at the cell's edge.
                var m = cellSize / 16;
                view.Draw(pass, kinds[i], x + m, y + m, cellSize - 2 * m, cellSize - 2 * m, h, yawDegrees, shadow: false);
                rects[SpriteName(kinds[i])] = new Rectangle(x, y, cellSize, cellSize);
            }
            Rlgl.Viewport(0, 0, w, h);
            RL.EndTextureMode();
        }
        pass.Dispose();
        // Render textures come out upside down; the sheet is made an ordinary texture once.
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref image);
        var texture = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.UnloadImage(image);
        RL.UnloadRenderTexture(target);
        return new ObstacleIconSheet(texture, rects);
    }
}
