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
    static List<IRenderPass> Passes => EngineContext.Current.rendering.passes;

    public static Color clearColor
    {
        get => EngineContext.Current.rendering.clearColor;
        set => EngineContext.Current.rendering.clearColor = value;
    }

    public static IReadOnlyList<IRenderPass> passes => Passes;

    public static void Add(IRenderPass pass)
    {
        var passes = Passes;
        if (passes.Contains(pass)) return;
        var i = 0;
        while (i < passes.Count && passes[i].order <= pass.order) i++;
        passes.Insert(i, pass);
    }

    public static void Remove(IRenderPass pass) => Passes.Remove(pass);

    /// <summary>The window backend's drawing outside the passes; null headless.</summary>
    public static IGraphicsDevice? device
    {
        get => EngineContext.Current.rendering.device;
        set => EngineContext.Current.rendering.device = value;
    }
}
