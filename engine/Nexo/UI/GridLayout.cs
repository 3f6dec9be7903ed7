/*
 * Places a node's active UI children in equal cells, and redoes the work only when something it
 * depends on has changed. On spawn the grid registers in World.Events.Grids; RefreshLayout then
 * compares a hash of the settings version, rectangle size and child ids with the one stored after
 * the last pass, and runs Arrange if they differ. LayoutNow skips that comparison but stores the
 * hash too, so the next refresh does not repeat its work. Arrange counts the children first, then
 * sizes the block, then positions them.
 */
namespace Nexo.UI;

/// <summary>
/// Lays its active children out in a grid of equal cells: cell size, spacing, padding, a fixed
/// column or row count (or as many as fit), the start corner and axis, and the alignment of
/// the whole block inside the rectangle. Each child gets top-left anchors and the cell's size.
/// </summary>
/// <remarks>
/// The grid lays out again when its settings, its size or its children (added, removed,
/// activated, deactivated) change, at the start of the frame and before drawing, or at once
/// through <see cref="LayoutNow"/>.
/// </remarks>
public sealed class GridLayout : VantaBehavior
{
    private Vec2 _cellSize = new(100f, 100f);
    private Vec2 _spacing;
    private Padding _padding;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private TextAlign _childAlignment = TextAlign.TopLeft;

    /// <summary>
    /// Goes up when a setting is changed and is hashed by Signature, so the settings themselves
    /// need no hashing.
    /// </summary>
    [NonCopied] private int _settingsVersion;
    [NonCopied] private int _laidOutSignature;
    [NonCopied] private bool _hasLaidOut;
    [NonCopied] private bool _registered;

    public Vec2 CellSize
    {
        get => _cellSize;
        // Negative components become 0; spacing has no such floor, so cells may overlap.
        set => Change(ref _cellSize, Vec2.Max(value, Vec2.Zero));
    }

    public Vec2 Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    public Padding Padding
    {
        get => _padding;
        set
        {
            // Skips the equality test in Change, so assigning an equal padding still causes a new
            // layout.
            _padding = value;
            _settingsVersion++;
        }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Change(ref _constraint, value);
    }

    /// <summary>Columns or rows for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => Change(ref _constraintCount, Math.Max(1, value));
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => Change(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => Change(ref _startAxis, value);
    }

    /// <summary>Where the block of cells sits when it is smaller than the rectangle.</summary>
    public TextAlign ChildAlignment
    {
        get => _childAlignment;
        set => Change(ref _childAlignment, value);
    }

    /// <summary>Lays the children out now.</summary>
    public void LayoutNow()
    {
        // Unlike RefreshLayout, this also runs while the component is disabled.
        if (Node.Rect == null) return;
        Arrange(Node.Rect);
        _laidOutSignature = Signature(Node.Rect);
        _hasLaidOut = true;
    }

    protected override void OnSpawn()
    {
        if (Node.Rect == null)
        {
            Log.Warning("GridLayout on '" + Node.Name + "' needs a UI node (Node.CreateUI); it lays nothing out.");
            return;
        }
        // Remembered so that OnDespawn removes only a grid that was really added.
        _registered = true;
        World.Events.Grids.Add(this);
    }

    protected override void OnDespawn()
    {
        if (!_registered) return;
        _registered = false;
        World.Events.Grids.Remove(this);
    }

    internal void RefreshLayout()
    {
        if (!IsActiveAndEnabled || Node.Rect is not RectTransform rect) return;
        int signature = Signature(rect);
        if (_hasLaidOut && signature == _laidOutSignature) return;
        Arrange(rect);
        // Hashed again after arranging, so the stored value matches the state this pass left
        // behind.
        _laidOutSignature = Signature(rect);
        _hasLaidOut = true;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _settingsVersion++;
    }

    /// <summary>
    /// Ids are added in sibling order, so reordering children also changes the hash. A child's own
    /// position or size is not included: moving one by hand triggers no layout.
    /// </summary>
    private int Signature(RectTransform rect)
    {
        var hash = new HashCode();
        hash.Add(_settingsVersion);
        hash.Add(rect.Size);
        List<Node> children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Node c = children[i];
            if (IsLaidOut(c)) hash.Add(c.Id);
        }
        return hash.ToHashCode();
    }

    /// <summary>
    /// Shared by the hash, the count and the placing loop, which must agree on which children take
    /// a cell.
    /// </summary>
    private static bool IsLaidOut(Node child) =>
        child.IsAlive && !child.IsDestroyPending && child.Active && child.Transform is RectTransform;

    private void Arrange(RectTransform rect)
    {
        int n = 0;
        List<Node> children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (IsLaidOut(children[i])) n++;
        }
        // With no children, the clamps below would get a maximum of 0 under a minimum of 1 and
        // throw.
        if (n == 0) return;

        Vec2 size = rect.Size;
        Vec2 cell = _cellSize, gap = _spacing;
        int columns, rows;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            columns = _constraintCount;
            // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
            rows = (n + columns - 1) / columns;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            rows = _constraintCount;
            columns = (n + rows - 1) / rows;
        }
        else
        {
            columns = Fit(size.X - _padding.Horizontal, cell.X, gap.X, n);
            rows = Fit(size.Y - _padding.Vertical, cell.Y, gap.Y, n);
        }

        // perLine decides where the index wraps; the used counts give the block size for alignment
        // and mirroring. With 7 children, 3 columns and room for 2 rows, usedRows is 2, yet the
        // seventh child still gets row 2, outside the block.
        int perLine, usedColumns, usedRows;
        if (_startAxis == GridAxis.Horizontal)
        {
            perLine = Math.Max(1, columns);
            usedColumns = Math.Clamp(columns, 1, n);
            usedRows = Math.Clamp(rows, 1, (n + perLine - 1) / perLine);
        }
        else
        {
            perLine = Math.Max(1, rows);
            usedRows = Math.Clamp(rows, 1, n);
            usedColumns = Math.Clamp(columns, 1, (n + perLine - 1) / perLine);
        }

        float needX = usedColumns * cell.X + (usedColumns - 1) * gap.X;
        float needY = usedRows * cell.Y + (usedRows - 1) * gap.Y;
        // The alignment value is read as a 3 by 3 table: 5 gives column 2 and row 1, so all the
        // spare width but half the spare height goes before the block. Spare space is negative
        // when the block is too large, which shifts it past the edge.
        int alignColumn = (int)_childAlignment % 3, alignRow = (int)_childAlignment / 3;
        float startX = _padding.Left + (size.X - _padding.Horizontal - needX) * (alignColumn * 0.5f);
        float startTop = _padding.Top + (size.Y - _padding.Vertical - needY) * (alignRow * 0.5f);
        bool fromRight = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (!IsLaidOut(child)) continue;
            int col, row;
            if (_startAxis == GridAxis.Horizontal)
            {
                col = index % perLine;
                row = index / perLine;
            }
            else
            {
                col = index / perLine;
                row = index % perLine;
            }
            // Mirrors within the used cells: of 3 columns, 0 becomes 2.
            if (fromRight) col = usedColumns - 1 - col;
            if (fromBottom) row = usedRows - 1 - row;
            index++;

            var r = (RectTransform)child.Transform;
            float left = startX + (cell.X + gap.X) * col;
            float top = startTop + (cell.Y + gap.Y) * row;
            Vec2 pivot = r.Pivot;
            // With both anchors on the top-left corner, SizeDelta is the full size and the
            // position is measured from that corner, y up, hence the minus sign. A 100 by 100 cell
            // at left 0, top 0 with a centred pivot lands at (50, -50).
            r.SetAnchors(new Vec2(0f, 1f), new Vec2(0f, 1f));
            r.SizeDelta = cell;
            r.AnchoredPosition = new Vec2(left + pivot.X * cell.X, -(top + (1f - pivot.Y) * cell.Y));
        }
    }

    private static int Fit(float available, float cell, float gap, int n)
    {
        float step = cell + gap;
        // Avoids dividing by zero or a negative step; all children then count as fitting.
        if (step <= 0f) return n;
        // The last cell needs no gap after it, so one gap is added to the space: 320 wide with
        // cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 keeps rounding error from
        // losing an exact fit, and at least one cell is returned however small the space.
        return Math.Max(1, (int)MathF.Floor((available + gap + 0.001f) / step));
    }
}
