/*
 * Holds an immutable snapshot of the board: the `With` and `Without` methods leave this instance
 * alone and return a new one that shares the unchanged collections, so an earlier board stays
 * valid after later edits. Nothing here checks a placement or hands out ids; the caller tests
 * `Contains` and advances `NextId` through `WithNextId`. `SameLayout` compares what lies where,
 * and `Equals` builds on it by adding the ids.
 */
using System.Collections.Immutable;
using System.Text;
using Nexo;

namespace DQ.MZ.Game;

/// <summary>
/// The board as a value: which plate lies on which cell (turned how), how each pallet plate is
/// turned, and the id the next placed plate gets. Two boards are equal when they hold the same
/// plates in the same places and turns.
/// </summary>
public sealed class PlayBoard : IEquatable<PlayBoard>
{
    private readonly ImmutableDictionary<Vec2i, CellPlate> _cells;
    private readonly ImmutableArray<int> _pallet;

    public PlayBoard(int side, ImmutableDictionary<Vec2i, CellPlate> cells, ImmutableArray<int> palletRotations, int nextId)
    {
        Side = side;
        _cells = cells;
        // A default `ImmutableArray` throws on `Length`, so it is stored as an empty one.
        _pallet = palletRotations.IsDefault ? ImmutableArray<int>.Empty : palletRotations;
        NextId = nextId;
    }

    public static PlayBoard Empty(int side, int palletCount) =>
        new(side, ImmutableDictionary<Vec2i, CellPlate>.Empty, ImmutableArray.CreateRange(Enumerable.Repeat(0, Math.Max(palletCount, 0))), 0);

    public int Side { get; }

    public int NextId { get; }

    public IReadOnlyDictionary<Vec2i, CellPlate> Cells => _cells;

    public int PalletCount => _pallet.Length;

    /// <summary>
    /// A slot outside the pallet reads as 0, whereas `WithPalletRotation` throws for it.
    /// </summary>
    public int PalletRotation(int slot) => slot >= 0 && slot < _pallet.Length ? _pallet[slot] : 0;

    /// <summary>
    /// With a side of 5, coordinates 0 to 4 are inside.
    /// </summary>
    public bool Contains(Vec2i cell) => cell.x >= 0 && cell.y >= 0 && cell.x < Side && cell.y < Side;

    public bool TryGet(Vec2i cell, out CellPlate plate) => _cells.TryGetValue(cell, out plate);

    public IEnumerable<KeyValuePair<Vec2i, CellPlate>> PlayerPlates => _cells.Where(static c => c.Value.IsPlayer);

    /// <summary>
    /// Replaces whatever plate the cell already holds.
    /// </summary>
    public PlayBoard With(Vec2i cell, CellPlate plate) => new(Side, _cells.SetItem(cell, plate), _pallet, NextId);

    public PlayBoard Without(Vec2i cell) => new(Side, _cells.Remove(cell), _pallet, NextId);

    public PlayBoard WithPalletRotation(int slot, int rotation) => new(Side, _cells, _pallet.SetItem(slot, rotation), NextId);

    public PlayBoard WithNextId(int nextId) => new(Side, _cells, _pallet, nextId);

    /// <summary>Same plates, places and turns; ids and the next id do not matter to a player.</summary>
    public bool SameLayout(PlayBoard? other)
    {
        // Equal counts let the loop run one way: if each cell here is found in the other board,
        // that board has no extra ones.
        if (other == null || other.Side != Side || other._cells.Count != _cells.Count || !other._pallet.SequenceEqual(_pallet)) return false;
        foreach (var (cell, plate) in _cells)
        {
            if (!other._cells.TryGetValue(cell, out CellPlate o)) return false;
            if (o.Kind != plate.Kind || o.PalletIdx != plate.PalletIdx || o.Rotation != plate.Rotation) return false;
        }
        return true;
    }

    public bool Equals(PlayBoard? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        // `SameLayout` must pass first, as it proves that the other board has the same cells; the
        // indexer below would throw on a missing one.
        if (other.NextId != NextId || !SameLayout(other)) return false;
        foreach (var (cell, plate) in _cells)
        {
            if (other._cells[cell].Id != plate.Id) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => obj is PlayBoard b && Equals(b);

    public override int GetHashCode()
    {
        int h = HashCode.Combine(Side, NextId, _cells.Count);
        // XOR makes the result independent of the dictionary's enumeration order. Pallet turns are
        // left out, so boards differing only there share a hash and `Equals` tells them apart.
        foreach (var (cell, plate) in _cells) h ^= HashCode.Combine(cell, plate);
        return h;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(Side).Append('x').Append(Side);
        // Sorted by row, then column, so the text doesn't depend on dictionary order.
        foreach (var (cell, plate) in _cells.OrderBy(static c => c.Key.y).ThenBy(static c => c.Key.x))
        {
            sb.Append(' ').Append(cell).Append('=').Append(plate.Kind).Append('#').Append(plate.Id).Append(" p").Append(plate.PalletIdx).Append(" r").Append(plate.Rotation);
        }
        sb.Append(" pallet[").Append(string.Join(",", _pallet)).Append(']');
        return sb.ToString();
    }
}
