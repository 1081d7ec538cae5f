/*
 * Draws particles as blended quads turned to the camera, as the last step of a scene in
 * Raylib3DPass. Draw takes the camera's axes from the view matrix, then sends each system's quads
 * to rlgl and flushes them before the next system changes texture or blend mode. Systems without a
 * texture share one soft dot, made on first need.
 */
using System.Numerics;
using Gobble.Engine.Rendering;
using Raylib_cs;
using BlendMode = Gobble.Engine.Rendering.BlendMode;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>Draws every playing particle system as camera-facing quads through raylib's vertex batch.</summary>
internal sealed class ParticleDrawer
{
    const int RlQuads = 0x0007;
    Rendering.Texture? _dot;

    Rendering.Texture Dot => _dot ??= SoftDot(32);

    /// <summary>A white dot fading out to its edge.</summary>
    internal static Rendering.Texture SoftDot(int size)
    {
        var t = new Rendering.Texture(size, size, "SoftDot") { wrap = Rendering.TextureWrap.Clamp, filter = Rendering.TextureFilter.Bilinear };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Pixel centres are mapped to -1 to 1 so the dot is symmetric: at size 32 the first
            // column gives -0.96875 and the last 0.96875.
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(1f - d, 0f, 1f);
            // Smoothstep flattens the fade at centre and rim: 0.25 becomes 0.156, while 0.5 stays
            // 0.5.
            a = a * a * (3f - 2f * a);
            t.SetPixel(x, y, new Rgba32(255, 255, 255, (byte)(a * 255)));
        }
        t.Apply();
        return t;
    }

    public void Draw(Matrix4x4 view)
    {
        var systems = ParticleSystem.all;
        if (systems.Count == 0) return;
        // With row vectors the first two columns of the view matrix are the camera's right and up
        // axes in world space.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        // Vertices queued earlier must be drawn before the state below changes, or they would be
        // drawn with it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableShader();
        Rlgl.EnableDepthTest();
        // Particles are still hidden by solid things in front, but write no depth, so they do not
        // cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0) continue;
            Rlgl.SetBlendMode(ps.blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(RaylibGpu.Texture(ps.texture ?? Dot));
            Rlgl.Begin(RlQuads);
            for (var i = 0; i < ps.particleCount; i++)
            {
                ps.GetDrawn(i, out var p, out var c, out var size, out var rot);
                var a = rot * MathF.PI / 180f;
                var ca = MathF.Cos(a) * size * 0.5f;
                var sa = MathF.Sin(a) * size * 0.5f;
                // r and u are half-edges turned by the angle: with size 2 and 90 degrees, r is up
                // and u is minus right.
                var r = right * ca + up * sa;
                var u = up * ca - right * sa;
                Rlgl.Color4ub((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255));
                Corner(p - r - u, 0, 1);
                Corner(p + r - u, 1, 1);
                Corner(p + r + u, 1, 0);
                Corner(p - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    static void Corner(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
