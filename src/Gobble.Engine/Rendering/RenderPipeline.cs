namespace Gobble.Engine.Rendering;

/// <summary>A stage of drawing inside a frame; passes run by ascending order (3D scene 0, UI canvases 100).</summary>
public interface IRenderPass
{
    int order { get; }
    void Render();
}

/// <summary>The frame's drawing passes; only a window backend ever runs them.</summary>
public static class RenderPipeline
{
    static readonly List<IRenderPass> Passes = new();

    public static Color clearColor { get; set; } = new(0.55f, 0.78f, 0.95f);
    public static IReadOnlyList<IRenderPass> passes => Passes;

    public static void Add(IRenderPass pass)
    {
        if (Passes.Contains(pass)) return;
        var i = 0;
        while (i < Passes.Count && Passes[i].order <= pass.order) i++;
        Passes.Insert(i, pass);
    }

    public static void Remove(IRenderPass pass) => Passes.Remove(pass);

    /// <summary>The window backend's drawing outside the passes; null headless.</summary>
    public static IGraphicsDevice? device { get; set; }

    internal static void Reset()
    {
        Passes.Clear();
        device = null;
    }
}
