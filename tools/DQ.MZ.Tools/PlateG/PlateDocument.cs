using System.Collections.Immutable;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.PlateG;

/// <summary>
/// The plate being composed, as a value: the grid size and the units in the order they were placed,
/// each recording its own cell. Every edit returns a new document (or this one when nothing changes),
/// so undo, the keys, the pointer and the tests all go through the same functions.
/// </summary>
public sealed class PlateDocument
{
    public const int DefaultSeparateNum = 3;

    private PlateDocument(int separateNum, ImmutableArray<UnitInfo> units)
    {
        SeparateNum = separateNum;
        Units = units;
    }

    public static PlateDocument Empty(int separateNum = DefaultSeparateNum) => new(Math.Max(1, separateNum), ImmutableArray<UnitInfo>.Empty);

    /// <summary>Grid side in unit cells.</summary>
    public int SeparateNum { get; }

    /// <summary>The units; never changed in place (edits clone).</summary>
    public ImmutableArray<UnitInfo> Units { get; }

    /// <summary>Index of the unit on <paramref name="cell"/>, or −1.</summary>
    public int IndexAt(Vec2i cell)
    {
        for (int i = 0; i < Units.Length; i++)
        {
            if (Units[i].Position == cell) return i;
        }
        return -1;
    }

    public bool IsOnGrid(Vec2i cell) => cell.x >= 0 && cell.y >= 0 && cell.x < SeparateNum && cell.y < SeparateNum;

    /// <summary>The first free cell row by row from (0, 0); none when the grid is full.</summary>
    public Vec2i? FirstFreeCell()
    {
        for (int y = 0; y < SeparateNum; y++)
        for (int x = 0; x < SeparateNum; x++)
        {
            var cell = new Vec2i(x, y);
            if (IndexAt(cell) < 0) return cell;
        }
        return null;
    }

    /// <summary>Places a copy of <paramref name="unit"/> on its cell, or on the first free cell when that is off the grid or taken; a full grid places nothing.</summary>
    public PlateDocument ApplyUnit(UnitInfo unit)
    {
        Vec2i? cell = IsOnGrid(unit.Position) && IndexAt(unit.Position) < 0 ? unit.Position : FirstFreeCell();
        if (cell == null) return this;
        UnitInfo copy = unit.Clone();
        copy.Position = cell.Value;
        return new PlateDocument(SeparateNum, Units.Add(copy));
    }

    /// <summary>A drop: onto a free cell the unit moves there; onto another unit or off the grid it is removed.</summary>
    public PlateDocument DropUnit(int index, Vec2i cell)
    {
        if (index < 0 || index >= Units.Length) return this;
        if (Units[index].Position == cell) return this;
        if (!IsOnGrid(cell) || IndexAt(cell) >= 0) return RemoveUnit(index);
        UnitInfo moved = Units[index].Clone();
        moved.Position = cell;
        return new PlateDocument(SeparateNum, Units.SetItem(index, moved));
    }

    /// <summary>A quarter turn: left adds 90°, right takes 90° away, remainder 360 with the sign of the sum.</summary>
    public PlateDocument RotateUnit(int index, bool isLeft)
    {
        if (index < 0 || index >= Units.Length) return this;
        UnitInfo turned = Units[index].Clone();
        turned.Rotation = (turned.Rotation + (isLeft ? 90f : -90f)) % 360f;
        return new PlateDocument(SeparateNum, Units.SetItem(index, turned));
    }

    public PlateDocument RemoveUnit(int index) =>
        index < 0 || index >= Units.Length ? this : new PlateDocument(SeparateNum, Units.RemoveAt(index));

    public PlateDocument RemoveAll() => Units.IsEmpty ? this : new PlateDocument(SeparateNum, ImmutableArray<UnitInfo>.Empty);

    /// <summary>A new grid size: every unit keeps its cell; units on cells outside the new grid go.</summary>
    public PlateDocument ChangeSeparate(int n)
    {
        if (n <= 0 || n == SeparateNum) return this;
        return new PlateDocument(n, Units.Where(u => u.Position.x < n && u.Position.y < n).ToImmutableArray());
    }

    /// <summary>How many units a grid of side <paramref name="n"/> would leave out.</summary>
    public int UnitsOutside(int n) => Units.Count(u => u.Position.x >= n || u.Position.y >= n);

    public GeneratePlateInfo ToFile() =>
        new(new PlateInfo(Units.Select(static u => u.Clone()).ToArray()), SeparateNum);

    /// <summary>The plate file's text; the same document always gives the same bytes.</summary>
    public string ToText() => StageFile.WritePlate(ToFile());

    /// <summary>A document from a validated plate file: its grid, then each unit applied in order.</summary>
    public static PlateDocument FromFile(in GeneratePlateInfo file)
    {
        PlateDocument doc = Empty(file.PlateSeparateNum);
        foreach (UnitInfo unit in file.PlateInfo.UnitInfos ?? []) doc = doc.ApplyUnit(unit);
        return doc;
    }

    /// <summary>Reads and checks a whole plate file before anything is built; null with the message when it is not a valid plate.</summary>
    public static PlateDocument? Read(ReadOnlySpan<byte> utf8, out string error)
    {
        if (utf8.Length > StageFile.MaxFileBytes)
        {
            error = "the file is larger than a plate file may be";
            return null;
        }
        if (!StageFile.TryParsePlate(utf8, out GeneratePlateInfo file, out error)) return null;
        IReadOnlyList<string> problems = StageValidator.Validate(file);
        if (problems.Count > 0)
        {
            error = string.Join("; ", problems.Take(5));
            return null;
        }
        error = "";
        return FromFile(file);
    }
}
