using Gobble.Engine.Rendering;
using Gobble.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>A sprite texture's pixels on the GPU, uploaded at its first draw.</summary>
internal sealed unsafe class RaylibSpriteTexture : IDisposable
{
    Texture2D _texture;
    readonly int _generation;

    RaylibSpriteTexture(Texture2D texture)
    {
        _texture = texture;
        _generation = RaylibGpu.generation;
    }

    /// <summary>The texture to draw <paramref name="sprites"/> with, uploading its pixels on first use; false without a window.</summary>
    public static bool TryGet(SpriteTexture sprites, out Texture2D texture)
    {
        if (sprites.gpu is RaylibSpriteTexture uploaded)
        {
            texture = uploaded._texture;
            return texture.Id != 0;
        }
        texture = default;
        if (sprites.pendingPixels is not { } image || !RaylibWindow.readyOnThisThread) return false;
        uint id;
        fixed (Rgba32* p = image.pixels) id = Rlgl.LoadTexture(p, image.width, image.height, PixelFormat.UncompressedR8G8B8A8, 1);
        texture = new Texture2D { Id = id, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        sprites.Uploaded(new RaylibSpriteTexture(texture));
        return id != 0;
    }

    public void Dispose()
    {
        // A texture of an earlier window died with its GL context.
        if (_texture.Id != 0 && _generation == RaylibGpu.generation && RaylibWindow.readyOnThisThread) RL.UnloadTexture(_texture);
        _texture = default;
    }
}
