using DQ.MZ.Common;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Tuning;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Root;

/// <summary>
/// Builds the managers the screens share: parameters from the tuning, the templates of the board,
/// the materials, the shared phase of the glowing units, and the main camera. Built once per run,
/// by the game root or by a tool that shows a board on its own.
/// </summary>
public static class GameServicesBuilder
{
    public static GameServices Build(GameTuning tuning, BoardLayout? layout = null)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        layout ??= BoardLayout.Default;
        World world = World.Current ?? throw new InvalidOperationException("Start a host before building the game's services.");
        GameLayers.Register();
        GameTuning safe = tuning.Validate(out _);

        using (world.BuildBatch())
        {
            GameParameterManager gm = new Node(nameof(GameParameterManager)).Add<GameParameterManager>();
            tuning.ApplyTo(gm);
            PXTemplateManager templates = new Node(nameof(PXTemplateManager)).Add<PXTemplateManager>();
            BoardTemplates.Register(templates, safe, layout);
            MaterialManager materials = new Node(nameof(MaterialManager)).Add<MaterialManager>();
            BoardMaterials.ApplyTo(materials);
            RadianSyncManager radian = new Node(nameof(RadianSyncManager)).Add<RadianSyncManager>();
            radian._frequency = layout.RadianFrequency;

            var cameraNode = new Node("Main Camera") { Tag = Camera.MainTag };
            cameraNode.Transform.Position = new Vec3(0f, 0f, layout.CameraZ);
            Camera camera = cameraNode.Add<Camera>();
            camera.OrthographicSize = gm.NormalCameraSize;
            camera.BackgroundColor = BoardPalette.Navy;
            return new GameServices(safe, layout, camera, gm, templates, materials, radian);
        }
    }
}
