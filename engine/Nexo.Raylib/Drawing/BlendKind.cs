namespace Nexo.Raylib.Drawing;

/// <summary>Blend states the backend draws with. All keep the target's alpha opaque, so screenshots are too.</summary>
internal enum BlendKind
{
    /// <summary>Source over destination by alpha.</summary>
    Alpha,

    /// <summary>Colour times alpha added to what is there.</summary>
    Additive,

    /// <summary>Colour already multiplied by coverage, added over what is there dimmed by alpha (the glow pass).</summary>
    Premultiplied,

    /// <summary>Replaces what is there (blits of finished pictures).</summary>
    Opaque,
}
