using Nexo;

namespace DQ.MZ.Scenes.Root;

/// <summary>What a screen builder is handed: the shared services and the node its screen goes under.</summary>
public sealed record ScreenContext(GameServices Services, Node ScreenLayer);
