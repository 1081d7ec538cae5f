using System.Numerics;

namespace Gobble.Engine.Rendering;

public enum BlendMode { Opaque, Alpha, Additive }

public enum CullMode { Back, Front, Off }

/// <summary>
/// How a surface is drawn: shader, colour, optional texture, render queue, blending and culling, plus named values
/// the shader reads. A material is a shared asset; <see cref="Renderer.materials"/> hands out per-renderer copies.
/// </summary>
public sealed class Material
{
    static int _nextId;
    readonly List<ShaderProperty> _properties = new();
    int? _renderQueue;

    public Material(Shader shader, string name = "Material")
    {
        this.shader = shader;
        this.name = name;
        id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A copy with every setting of <paramref name="source"/>, free to change on its own.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        textureScale = source.textureScale;
        textureOffset = source.textureOffset;
        _renderQueue = source._renderQueue;
        blend = source.blend;
        cull = source.cull;
        zWrite = source.zWrite;
        zTest = source.zTest;
        _properties.AddRange(source._properties);
        id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique per material object; the renderer batches draws by it.</summary>
    public int id { get; }

    public string name { get; set; }
    public Shader shader { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 textureScale { get; set; } = Vector2.One;
    public Vector2 textureOffset { get; set; }
    public BlendMode blend { get; set; } = BlendMode.Opaque;
    public CullMode cull { get; set; } = CullMode.Back;
    public bool zWrite { get; set; } = true;
    public bool zTest { get; set; } = true;

    /// <summary>The drawing order: the shader's queue until set.</summary>
    public int renderQueue
    {
        get => _renderQueue ?? shader.renderQueue;
        set => _renderQueue = value;
    }

    /// <summary>Drawn after all opaque queues, farthest first.</summary>
    public bool isTransparent => renderQueue > RenderQueue.GeometryLast;

    public IReadOnlyList<ShaderProperty> properties => _properties;

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0), ShaderPropertyKind.Float);
    public void SetVector(string name, Vector4 value) => Set(name, value, ShaderPropertyKind.Vector);
    public void SetColor(string name, Color value) => Set(name, value.ToVector4(), ShaderPropertyKind.Vector);

    public float GetFloat(string name) => Find(name)?.value.X ?? 0f;
    public Vector4 GetVector(string name) => Find(name)?.value ?? Vector4.Zero;
    public bool HasProperty(string name) => Find(name) != null;

    ShaderProperty? Find(string name)
    {
        foreach (var p in _properties)
            if (p.name == name) return p;
        return null;
    }

    void Set(string name, Vector4 value, ShaderPropertyKind kind)
    {
        for (var i = 0; i < _properties.Count; i++)
        {
            if (_properties[i].name != name) continue;
            _properties[i] = new ShaderProperty(name, kind, value);
            return;
        }
        _properties.Add(new ShaderProperty(name, kind, value));
    }

    public override string ToString() => $"Material '{name}' ({shader.name}, queue {renderQueue})";
}

public enum ShaderPropertyKind { Float, Vector }

/// <summary>A named uniform value; floats use x only.</summary>
public readonly record struct ShaderProperty(string name, ShaderPropertyKind kind, Vector4 value);
