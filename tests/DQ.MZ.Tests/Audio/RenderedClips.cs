using DQ.MZ.Scenes.Audio;
using Nexo.Audio;

namespace DQ.MZ.Tests.Audio;

/// <summary>The thirteen clips rendered once for all clip tests, by name.</summary>
public sealed class RenderedClips
{
    public RenderedClips()
    {
        Clips = GameClips.RenderAll().ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }
}
