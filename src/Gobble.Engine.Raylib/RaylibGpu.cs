/*
 * Keeps the GPU side of engine meshes, textures and shaders in the gpu field of each asset. A
 * lookup compares the stored generation with the current GL context and, for meshes and textures,
 * the stored version with the asset's, then returns the record or uploads again. ContextCreated
 * raises the generation, which makes earlier records stale at once; their handles are dropped
 * without an unload, as they belong to the old context. The Set methods send uniforms to the
 * shader in use, so it must be enabled first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gobble.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Gobble.Engine.Rendering.Mesh;
using EngineShader = Gobble.Engine.Rendering.Shader;
using EngineTexture = Gobble.Engine.Rendering.Texture;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>A mesh's buffers on the GPU, with room to update in place while the mesh stays within it.</summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// Its VertexCount and TriangleCount cover the capacity, not the part in use; the live counts
    /// are on the engine mesh. It also owns the CPU arrays that Update refills.
    /// </summary>
    public Raylib_cs.Mesh mesh;
    public int version = -1;
    public int vertexCapacity;
    public int indexCapacity;
    public int generation;
}

/// <summary>A shader whose sources did not compile in this GL context.</summary>
internal sealed record FailedShader(int generation);

internal sealed class GpuShader
{
    public Raylib_cs.Shader shader;
    public int generation;
    /// <summary>
    /// Locations are -1 where the shader has no such uniform, and the Set methods skip those. Only
    /// instanceTransform must exist.
    /// </summary>
    public int matViewProjection, colDiffuse, texture0, texScaleOffset, lightDir, lightColor, ambientSky, ambientGround,
        rimColor, viewPos, fogColor, fogParams, gloss, instanceTransform;
    /// <summary>
    /// Remembers -1 too, so a missing name is looked up once per compiled shader.
    /// </summary>
    public readonly Dictionary<string, int> properties = new();

    public int Property(string name)
    {
        if (!properties.TryGetValue(name, out var loc))
        {
            loc = RL.GetShaderLocation(shader, name);
            properties[name] = loc;
        }
        return loc;
    }
}

internal sealed class GpuTexture
{
    public uint id;
    public int version = -1;
    public int generation;
}

/// <summary>Uploads engine meshes, textures and shaders on first use and again when they change.</summary>
internal static unsafe class RaylibGpu
{
    /// <summary>Bumped when a new GL context appears (a new window), so everything is uploaded afresh.</summary>
    public static int generation { get; private set; } = 1;

    public static void ContextCreated() => generation++;

    public static GpuMesh Mesh(EngineMesh m)
    {
        var g = m.gpu as GpuMesh;
        if (g != null && g.generation == generation && g.version == m.version) return g;
        // A new record has VaoId 0, which sends it to Upload and keeps Upload from unloading a
        // mesh of an older context.
        if (g == null || g.generation != generation) { g = new GpuMesh { generation = generation }; m.gpu = g; }
        // Both counts must fit. A dynamic mesh uploaded with 100 vertices has room for 150:
        // growing to 140 updates in place, growing to 160 uploads anew.
        if (g.mesh.VaoId != 0 && m.vertexCount <= g.vertexCapacity && m.indexCount <= g.indexCapacity) Update(g, m);
        else Upload(g, m);
        g.version = m.version;
        return g;
    }

    static void Upload(GpuMesh g, EngineMesh m)
    {
        if (g.mesh.VaoId != 0) RL.UnloadMesh(g.mesh);
        // A changing mesh gets headroom so most rebuilds fit the buffers it has.
        var vcap = m.dynamic ? Math.Max(64, m.vertexCount * 3 / 2) : Math.Max(1, m.vertexCount);
        // Rounded up to whole triangles: 201 indices give 301 with headroom, then 303, which is
        // 101 triangles.
        var icap = m.dynamic ? Math.Max(192, (m.indexCount * 3 / 2 + 2) / 3 * 3) : Math.Max(3, m.indexCount);
        // The headroom must not pass the engine's own vertex limit.
        vcap = Math.Min(vcap, EngineMesh.MaxVertices);
        // Allocated with raylib's allocator because UnloadMesh frees these arrays. A vertex takes
        // 12 bytes of position, 8 of texture coordinates, 12 of normal and 4 of colour; an index
        // takes 2.
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vcap,
            TriangleCount = icap / 3,
            Vertices = (float*)RL.MemAlloc((uint)(vcap * 12)),
            TexCoords = (float*)RL.MemAlloc((uint)(vcap * 8)),
            Normals = (float*)RL.MemAlloc((uint)(vcap * 12)),
            Colors = (byte*)RL.MemAlloc((uint)(vcap * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(icap * 2)),
        };
        // Filled before UploadMesh, which sends the arrays as they stand at that moment.
        CopyIn(ref mesh, m);
        RL.UploadMesh(ref mesh, m.dynamic);
        g.mesh = mesh;
        g.vertexCapacity = vcap;
        g.indexCapacity = icap;
    }

    /// <summary>
    /// The target spans are sized from the engine mesh's counts, not from what was allocated, so
    /// those counts must fit the capacity.
    /// </summary>
    static void CopyIn(ref Raylib_cs.Mesh mesh, EngineMesh m)
    {
        var n = m.vertexCount;
        MemoryMarshal.AsBytes(m.positionArray.AsSpan(0, n)).CopyTo(new Span<byte>(mesh.Vertices, n * 12));
        MemoryMarshal.AsBytes(m.uvArray.AsSpan(0, n)).CopyTo(new Span<byte>(mesh.TexCoords, n * 8));
        MemoryMarshal.AsBytes(m.normalArray.AsSpan(0, n)).CopyTo(new Span<byte>(mesh.Normals, n * 12));
        MemoryMarshal.AsBytes(m.colorArray.AsSpan(0, n)).CopyTo(new Span<byte>(mesh.Colors, n * 4));
        MemoryMarshal.AsBytes(m.indexArray.AsSpan(0, m.indexCount)).CopyTo(new Span<byte>(mesh.Indices, m.indexCount * 2));
    }

    static void Update(GpuMesh g, EngineMesh m)
    {
        // A copy of the struct, but its pointers are the same, so CopyIn writes into the arrays
        // g.mesh owns and nothing needs storing back.
        var mesh = g.mesh;
        CopyIn(ref mesh, m);
        var n = m.vertexCount;
        if (n > 0)
        {
            // Buffers 0 to 3 are raylib's positions, texture coordinates, normals and colours.
            // Only the live part is sent; what lies beyond it keeps its old contents.
            RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 12, 0);
            RL.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * 8, 0);
            RL.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * 12, 0);
            RL.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
        }
        // Indices live in an element buffer, which UpdateMeshBuffer does not write, so this goes
        // through Rlgl.
        if (m.indexCount > 0) Rlgl.UpdateVertexBufferElements(mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], mesh.Indices, m.indexCount * 2, 0);
    }

    /// <summary>The compiled shader, or null when its sources do not compile (said once, and not tried again).</summary>
    public static GpuShader? Shader(EngineShader s)
    {
        if (s.gpu is GpuShader g && g.generation == generation) return g;
        // The failure counts only for the context it happened in; a new one gets another try.
        if (s.gpu is FailedShader f && f.generation == generation) return null;
        var shader = RL.LoadShaderFromMemory(s.vertexSource, s.fragmentSource);
        // raylib can hand back its default shader when compiling fails, so that id counts as a
        // failure as well as 0.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            s.gpu = new FailedShader(generation);
            // The part of the name before '#' is the file name: "a#b" reports a.vs and a.fs.
            var file = s.name.Split('#')[0];
            EngineShader.NotifyCompileFailed(s, $"shader '{file}': {file}.vs and {file}.fs do not compile (the GL log on standard output says where)");
            return null;
        }
        g = new GpuShader { shader = shader, generation = generation };
        g.matViewProjection = Loc(shader, "matViewProjection");
        g.colDiffuse = Loc(shader, "colDiffuse");
        g.texture0 = Loc(shader, "texture0");
        g.texScaleOffset = Loc(shader, "texScaleOffset");
        g.lightDir = Loc(shader, "lightDir");
        g.lightColor = Loc(shader, "lightColor");
        g.ambientSky = Loc(shader, "ambientSky");
        g.ambientGround = Loc(shader, "ambientGround");
        g.rimColor = Loc(shader, "rimColor");
        g.viewPos = Loc(shader, "viewPos");
        g.fogColor = Loc(shader, "fogColor");
        g.fogParams = Loc(shader, "fogParams");
        g.gloss = Loc(shader, "gloss");
        // A vertex attribute, not a uniform, so it needs the other lookup. Without it the method
        // throws before s.gpu is set, and the shader is not kept.
        g.instanceTransform = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        if (g.instanceTransform < 0) throw new InvalidOperationException($"shader '{s.name}' has no 'instanceTransform' input");
        s.gpu = g;
        return g;
    }

    static int Loc(Raylib_cs.Shader s, string name) => RL.GetShaderLocation(s, name);

    public static uint Texture(EngineTexture? t)
    {
        // raylib's default texture is a single white pixel, so an untextured surface keeps its own
        // colour.
        if (t == null) return Rlgl.GetTextureIdDefault();
        var g = t.gpu as GpuTexture;
        if (g != null && g.generation == generation && g.version == t.version) return g.id;
        // Changed pixels get a new texture, so the old one is released, but only if it belongs to
        // this context.
        if (g != null && g.generation == generation && g.id != 0) Rlgl.UnloadTexture(g.id);
        g = new GpuTexture { generation = generation, version = t.version };
        var mip = t.filter == Rendering.TextureFilter.Trilinear;
        fixed (Rgba32* p = t.pixels)
            g.id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = g.id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Must come before the filter is set: it raises tex.Mipmaps, and raylib blends between mip
        // levels only when that is above 1.
        if (mip) { RL.GenTextureMipmaps(ref tex); }
        RL.SetTextureFilter(tex, t.filter switch
        {
            Rendering.TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            Rendering.TextureFilter.Bilinear => Raylib_cs.TextureFilter.Bilinear,
            _ => Raylib_cs.TextureFilter.Trilinear,
        });
        RL.SetTextureWrap(tex, t.wrap == Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        t.gpu = g;
        return g.id;
    }

    public static void SetVec4(int loc, Vector4 v)
    {
        // A negative location means the shader lacks the uniform, and the value is dropped; the
        // other Set methods do the same.
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetVec3(int loc, Vector3 v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void SetFloat(int loc, float v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetInt(int loc, int v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Row-vector engine matrices go to raylib transposed.</summary>
    public static void SetMatrix(int loc, Matrix4x4 m)
    {
        if (loc < 0) return;
        // Transposing moves a translation from M41, M42 and M43 to M14, M24 and M34, where raylib
        // reads it.
        Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }
}
