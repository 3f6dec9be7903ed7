using DQ.MZ.Common;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Tuning;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Root;

/// <summary>The scene-bound managers every screen with a board shares, built once by <see cref="GameServicesBuilder"/>.</summary>
public sealed record GameServices(
    GameTuning Tuning,
    BoardLayout Layout,
    Camera Camera,
    GameParameterManager Parameters,
    PXTemplateManager Templates,
    MaterialManager Materials,
    RadianSyncManager RadianSync);
