using DQ.MZ.DataModel;

namespace Fuzz;

/// <summary>
/// Plate files through their reader and validator. The plate editor's own loader does not exist yet;
/// once it does, its entry point belongs in <see cref="Run"/> beside these.
/// </summary>
public sealed class PlateTarget : IFuzzTarget
{
    public string Name => "plate";

    public IReadOnlyList<byte[]> Seeds { get; } =
    [
        "{\"PlateInfo\":{\"UnitInfos\":[{\"Position\":{\"x\":1,\"y\":0},\"Rotation\":45.0,\"PlateUnitType\":0,\"Attribute\":1,\"BoardType\":0},{\"Position\":{\"x\":2,\"y\":2},\"Rotation\":-45,\"PlateUnitType\":2,\"Attribute\":3,\"BoardType\":0}]},\"PlateSeparateNum\":3}"u8.ToArray(),
    ];

    public void Run(byte[] input)
    {
        _ = StageFile.LintPlate(input);
        if (!StageFile.TryParsePlate(input, out GeneratePlateInfo plate, out _)) return;
        _ = StageValidator.Validate(plate);
        _ = StageFile.WritePlate(plate);
    }
}
