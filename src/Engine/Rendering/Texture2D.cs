using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine;

/// <summary>
/// A picture held as 8-bit RGBA pixels, top row first, decoded from image files (PNG, JPEG, BMP, ...) or
/// written pixel by pixel; the window's renderer uploads it again whenever <see cref="version"/> moves.
/// </summary>
public sealed class Texture2D
{
    byte[] pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public int width { get; private set; }

    public int height { get; private set; }

    public string name { get; set; } = "";

    /// <summary>Grows by one at every change of the pixels.</summary>
    public int version { get; private set; }

    /// <summary>The pixels (RGBA, top row first); the array is the texture's own, so treat it as read-only.</summary>
    public byte[] GetRawTextureData() => pixels;

    /// <summary>Replaces every pixel; <paramref name="rgba"/> must hold width × height × 4 bytes.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
            throw new ArgumentException("Pixel data must hold " + pixels.Length + " bytes");
        rgba.CopyTo(pixels);
        version++;
    }

    /// <summary>Decodes an image file's bytes into this texture, taking its size; false (texture unchanged) when they are no picture.</summary>
    public unsafe bool LoadImage(byte[] fileData)
    {
        var type = FileType(fileData);
        if (type == null)
            return false;
        var image = Raylib.LoadImageFromMemory(type, fileData);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return false;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var decoded = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, decoded, 0, decoded.Length);
            width = image.Width;
            height = image.Height;
            pixels = decoded;
            version++;
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels as a PNG file.</summary>
    public unsafe byte[] EncodeToPNG()
    {
        fixed (byte* data = pixels)
        {
            var image = new RlImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            byte* file;
            fixed (byte* extension = ".png\0"u8)
                file = Raylib.ExportImageToMemory(image, (sbyte*)extension, &size);
            if (file == null)
                return [];
            try
            {
                var bytes = new byte[size];
                Marshal.Copy((IntPtr)file, bytes, 0, size);
                return bytes;
            }
            finally
            {
                Raylib.MemFree(file);
            }
        }
    }

    // Raylib picks its decoder by extension; the bytes' own signature tells which one applies.
    static string? FileType(byte[] data)
    {
        if (data.Length < 4)
            return null;
        if (data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
            return ".png";
        if (data[0] == 0xFF && data[1] == 0xD8)
            return ".jpg";
        if (data[0] == (byte)'B' && data[1] == (byte)'M')
            return ".bmp";
        if (data[0] == (byte)'G' && data[1] == (byte)'I' && data[2] == (byte)'F')
            return ".gif";
        return null;
    }
}
