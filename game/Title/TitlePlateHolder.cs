/*
 * Fills the title board from a stage's fixed plates, giving each template instance a TitlePlate
 * component so that it launches by the title's measurements.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using Nexo;

namespace DQ.MZ.Title;

/// <summary>The plates of the title's demonstration: only the stage's fixed plates, no pallet and no player plates.</summary>
public sealed class TitlePlateHolder : PlateHolder
{
    public override void InitPlates(StageInfo stageInfo)
    {
        // Clearing first keeps a second call from stacking new plates on the old ones.
        RemoveAllPlates();
        PrepareFixedPlates(stageInfo.FixedPlateInfos ?? []);
    }

    public override Plate? GeneratePlate(PlateInfo plateInfo, PlateTransform plateTransform)
    {
        // A missing template costs only a warning and a null result.
        Node? node = TM.GetInstantiatedObject(PXTemplateManagerKeyWord.Plate);
        if (node == null)
        {
            Log.Warning("TitlePlateHolder: no template '" + PXTemplateManagerKeyWord.Plate + "'; the title board stays empty.");
            return null;
        }
        TitlePlate plate = node.Add<TitlePlate>();
        plate.CreatePlate(this, plateInfo, plateTransform.Position.x, plateTransform.Position.y, plateTransform.Rotation);
        return plate;
    }
}
