using System.Globalization;
using System.Text;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.StageSolve;

/// <summary>Builds the distinct <see cref="PlateVariant"/>s of a pallet.</summary>
public static class PlateVariants
{
    public static readonly int[] QuarterTurns = [0, 90, 180, 270];

    /// <summary>
    /// Every pallet plate in every quarter turn, without repeats and without plates that can never act
    /// on a ball (empty plates, colour changers, units of the colour that matches nothing).
    /// </summary>
    public static List<PlateVariant> Build(PlateInfo[] pallet, int plateSeparate)
    {
        var variants = new List<PlateVariant>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < pallet.Length; i++)
        {
            foreach (int turn in QuarterTurns)
            {
                var units = Turn(pallet[i], turn, plateSeparate);
                if (units.Length == 0) continue;
                string signature = Signature(units);
                if (seen.Add(signature)) variants.Add(new PlateVariant(i, turn, units, signature));
            }
        }
        return variants;
    }

    /// <summary>The acting units of a plate turned by <paramref name="turn"/>, in a fixed order.</summary>
    public static VariantUnit[] Turn(in PlateInfo plate, int turn, int plateSeparate)
    {
        var units = new List<VariantUnit>();
        foreach (var u in plate.UnitInfos ?? [])
        {
            if (u == null || !CanAct(u)) continue;
            var cell = StageEvaluator.GetRotatedUnitPosition(u.Position, turn, plateSeparate);
            // A board across its heading acts as one along the heading a quarter turn further.
            bool fond = u.PlateUnitType == PlateUnitType.Board && u.BoardType == BoardType.Fond;
            var kind = u.PlateUnitType == PlateUnitType.Board && u.BoardType == BoardType.AllReclect ? BoardType.AllReclect : BoardType.Reflection;
            units.Add(new VariantUnit(cell, u.PlateUnitType, u.Attribute, kind, NormalHeading(u, turn + u.Rotation + (fond ? 90f : 0f))));
        }
        units.Sort((a, b) => a.Cell.y != b.Cell.y ? a.Cell.y.CompareTo(b.Cell.y) : a.Cell.x.CompareTo(b.Cell.x));
        return [.. units];
    }

    /// <summary>
    /// The heading as far as it changes what the unit does: a mirror line is the same line half a turn on,
    /// a back-reflecting board, an obstacle and a goal ignore it, a launcher fires along it.
    /// </summary>
    public static int NormalHeading(UnitInfo u, float degrees)
    {
        int h = ((int)MathF.Round(degrees) % 360 + 360) % 360;
        return u.PlateUnitType switch
        {
            PlateUnitType.Board when u.BoardType == BoardType.AllReclect => 0,
            PlateUnitType.Board => h % 180,
            PlateUnitType.Launcher => h,
            _ => 0,
        };
    }

    private static bool CanAct(UnitInfo u) => u.PlateUnitType switch
    {
        PlateUnitType.Board or PlateUnitType.Goal => u.Attribute != LightAttribute.Rejector,
        PlateUnitType.Obstacle or PlateUnitType.Launcher => true,
        _ => false,
    };

    private static string Signature(VariantUnit[] units)
    {
        var sb = new StringBuilder();
        foreach (var u in units)
        {
            sb.Append(u.Cell.x.ToString(CultureInfo.InvariantCulture)).Append(',').Append(u.Cell.y.ToString(CultureInfo.InvariantCulture))
              .Append(':').Append((int)u.Type).Append('/').Append((int)u.Attribute).Append('/').Append((int)u.BoardType)
              .Append('/').Append(u.Heading.ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        return sb.ToString();
    }
}
