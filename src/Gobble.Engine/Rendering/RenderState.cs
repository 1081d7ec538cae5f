namespace Gobble.Engine.Rendering;

/// <summary>The rendering state of one engine context: passes, lighting, and what is enabled to be drawn.</summary>
internal sealed class RenderState
{
    public readonly List<IRenderPass> passes = new();
    public Color clearColor = new(0.55f, 0.78f, 0.95f);
    public readonly RenderSettings.Lighting lighting = new();
    public readonly List<Renderer> renderers = new();
    public readonly List<Camera> cameras = new();
    public readonly List<ParticleSystem> particles = new();
    public IGraphicsDevice? device;
}
