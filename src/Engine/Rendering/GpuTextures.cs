/*
 * Get hands out the GPU copy of a picture, comparing the cached size and version with the
 * picture's to choose between reuse, an update in place and a new upload. This object owns the
 * copies until Dispose, so callers must not unload them.
 */
using Raylib_cs;

namespace Engine;

/// <summary>The GPU copies of pictures (window host only): uploaded on first use, again after their pixels change.</summary>
internal sealed class GpuTextures : IDisposable
{
    readonly Dictionary<Texture2D, (Raylib_cs.Texture2D gpu, int version)> textures = new();

    public unsafe Raylib_cs.Texture2D Get(Texture2D picture)
    {
        var known = textures.TryGetValue(picture, out var cached);
        var sameSize = known && cached.gpu.Width == picture.width && cached.gpu.Height == picture.height;
        if (sameSize && cached.version == picture.version)
            return cached.gpu;
        // Pins the pixels so the garbage collector cannot move them while raylib reads through the
        // pointer.
        fixed (byte* data = picture.GetRawTextureData())
        {
            if (sameSize)
            {
                Raylib.UpdateTexture(cached.gpu, data);
                textures[picture] = (cached.gpu, picture.version);
                return cached.gpu;
            }

            // An update in place needs equal dimensions, so a resized picture, say 64x64 to
            // 128x64, gets a new texture.
            if (known)
                Raylib.UnloadTexture(cached.gpu);
            var image = new Raylib_cs.Image { Data = data, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            textures[picture] = (gpu, picture.version);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
            Raylib.UnloadTexture(gpu);
        textures.Clear();
    }
}
