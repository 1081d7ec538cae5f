using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble;

/// <summary>
/// The ground of a stage with paths: one texture over the outline's bounds holding the theme's tiled pattern with the
/// paths painted in, on the ground's own material, so the opening cuts through a path like the rest of the ground and
/// the ground keeps its draws. Painted once per stage and kept for the next play of it.
/// </summary>
public static class PathedGround
{
    /// <summary>The longest side of a stage's ground texture: about 60 texels a unit on the shipped stages.</summary>
    public const int MaxSide = 1024;

    const float MaxTexelsPerUnit = 96f;

    static readonly Dictionary<string, Material> Materials = new();

    /// <summary>
    /// The material of a ground with paths; <paramref name="textureScale"/> is the ground mesh's texture coordinates
    /// per world unit, which the material maps onto the stage's bounds.
    /// </summary>
    public static Material Material(GroundStyle style, ReadOnlySpan<Vector2> outline, GroundPath[] paths, float textureScale)
    {
        var (min, max) = Bounds(outline);
        var key = Key(style, min, max, paths, textureScale);
        lock (Materials)
        {
            if (Materials.TryGetValue(key, out var m)) return m;
            var size = max - min;
            var texture = Paint(StageLook.GroundMaterial(style).mainTexture!, textureScale, min, size, paths);
            m = BuiltinMaterials.FlatLit($"Ground_{style}_paths");
            m.mainTexture = texture;
            // uv = world × textureScale; the texture spans [min, max].
            m.textureScale = new Vector2(1f / (textureScale * size.X), 1f / (textureScale * size.Y));
            m.textureOffset = new Vector2(-min.X / size.X, -min.Y / size.Y);
            Materials[key] = m;
            return m;
        }
    }

    /// <summary>The stage's ground texture: <paramref name="tile"/> repeated as the ground mesh repeats it, paths over it.</summary>
    public static Texture Paint(Texture tile, float textureScale, Vector2 min, Vector2 size, GroundPath[] paths)
    {
        var perUnit = MathF.Min(MaxTexelsPerUnit, MaxSide / MathF.Max(size.X, size.Y));
        int w = Math.Max(1, (int)MathF.Ceiling(size.X * perUnit)), h = Math.Max(1, (int)MathF.Ceiling(size.Y * perUnit));
        var texture = new Texture(w, h, "Ground_paths") { wrap = TextureWrap.Clamp, filter = TextureFilter.Trilinear };
        var texel = size.X / w;
        // Each path's reach, rim and ragged edge included: most texels are near no path and skip the distances.
        var reach = new (Vector2 min, Vector2 max)[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            var r = new Vector2(paths[i].width * 0.5f + 0.3f);
            reach[i] = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
            foreach (var q in paths[i].points) reach[i] = (Vector2.Min(reach[i].min, q - r), Vector2.Max(reach[i].max, q + r));
        }
        Parallel.For(0, h, y =>
        {
            for (var x = 0; x < w; x++)
            {
                var p = min + new Vector2((x + 0.5f) / w * size.X, (y + 0.5f) / h * size.Y);
                var under = Sample(tile, p.X * textureScale, p.Y * textureScale);
                float dirt = 0f, stone = 0f;
                for (var i = 0; i < paths.Length; i++)
                {
                    var path = paths[i];
                    if (p.X < reach[i].min.X || p.Y < reach[i].min.Y || p.X > reach[i].max.X || p.Y > reach[i].max.Y) continue;
                    var a = Coverage(path, p, texel);
                    if (path.kind == GroundPathKind.Dirt) dirt = MathF.Max(dirt, a);
                    else stone = MathF.Max(stone, a);
                }
                if (dirt <= 0f && stone <= 0f) { texture.SetPixel(x, y, under); continue; }
                var c = under.ToColor();
                if (dirt > 0f) c = Color.Lerp(c, Dirt(p), dirt);
                if (stone > 0f) c = Color.Lerp(c, Stone(p), stone);
                texture.SetPixel(x, y, Rgba32.From(c));
            }
        });
        texture.Apply();
        return texture;
    }

    /// <summary>How much of the path covers a point: 1 inside, 0 outside, a soft rim between (ragged for dirt).</summary>
    static float Coverage(GroundPath path, Vector2 p, float texel)
    {
        var half = path.width * 0.5f;
        var d = float.MaxValue;
        var pts = path.points;
        for (var i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, SegmentDistance(p, pts[i], pts[i + 1]));
        if (path.kind == GroundPathKind.Dirt)
        {
            d += (GroundTextures.Noise(p.X / 8f, p.Y / 8f, 40) - 0.5f) * 0.14f;
            var soft = MathF.Max(0.12f, texel);
            return 1f - GroundTextures.Smooth(half - soft, half + soft, d);
        }
        var edge = MathF.Max(0.02f, texel);
        return 1f - GroundTextures.Smooth(half - edge, half + edge, d);
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    // Warm brown earth, a little mottled, with a finer grain of small stones.
    static Color Dirt(Vector2 p)
    {
        var n = GroundTextures.Noise(p.X / 8f, p.Y / 8f, 24) * 0.6f + GroundTextures.Noise(p.X / 8f, p.Y / 8f, 160) * 0.4f;
        return GroundTextures.Shade(new Color(0.66f, 0.48f, 0.31f), (n - 0.5f) * 0.16f);
    }

    const float StoneSize = 0.45f;

    // Light flagstones of uneven shape (the cells round jittered points), each its own shade, set in dark joints.
    static Color Stone(Vector2 p)
    {
        var q = p / StoneSize;
        int cx = (int)MathF.Floor(q.X), cy = (int)MathF.Floor(q.Y);
        float d1 = float.MaxValue, d2 = float.MaxValue;
        var nearest = 0f;
        for (var j = -1; j <= 1; j++)
            for (var i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                var site = new Vector2(gx + 0.15f + 0.7f * GroundTextures.Hash(gx, gy, 1 << 20), gy + 0.15f + 0.7f * GroundTextures.Hash(gy, gx, 1 << 20));
                var d = Vector2.Distance(q, site);
                if (d < d1) { d2 = d1; d1 = d; nearest = GroundTextures.Hash(gx * 7 + 3, gy * 13 + 5, 1 << 20); }
                else if (d < d2) d2 = d;
            }
        var stone = GroundTextures.Shade(new Color(0.84f, 0.82f, 0.77f), (nearest - 0.5f) * 0.12f + (GroundTextures.Noise(p.X / 8f, p.Y / 8f, 200) - 0.5f) * 0.05f);
        var joint = GroundTextures.Smooth(0.04f, 0.10f, (d2 - d1) * StoneSize / 0.45f);
        return Color.Lerp(new Color(0.40f, 0.38f, 0.35f), stone, joint);
    }

    // The nearest texel: this texture has fewer texels a unit than the tile, whose pattern is smooth at that step.
    static Rgba32 Sample(Texture tile, float u, float v)
    {
        int x = (int)((u - MathF.Floor(u)) * tile.width), y = (int)((v - MathF.Floor(v)) * tile.height);
        return tile.GetPixel(Math.Min(x, tile.width - 1), Math.Min(y, tile.height - 1));
    }

    static (Vector2 min, Vector2 max) Bounds(ReadOnlySpan<Vector2> outline)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }

    static string Key(GroundStyle style, Vector2 min, Vector2 max, GroundPath[] paths, float textureScale)
    {
        var b = new System.Text.StringBuilder(FormattableString.Invariant($"{style} {min} {max} {textureScale}"));
        foreach (var path in paths)
        {
            b.Append(FormattableString.Invariant($"|{path.kind} {path.width}"));
            foreach (var p in path.points) b.Append(FormattableString.Invariant($" {p.X},{p.Y}"));
        }
        return b.ToString();
    }
}
