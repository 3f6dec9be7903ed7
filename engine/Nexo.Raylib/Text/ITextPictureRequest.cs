namespace Nexo.Raylib.Text;

/// <summary>What the text texture cache can turn into a picture.</summary>
public interface ITextPictureRequest
{
    /// <summary>Equal keys draw equal pixels.</summary>
    TextPictureKey Key { get; }

    /// <summary>The box the picture covers at least, in pixels.</summary>
    Vec2 Box { get; }

    bool HasColoredRuns { get; }

    GlyphLayout LayOut(TextLayoutEngine engine);
}
