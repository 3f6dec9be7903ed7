using System.Collections.Immutable;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.LevelG;

/// <summary>
/// The stage being built, as a value: sizes, hint settings, the pallet list and the board plates in
/// the order they were put down. Every edit returns a new document (or this one when nothing changes).
/// </summary>
public sealed class LevelDocument
{
    public const int DefaultBoardSize = 3;
    public const int DefaultUnitSize = 3;

    private LevelDocument(int boardSize, int unitSize, int showHint, int requiredShine, ImmutableArray<PlateInfo> pallet, ImmutableArray<BoardPlate> board)
    {
        BoardSize = boardSize;
        UnitSize = unitSize;
        ShowHintNum = showHint;
        RequiredShine = requiredShine;
        Pallet = pallet;
        Board = board;
    }

    public static LevelDocument Empty(int boardSize = DefaultBoardSize, int unitSize = DefaultUnitSize) =>
        new(boardSize, unitSize, 1, 0, ImmutableArray<PlateInfo>.Empty, ImmutableArray<BoardPlate>.Empty);

    /// <summary>Board side in plate cells (the stage's SeparateNum).</summary>
    public int BoardSize { get; }

    /// <summary>Plate side in unit cells (the stage's PlateSeparateNum).</summary>
    public int UnitSize { get; }

    public int ShowHintNum { get; }

    public int RequiredShine { get; }

    public ImmutableArray<PlateInfo> Pallet { get; }

    public ImmutableArray<BoardPlate> Board { get; }

    public int IndexAt(Vec2i cell)
    {
        for (int i = 0; i < Board.Length; i++)
        {
            if (Board[i].Cell == cell) return i;
        }
        return -1;
    }

    public bool IsOnBoard(Vec2i cell) => cell.x >= 0 && cell.y >= 0 && cell.x < BoardSize && cell.y < BoardSize;

    public int LauncherPlateCount => Board.Count(static p => p.HasLauncher);

    public Vec2i? FirstFreeCell()
    {
        for (int y = 0; y < BoardSize; y++)
        for (int x = 0; x < BoardSize; x++)
        {
            var cell = new Vec2i(x, y);
            if (IndexAt(cell) < 0) return cell;
        }
        return null;
    }

    private LevelDocument With(ImmutableArray<PlateInfo>? pallet = null, ImmutableArray<BoardPlate>? board = null, int? boardSize = null, int? hint = null, int? shine = null) =>
        new(boardSize ?? BoardSize, UnitSize, hint ?? ShowHintNum, shine ?? RequiredShine, pallet ?? Pallet, board ?? Board);

    /// <summary>A library plate put on the first free cell as a fixed plate, unturned; a full board takes nothing.</summary>
    public LevelDocument AddFixed(PlateInfo plate)
    {
        Vec2i? cell = FirstFreeCell();
        return cell == null ? this : With(board: Board.Add(new BoardPlate(cell.Value, 0f, Copy(plate), true, -1)));
    }

    /// <summary>A copy of a plate appended to the pallet list.</summary>
    public LevelDocument AddPallet(PlateInfo plate) => With(pallet: Pallet.Add(Copy(plate)));

    /// <summary>Pallet plate <paramref name="slot"/> put on the first free cell as an answer plate.</summary>
    public LevelDocument AddAnswer(int slot)
    {
        if (slot < 0 || slot >= Pallet.Length) return this;
        Vec2i? cell = FirstFreeCell();
        return cell == null ? this : With(board: Board.Add(new BoardPlate(cell.Value, 0f, Pallet[slot], false, slot)));
    }

    /// <summary>Removes pallet slot <paramref name="slot"/> with every answer plate made from it; later slots move up one.</summary>
    public LevelDocument RemovePallet(int slot)
    {
        if (slot < 0 || slot >= Pallet.Length) return this;
        var board = ImmutableArray.CreateBuilder<BoardPlate>();
        foreach (BoardPlate p in Board)
        {
            if (p.IsFixed) board.Add(p);
            else if (p.PalletIndex != slot) board.Add(p.PalletIndex > slot ? p with { PalletIndex = p.PalletIndex - 1 } : p);
        }
        return With(pallet: Pallet.RemoveAt(slot), board: board.ToImmutable());
    }

    public LevelDocument RemoveAllPallet() =>
        Pallet.IsEmpty ? this : With(pallet: ImmutableArray<PlateInfo>.Empty, board: Board.Where(static p => p.IsFixed).ToImmutableArray());

    /// <summary>A drop: onto a free cell the plate moves there; onto another plate or off the board it is removed.</summary>
    public LevelDocument DropPlate(int index, Vec2i cell)
    {
        if (index < 0 || index >= Board.Length || Board[index].Cell == cell) return this;
        if (!IsOnBoard(cell) || IndexAt(cell) >= 0) return RemovePlate(index);
        return With(board: Board.SetItem(index, Board[index] with { Cell = cell }));
    }

    /// <summary>A quarter turn of the saved turn: left +90, right −90, remainder 360 with the sign of the sum.</summary>
    public LevelDocument RotatePlate(int index, bool isLeft)
    {
        if (index < 0 || index >= Board.Length) return this;
        BoardPlate p = Board[index];
        return With(board: Board.SetItem(index, p with { Rotation = (p.Rotation + (isLeft ? 90f : -90f)) % 360f }));
    }

    public LevelDocument RemovePlate(int index) => index < 0 || index >= Board.Length ? this : With(board: Board.RemoveAt(index));

    public LevelDocument RemoveAllBoard() => Board.IsEmpty ? this : With(board: ImmutableArray<BoardPlate>.Empty);

    /// <summary>A new board side: every plate keeps its cell; plates on cells outside the new board go.</summary>
    public LevelDocument ChangeBoardSize(int n)
    {
        if (n <= 0 || n == BoardSize) return this;
        return With(board: Board.Where(p => p.Cell.x < n && p.Cell.y < n).ToImmutableArray(), boardSize: n);
    }

    /// <summary>How many board plates a board of side <paramref name="n"/> would leave out.</summary>
    public int PlatesOutside(int n) => Board.Count(p => p.Cell.x >= n || p.Cell.y >= n);

    /// <summary>A new plate size clears the stage: no plate of the old size fits.</summary>
    public LevelDocument ChangeUnitSize(int n) =>
        n <= 0 || n == UnitSize ? this : new LevelDocument(BoardSize, n, ShowHintNum, RequiredShine, ImmutableArray<PlateInfo>.Empty, ImmutableArray<BoardPlate>.Empty);

    public LevelDocument SetShowHint(int value) => value < 0 || value == ShowHintNum ? this : With(hint: value);

    public LevelDocument SetRequiredShine(int value) => value < 0 || value == RequiredShine ? this : With(shine: value);

    public StageInfo ToStage() => new()
    {
        SeparateNum = BoardSize,
        PlateSeparateNum = UnitSize,
        RequiredKiren = RequiredShine,
        ShowHintNum = ShowHintNum,
        FixedPlateInfos = Board.Where(static p => p.IsFixed).Select(static p => new FixedPlateInfo(new PlateTransform(p.Cell, p.Rotation), Copy(p.PlateInfo))).ToArray(),
        SourcePlateInfos = Pallet.Select(Copy).ToArray(),
        AnserPlateInfos = Board.Where(static p => !p.IsFixed).Select(static p => new AnswerPlateInfo(new PlateTransform(p.Cell, p.Rotation), p.PalletIndex)).ToArray(),
    };

    public string ToText() => StageFile.WriteStage(ToStage());

    /// <summary>A document of a stage that has passed the stage validation: pallet, then fixed plates, then answers.</summary>
    public static LevelDocument FromStage(in StageInfo stage)
    {
        ImmutableArray<PlateInfo> pallet = (stage.SourcePlateInfos ?? []).Select(Copy).ToImmutableArray();
        var board = ImmutableArray.CreateBuilder<BoardPlate>();
        foreach (FixedPlateInfo f in stage.FixedPlateInfos ?? [])
            board.Add(new BoardPlate(f.FixedInfo.Position, f.FixedInfo.Rotation, Copy(f.PlateInfo), true, -1));
        foreach (AnswerPlateInfo a in stage.AnserPlateInfos ?? [])
            board.Add(new BoardPlate(a.FixedInfo.Position, a.FixedInfo.Rotation, pallet[a.AnserIndex], false, a.AnserIndex));
        return new LevelDocument(stage.SeparateNum, stage.PlateSeparateNum, stage.ShowHintNum, stage.RequiredKiren, pallet, board.ToImmutable());
    }

    private static PlateInfo Copy(PlateInfo plate) =>
        new((plate.UnitInfos ?? []).Where(static u => u != null).Select(static u => u.Clone()).ToArray());
}
