/*
 * Renders the scene with as few draw calls and state changes as it can. Render clears the
 * counters, paints the background, builds the draw list and passes it to DrawScene, which can also
 * be called directly with another camera and list. DrawScene first gathers all matrices and
 * batches, including the shadows, then uploads once, and only then draws, with Bind setting the
 * state of each new material. The fields for the bound shader and material hold within one
 * DrawScene. On the way out it puts back the matrices and sets the state that raylib's 2D drawing
 * expects.
 */
using System.Numerics;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using BlendMode = Gobble.Engine.Rendering.BlendMode;
using EngineMesh = Gobble.Engine.Rendering.Mesh;
using Material = Gobble.Engine.Rendering.Material;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>
/// Draws the 3D scene from the main camera: the background gradient, opaque queues batched into instanced draws,
/// blob shadows on the ground, transparent queues back to front, then particles. Allocation-free per frame.
/// </summary>
public sealed unsafe class Raylib3DPass : IRenderPass, IDisposable
{
    /// <summary>
    /// Starting capacity, in matrices, of both the array and the GPU buffer; each grows when a
    /// scene needs more.
    /// </summary>
    const int InstanceChunk = 512;
    const int GlFloat = 0x1406;

    readonly DrawList _list = new();
    /// <summary>
    /// Only the first _instanceCount entries belong to the current scene. The array is kept between
    /// frames and never shrinks, so a steady scene allocates nothing.
    /// </summary>
    Matrix4x4[] _frameInstances = new Matrix4x4[InstanceChunk];
    readonly List<Batch> _batches = new();
    int _instanceCount;
    int _vboCapacity;
    uint _instanceVbo;
    EngineMesh _quad = null!;
    Material _shadowMaterial = null!;
    int _generation;
    readonly ParticleDrawer _particles = new();
    /// <summary>
    /// Goes up by one for each DrawScene. A shader whose entry in _globalsStamp differs still holds
    /// the camera and light of an earlier scene.
    /// </summary>
    int _passStamp;
    GpuShader? _bound;
    // Consecutive batches of one material (a kind's near and far builds, ground chunks) keep its state bound.
    Material? _boundMaterial;
    readonly Dictionary<GpuShader, int> _globalsStamp = new();
    Matrix4x4 _view, _projection;
    Vector3 _eye;

    /// <summary>GL resources are made on first use, so the pass can be added before the window opens.</summary>
    void EnsureResources()
    {
        // A changed generation means the ids held here belong to earlier GPU resources, so all of
        // them are made anew.
        if (_generation == RaylibGpu.generation && _instanceVbo != 0) return;
        _generation = RaylibGpu.generation;
        _vboCapacity = InstanceChunk;
        _instanceVbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * sizeof(Matrix4x4), true);
        // An octagon around the blob's round falloff: blended pixels are what a shadow costs under software GL,
        // and a square's corners (a fifth of it) only ever blend nothing.
        var b = new MeshBuilder();
        // The corner radius is 0.5 / cos 22.5° = 0.541, which puts the middle of each edge at 0.5,
        // so the octagon just encloses a circle of radius 0.5.
        var r = 0.5f / MathF.Cos(MathF.PI / 8f);
        for (var k = 0; k < 8; k++)
        {
            // The half step turns the octagon so that four of its edges lie on the unit square's
            // sides; the texture coordinates therefore stay within 0 to 1.
            var a = (k + 0.5f) * MathF.PI / 4f;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            b.AddVertex(new Vector3(p.X, 0, p.Y), Vector3.UnitY, p + new Vector2(0.5f));
        }
        // A fan of six triangles from corner 0: (0, 1, 2) up to (0, 6, 7).
        for (var k = 1; k < 7; k++) b.AddTriangle(0, k, k + 1);
        _quad = b.ToMesh("BlobShadow");
        _shadowMaterial = new Material(Rendering.Shader.Find(Rendering.Shader.BlobShadow), "BlobShadow")
        {
            blend = BlendMode.Alpha, zWrite = false, cull = CullMode.Off, color = new Color(0.12f, 0.10f, 0.16f),
        };
    }

    public int order => 0;

    /// <summary>Draw calls and instances of the last frame, for the benchmark.</summary>
    public int drawCalls { get; private set; }
    public int instancesDrawn { get; private set; }
    /// <summary>Triangles sent to the GPU in the last frame (instances times their sub-mesh's triangles).</summary>
    public int trianglesDrawn { get; private set; }
    public int culledLastFrame => _list.culled;

    public void Render()
    {
        var camera = Camera.main;
        // Without a main camera nothing is drawn, and the counters keep the figures of the last
        // frame that had one.
        if (camera == null) return;
        EnsureResources();
        // The counters are reset here and not in DrawScene, so direct calls of DrawScene add to
        // the totals until the next Render.
        drawCalls = 0;
        instancesDrawn = 0;
        trianglesDrawn = 0;
        // The gradient only goes into raylib's batch here; the flush at the start of DrawScene
        // draws it, before depth testing is on and before any mesh.
        DrawBackground(Screen.width, Screen.height);
        _list.Build(camera, Renderers.all);
        DrawScene(camera, _list, shadows: true, particles: true);
    }

    static void DrawBackground(int w, int h)
    {
        if (RenderSettings.background is not { } bg) return;
        RL.DrawRectangleGradientV(0, 0, w, h, ToRl(bg.top), ToRl(bg.bottom));
    }

    /// <summary>
    /// Clamping comes before the cast, so 1.2 gives 255 instead of wrapping round. The cast cuts
    /// off the fraction: 0.5 gives 127.
    /// </summary>
    internal static Raylib_cs.Color ToRl(Color c) =>
        new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * 255f, 0, 255));

    /// <summary>Draws a built list from a camera into whatever target and viewport are current.</summary>
    public void DrawScene(Camera camera, DrawList list, bool shadows, bool particles)
    {
        EnsureResources();
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        _view = camera.worldToCameraMatrix;
        _projection = camera.projectionMatrix;
        _eye = camera.transform.position;
        // The engine's matrices are for row vectors and rlgl wants them transposed. These two
        // serve rlgl's own batch, which draws the particles; meshes get their matrix in
        // SetGlobals.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        _passStamp++;
        _bound = null;
        _boundMaterial = null;

        // All instance matrices of the scene go to the GPU in one upload: refilling one buffer between draws
        // makes software GL wait for the draw before it.
        _batches.Clear();
        _instanceCount = 0;
        var shadowsDone = !shadows;
        var i = 0;
        while (i < list.count)
        {
            var item = list[i];
            // Relies on the list being in ascending queue order: the first item past the opaque
            // queues is where shadows belong, over the ground but under everything transparent.
            if (!shadowsDone && item.queue > RenderQueue.GeometryLast)
            {
                AddShadows(list);
                shadowsDone = true;
            }
            var first = _instanceCount;
            // A transparent item gets a batch of its own even when its neighbour is the same,
            // which leaves the list's order untouched.
            var batchable = item.queue <= RenderQueue.GeometryLast;
            // The first item is pushed without a test, so i moves on in every round. Opaque items
            // A, A, B give the batches (first 0, count 2) and (first 2, count 1).
            do
            {
                Push(list[i].model);
                i++;
            } while (batchable && i < list.count && Same(list[i], item));
            _batches.Add(new Batch(item.mesh, item.subMesh, item.material, first, _instanceCount - first));
        }
        // A list without transparent items never reaches the insertion above, so its shadows are
        // added at the end.
        if (!shadowsDone) AddShadows(list);
        // Must follow the last Push, shadows included, and come before the first Draw, which reads
        // from the buffer.
        Upload();
        for (var b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            Draw(batch.mesh, batch.mesh.GetSubMesh(batch.subMesh), batch.material, batch.first, batch.count);
        }
        if (particles) _particles.Draw(_view);

        // Anything still queued has to be drawn while this scene's matrices are set; after that
        // they are put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableShader();
        _bound = null;
        _boundMaterial = null;
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>
    /// Materials and meshes are compared by reference: two separate materials with equal values do
    /// not share a batch. Only neighbours are compared, so batching depends on the list placing
    /// equal items side by side.
    /// </summary>
    static bool Same(in DrawItem a, in DrawItem b) =>
        a.queue == b.queue && ReferenceEquals(a.material, b.material) && ReferenceEquals(a.mesh, b.mesh) && a.subMesh == b.subMesh;

    void AddShadows(DrawList list)
    {
        var strength = RenderSettings.shadowStrength;
        if (strength <= 0f) return;
        var ground = RenderSettings.groundHeight;
        var light = RenderSettings.lightDirection;
        // Sideways travel of the light per unit of fall: direction (1, -2, 0) gives (0.5, 0).
        // Light that is nearly level or comes from below gives no lean, which also avoids dividing
        // by a value near zero.
        var lean = light.Y < -0.1f ? new Vector2(light.X, light.Z) / -light.Y : Vector2.Zero;
        var first = _instanceCount;
        for (var k = 0; k < list.count; k++)
        {
            var item = list[k];
            if (!item.castShadow || item.queue > RenderQueue.GeometryLast) continue;
            var local = item.mesh.bounds;
            var world = local.Transformed(item.model);
            var lift = world.min.Y - ground;
            if (world.max.Y < ground - 0.02f || lift < -0.15f) continue;      // fallen into the hole: no shadow on the ground
            // The shadow fades as the object's underside rises: full at ground level, half at
            // 0.75, gone at 1.5 and above.
            var fade = Math.Clamp(1f - MathF.Max(0f, lift) / 1.5f, 0f, 1f);
            if (fade <= 0f) continue;
            var m = item.model;
            var centre = Vector3.Transform(local.center, m);
            // The object's own x and z axes, flattened onto the ground and scaled by its local
            // size, so the blob turns and stretches with it.
            var ax = new Vector3(m.M11, 0, m.M13) * local.size.X;
            var az = new Vector3(m.M31, 0, m.M33) * local.size.Z;
            // Round blobs for round things, ovals for long ones; a little larger than the footprint and
            // leaning away from the light by the object's height.
            var grow = 1.25f;
            var h = world.size.Y;
            var c = new Vector3(centre.X + lean.X * h * 0.2f, ground + 0.008f, centre.Z + lean.Y * h * 0.2f);
            // The rows are the blob's x axis, up, z axis and position. The last value of the first
            // row, 0 in an ordinary transform, carries this shadow's strength to the shader, so
            // all shadows fit in one instanced draw.
            var s = new Matrix4x4(
                ax.X * grow, 0, ax.Z * grow, strength * fade,
                0, 1, 0, 0,
                az.X * grow, 0, az.Z * grow, 0,
                c.X, c.Y, c.Z, 1);
            Push(s);
        }
        // One batch holds every shadow; none is added when no object cast one.
        if (_instanceCount > first) _batches.Add(new Batch(_quad, 0, _shadowMaterial, first, _instanceCount - first));
    }

    void Push(in Matrix4x4 m)
    {
        if (_instanceCount == _frameInstances.Length) Array.Resize(ref _frameInstances, _frameInstances.Length * 2);
        _frameInstances[_instanceCount++] = m;
    }

    void Upload()
    {
        if (_instanceCount == 0) return;
        // The buffer is replaced, not enlarged, and its contents need no copying because the
        // upload below writes the whole scene. From 512, a need of 600 gives 1024 and a need of
        // 3000 gives 3000.
        if (_instanceCount > _vboCapacity)
        {
            Rlgl.UnloadVertexBuffer(_instanceVbo);
            _vboCapacity = Math.Max(_vboCapacity * 2, _instanceCount);
            _instanceVbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * sizeof(Matrix4x4), true);
        }
        fixed (Matrix4x4* p = _frameInstances) Rlgl.UpdateVertexBuffer(_instanceVbo, p, _instanceCount * sizeof(Matrix4x4), 0);
    }

    readonly record struct Batch(EngineMesh mesh, int subMesh, Material material, int first, int count);

    void Draw(EngineMesh mesh, SubMesh sub, Material mat, int first, int count)
    {
        if (sub.indexCount == 0 || count == 0) return;
        var gm = RaylibGpu.Mesh(mesh);
        // Bind is skipped when the previous batch used the same material, as all its state is
        // still set.
        var gs = ReferenceEquals(mat, _boundMaterial) && _bound != null ? _bound : Bind(mat);
        // Bind fails before it touches any state, so _boundMaterial may keep naming the material
        // before this one.
        if (gs == null) return;                 // a shader that does not compile draws nothing (it was reported)
        _boundMaterial = mat;
        Rlgl.EnableVertexArray(gm.mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        // A 4 by 4 matrix attribute takes four neighbouring locations of four floats each. The
        // batch's first instance goes into the byte offset: first 2 and c 1 give 2 * 64 + 16 =
        // 144. Divisor 1 moves on once per instance, not per vertex.
        for (var c = 0; c < 4; c++)
        {
            var loc = (uint)(gs.instanceTransform + c);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + c * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(sub.indexStart, sub.indexCount, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        drawCalls++;
        instancesDrawn += count;
        trianglesDrawn += count * (sub.indexCount / 3);
    }

    /// <summary>
    /// Makes a material current and returns its shader, or null if there is none to use. Blend,
    /// cull and depth are set in full each time, since the material before may have left them
    /// otherwise.
    /// </summary>
    GpuShader? Bind(Material mat)
    {
        var gs = RaylibGpu.Shader(mat.shader);
        if (gs == null) return null;
        if (!ReferenceEquals(gs, _bound))
        {
            Rlgl.EnableShader(gs.shader.Id);
            _bound = gs;
            // A shader program keeps its uniforms, so camera, light and fog are set once per
            // shader and scene, even when materials alternate between shaders.
            if (!_globalsStamp.TryGetValue(gs, out var stamp) || stamp != _passStamp)
            {
                _globalsStamp[gs] = _passStamp;
                SetGlobals(gs);
            }
        }
        RaylibGpu.SetVec4(gs.colDiffuse, mat.color.ToVector4());
        RaylibGpu.SetVec4(gs.texScaleOffset, new Vector4(mat.textureScale, mat.textureOffset.X, mat.textureOffset.Y));
        // A material without gloss must still write the default, or it would take over the value
        // of the last material that used this shader.
        RaylibGpu.SetFloat(gs.gloss, mat.HasProperty("gloss") ? mat.GetFloat("gloss") : 0.12f);
        var props = mat.properties;
        for (var p = 0; p < props.Count; p++)
        {
            var prop = props[p];
            var loc = gs.Property(prop.name);
            // A float property keeps its number in X; every other kind is sent as four components.
            if (prop.kind == ShaderPropertyKind.Float) RaylibGpu.SetFloat(loc, prop.value.X);
            else RaylibGpu.SetVec4(loc, prop.value);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(RaylibGpu.Texture(mat.mainTexture));
        RaylibGpu.SetInt(gs.texture0, 0);

        switch (mat.blend)
        {
            case BlendMode.Opaque: Rlgl.DisableColorBlend(); break;
            case BlendMode.Alpha: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); break;
            case BlendMode.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive); break;
        }
        switch (mat.cull)
        {
            case CullMode.Back: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); break;
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); break;
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
        }
        if (mat.zWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (mat.zTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        return gs;
    }

    void SetGlobals(GpuShader gs)
    {
        // View comes first because vectors are rows here; swapping the factors would project
        // before moving into camera space.
        RaylibGpu.SetMatrix(gs.matViewProjection, _view * _projection);
        RaylibGpu.SetVec3(gs.lightDir, Vector3.Normalize(RenderSettings.lightDirection));
        var lc = RenderSettings.lightColor;
        RaylibGpu.SetVec3(gs.lightColor, new Vector3(lc.r, lc.g, lc.b));
        var sky = RenderSettings.ambientSky;
        var gr = RenderSettings.ambientGround;
        RaylibGpu.SetVec3(gs.ambientSky, new Vector3(sky.r, sky.g, sky.b));
        RaylibGpu.SetVec3(gs.ambientGround, new Vector3(gr.r, gr.g, gr.b));
        RaylibGpu.SetVec4(gs.rimColor, RenderSettings.rimColor.ToVector4());
        RaylibGpu.SetVec3(gs.viewPos, _eye);
        RaylibGpu.SetVec4(gs.fogColor, RenderSettings.fogColor.ToVector4());
        var fc = RenderSettings.fogCenter;
        // Packed in four floats: the fog's centre in x and y, its start in z and its end in w.
        RaylibGpu.SetVec4(gs.fogParams, new Vector4(fc.X, fc.Y, RenderSettings.fogStart, RenderSettings.fogEnd));
    }

    public void Dispose()
    {
        // The id is 0 when the pass never drew, and then there is nothing to free. Otherwise the
        // GL context must still be alive, so call this before the window closes.
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
    }
}

