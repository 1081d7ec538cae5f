using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Gobble.Engine.Logging;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.UI;

/// <summary>
/// Keeps atlases that take long to make (sprites painted in code, icons rendered from models) in files of a cache
/// folder, one file per atlas, under a key that names what they were made from. A file with the same key is read
/// instead of making the atlas again; a different key (new code or content) makes it again silently; a file that
/// cannot be read as a whole (empty, cut short, damaged, not ours, a folder in its place) gives one warning and the
/// atlas is made again. Files are written to a temporary name and renamed, so a reader never sees half a file.
/// </summary>
public static class SpriteAtlasCache
{
    static readonly byte[] Magic = "GOBBLE-ATLAS"u8.ToArray();
    const int FormatVersion = 1;

    /// <summary>The atlas from <paramref name="folder"/> if its file has <paramref name="key"/>; else made by <paramref name="build"/> and stored.</summary>
    public static SpriteAtlas GetOrBuild(string folder, string atlasName, string key, Func<SpriteAtlas> build)
    {
        var path = Path.Combine(folder, FileName(atlasName));
        if (TryRead(path, atlasName, key) is { } cached) return cached;
        var atlas = build();
        // A folder where the file belongs was warned about once already; it cannot be written over.
        if (!Directory.Exists(path)) Write(path, key, atlas);
        return atlas;
    }

    public static string FileName(string atlasName) => $"{atlasName}.atlas";

    static SpriteAtlas? TryRead(string path, string atlasName, string key)
    {
        if (!File.Exists(path))
        {
            if (Directory.Exists(path)) Log.Warning($"sprite cache: {path} is a folder, not a cache file; making the atlas anew");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            return Decode(bytes, atlasName, key, out var reason) ?? Unreadable(path, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(path, e.Message);
        }
    }

    static SpriteAtlas? Unreadable(string path, string? reason)
    {
        // No reason means only that the key differs: new code or content, nothing to warn about.
        if (reason != null) Log.Warning($"sprite cache: {path} cannot be used ({reason}); making the atlas anew");
        return null;
    }

    /// <summary>The atlas in <paramref name="bytes"/>, or null with why (null reason: a file for another key).</summary>
    internal static SpriteAtlas? Decode(byte[] bytes, string atlasName, string key, out string? reason)
    {
        reason = null;
        if (bytes.Length < Magic.Length + 8 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            reason = "not a sprite cache file";
            return null;
        }
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (Checksum(body) != BitConverter.ToUInt64(bytes, bytes.Length - 8))
        {
            reason = "damaged or cut short";
            return null;
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, Magic.Length, body.Length - Magic.Length), Encoding.UTF8);
            if (reader.ReadInt32() != FormatVersion || reader.ReadString() != key) return null;
            var textureCount = reader.ReadInt32();
            var sizes = new (int w, int h)[textureCount];
            for (var i = 0; i < textureCount; i++) sizes[i] = (reader.ReadInt32(), reader.ReadInt32());
            var spriteCount = reader.ReadInt32();
            var sprites = new (string name, int texture, Rect rect, Vector4 border, float ppu)[spriteCount];
            for (var i = 0; i < spriteCount; i++)
            {
                sprites[i] = (reader.ReadString(), reader.ReadInt32(),
                    new Rect(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
                    new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()), reader.ReadSingle());
            }
            var textures = new SpriteTexture[textureCount];
            for (var i = 0; i < textureCount; i++)
            {
                var image = new PixelImage(sizes[i].w, sizes[i].h);
                reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(image.pixels.AsSpan()));
                textures[i] = SpriteTexture.FromOwnedPixels(image);
            }
            if (reader.BaseStream.Position != reader.BaseStream.Length) throw new InvalidDataException("bytes left over");
            var atlas = new SpriteAtlas(atlasName);
            foreach (var s in sprites) atlas.Add(new Sprite(s.name, textures[s.texture], s.rect, s.border, s.ppu));
            return atlas;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or IndexOutOfRangeException or IOException)
        {
            reason = e.Message;
            return null;
        }
    }

    static void Write(string path, string key, SpriteAtlas atlas)
    {
        var bytes = Encode(key, atlas);
        if (bytes == null) return;
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sprite cache: {path} cannot be written ({e.Message}); the next launch makes the atlas again");
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file for the atlas, or null when its pixels already went to the GPU (nothing left to store).</summary>
    internal static byte[]? Encode(string key, SpriteAtlas atlas)
    {
        var sprites = new List<Sprite>();
        atlas.GetSprites(sprites);
        sprites.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        var textures = new List<SpriteTexture>();
        foreach (var s in sprites)
        {
            if (s.texture.pendingPixels == null) return null;
            if (!textures.Contains(s.texture)) textures.Add(s.texture);
        }
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(key);
            writer.Write(textures.Count);
            foreach (var t in textures)
            {
                writer.Write(t.width);
                writer.Write(t.height);
            }
            writer.Write(sprites.Count);
            foreach (var s in sprites)
            {
                writer.Write(s.name);
                writer.Write(textures.IndexOf(s.texture));
                var r = s.textureRect;
                writer.Write(r.x); writer.Write(r.y); writer.Write(r.width); writer.Write(r.height);
                var b = s.border;
                writer.Write(b.X); writer.Write(b.Y); writer.Write(b.Z); writer.Write(b.W);
                writer.Write(s.pixelsPerUnit);
            }
            foreach (var t in textures) writer.Write(MemoryMarshal.AsBytes(t.pendingPixels!.pixels.AsSpan()));
        }
        var sum = Checksum(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        stream.Write(BitConverter.GetBytes(sum));
        return stream.ToArray();
    }

    // FNV-1a over 64-bit words: a damaged or cut file is what it has to catch, not an attacker.
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (var i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return h;
    }
}
