/*
 * Moves RGBA8 pixels to the GPU through raylib and keeps no state: the id from Upload is the only
 * handle, which the caller passes to Update and finally to Release.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Drawing;

/// <summary>Textures on the GPU through raylib.</summary>
internal sealed unsafe class GpuTextureStore : ITextureStore
{
    public uint Upload(int width, int height, ReadOnlySpan<byte> rgba, bool smooth)
    {
        // The native call reads through a bare pointer, so a short buffer is refused first; 2 by 2
        // pixels need 16 bytes.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return 0;
        uint id;
        fixed (byte* p = rgba)
        {
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0) return 0;
        // The filter and wrap calls take a Texture2D, so the id is wrapped in one just for them.
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Keeps bilinear sampling at one edge from blending in the opposite edge.
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return id;
    }

    public void Update(uint id, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (id == 0 || rgba.Length < width * height * 4) return;
        fixed (byte* p = rgba)
        {
            Rlgl.UpdateTexture(id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
        }
    }

    public void Release(uint id)
    {
        // GpuTextureCache also keeps entries whose upload failed, so id 0 does arrive here.
        if (id != 0) Rlgl.UnloadTexture(id);
    }
}
