namespace Nexo.Raylib.Drawing;

/// <summary>Where pictures go to be drawn: the GPU in the game, a list in tests.</summary>
internal interface ITextureStore
{
    /// <summary>Uploads straight-alpha RGBA8 rows from the top; returns the texture id (0 when it failed).</summary>
    uint Upload(int width, int height, ReadOnlySpan<byte> rgba, bool smooth);

    /// <summary>Replaces the pixels of a texture of the same size.</summary>
    void Update(uint id, int width, int height, ReadOnlySpan<byte> rgba);

    void Release(uint id);
}
