using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageSolve;

/// <summary>
/// The landings of all balls on the free board cells within one time window, kept per unit cell, so the
/// solver can ask cheaply when a plate placed on a cell would first act on a ball. One table per search
/// depth, reused from node to node.
/// </summary>
internal sealed class VisitTable
{
    private readonly int _side;
    private readonly int _plateSeparate;
    private readonly int[] _head;
    private readonly bool[] _plateCellSeen;
    private readonly List<int> _touched = new();
    private int[] _next = new int[256];
    private int[] _time = new int[256];
    private LightAttribute[] _colour = new LightAttribute[256];
    private int _count;

    public VisitTable(int side, int plateSeparate, int boardSeparate)
    {
        _side = side;
        _plateSeparate = plateSeparate;
        _head = new int[side * side];
        Array.Fill(_head, -1);
        _plateCellSeen = new bool[boardSeparate * boardSeparate];
        BoardSeparate = boardSeparate;
    }

    public int BoardSeparate { get; }

    /// <summary>Board cells (index y × side + x) with at least one landing, in the order they were first seen.</summary>
    public List<int> PlateCells { get; } = new();

    public void Reset()
    {
        foreach (int cell in _touched) _head[cell] = -1;
        _touched.Clear();
        foreach (int pc in PlateCells) _plateCellSeen[pc] = false;
        PlateCells.Clear();
        _count = 0;
    }

    public void Add(Vec2i cell, int time, LightAttribute colour, int plateCell)
    {
        if (_count == _next.Length)
        {
            Array.Resize(ref _next, _count * 2);
            Array.Resize(ref _time, _count * 2);
            Array.Resize(ref _colour, _count * 2);
        }
        int index = cell.y * _side + cell.x;
        if (_head[index] < 0) _touched.Add(index);
        _next[_count] = _head[index];
        _time[_count] = time;
        _colour[_count] = colour;
        _head[index] = _count++;
        if (!_plateCellSeen[plateCell])
        {
            _plateCellSeen[plateCell] = true;
            PlateCells.Add(plateCell);
        }
    }

    /// <summary>The earliest landing on which <paramref name="variant"/>, placed on board cell <paramref name="plateCell"/>, would act; −1 for none.</summary>
    public int FirstEffective(int plateCell, PlateVariant variant)
    {
        int baseX = plateCell % BoardSeparate * _plateSeparate;
        int baseY = plateCell / BoardSeparate * _plateSeparate;
        int first = -1;
        foreach (var unit in variant.Units)
        {
            int index = (baseY + unit.Cell.y) * _side + baseX + unit.Cell.x;
            for (int k = _head[index]; k >= 0; k = _next[k])
            {
                if ((first < 0 || _time[k] < first) && PlateVariant.IsEffective(_colour[k], unit)) first = _time[k];
            }
        }
        return first;
    }
}
