using Gobble.Engine.Platform;

namespace Gobble.Engine.Rendering;

/// <summary>
/// A GLSL program given by source; <see cref="Find"/> loads "name.vs" and "name.fs" from the content's shaders folder
/// once and keeps it. The window backend compiles it on first use.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> Loaded = new();

    public Shader(string name, string vertexSource, string fragmentSource, int renderQueue = RenderQueue.Geometry)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        this.renderQueue = renderQueue;
    }

    public string name { get; }
    public string vertexSource { get; }
    public string fragmentSource { get; }

    /// <summary>The queue of materials that set none of their own.</summary>
    public int renderQueue { get; }

    internal object? gpu;

    /// <summary>Raised on the drawing thread when the window backend cannot compile a shader: the shader and why.</summary>
    public static event Action<Shader, string>? CompileFailed;

    /// <summary>For the window backend: the shader's sources do not compile.</summary>
    public static void NotifyCompileFailed(Shader shader, string why) => CompileFailed?.Invoke(shader, why);

    /// <summary>Folder the shaders are read from; the content folder beside the executable unless a host says otherwise.</summary>
    public static string directory { get; set; } = Path.Combine(AppPaths.ContentDirectory, "shaders");

    public const string Lit = "lit";
    public const string Outline = "outline";
    public const string Unlit = "unlit";
    public const string BlobShadow = "blob_shadow";

    /// <summary>Vertex colours only, no texture: a cheaper lit surface (models carry their colours in the vertices).</summary>
    public const string Untextured = "UNTEXTURED";

    /// <summary>Textured, lit per vertex: for flat surfaces (the ground), where the light is the same all over.</summary>
    public const string FlatTextured = "FLAT_TEXTURED";

    /// <summary>
    /// Loads a shader by name; a <paramref name="variant"/> is a symbol defined at the top of both sources, so one
    /// file can serve a cheaper form (<see cref="Untextured"/>).
    /// </summary>
    public static Shader Find(string name, string? variant = null)
    {
        var key = variant == null ? name : name + "#" + variant;
        lock (Loaded) return FindLocked(name, variant, key);
    }

    static Shader FindLocked(string name, string? variant, string key)
    {
        if (Loaded.TryGetValue(key, out var s)) return s;
        var vs = Path.Combine(directory, name + ".vs");
        var fs = Path.Combine(directory, name + ".fs");
        if (!File.Exists(vs) || !File.Exists(fs))
            throw new FileNotFoundException($"shader '{name}' needs both {vs} and {fs}");
        var queue = name == BlobShadow ? RenderQueue.GeometryLast : RenderQueue.Geometry;
        s = new Shader(key, Define(File.ReadAllText(vs), variant), Define(File.ReadAllText(fs), variant), queue);
        Loaded[key] = s;
        return s;
    }

    static string Define(string source, string? symbol)
    {
        if (symbol == null) return source;
        // The definition goes after the #version line, which must stay first.
        var nl = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') : -1;
        return nl < 0 ? $"#define {symbol}\n{source}" : source[..(nl + 1)] + $"#define {symbol}\n" + source[(nl + 1)..];
    }
}

/// <summary>Named points of the drawing order; lower queues draw first, queues above <see cref="GeometryLast"/> back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
