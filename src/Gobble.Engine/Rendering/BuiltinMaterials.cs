namespace Gobble.Engine.Rendering;

/// <summary>Ready-made materials on our own shaders.</summary>
public static class BuiltinMaterials
{
    /// <summary>Lit, opaque, coloured by its vertices (times <paramref name="color"/>).</summary>
    public static Material Lit(string name = "Lit", Color? color = null) =>
        new(Shader.Find(Shader.Lit), name) { color = color ?? Color.white };

    /// <summary>Lit like <see cref="Lit"/> but per vertex, its texture read per pixel: for large flat surfaces.</summary>
    public static Material FlatLit(string name = "FlatLit", Color? color = null) =>
        new(Shader.Find(Shader.Lit, Shader.FlatTextured), name) { color = color ?? Color.white };

    /// <summary>Unlit colour (times vertex colour and texture).</summary>
    public static Material Unlit(string name = "Unlit", Color? color = null) =>
        new(Shader.Find(Shader.Unlit), name) { color = color ?? Color.white };

    /// <summary>
    /// An outline for characters: the mesh pushed out by <paramref name="width"/> world units along its normals and
    /// drawn inside out, as the renderer's extra material.
    /// </summary>
    public static Material Outline(Color color, float width = 0.012f, string name = "Character_Outline")
    {
        var m = new Material(Shader.Find(Shader.Outline), name) { color = color, cull = CullMode.Front };
        m.SetFloat("outlineWidth", width);
        return m;
    }
}
