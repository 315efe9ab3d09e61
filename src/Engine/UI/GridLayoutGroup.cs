using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Children in cells of one size. With <see cref="Rows"/> set, cells fill each column top to bottom and the grid
/// grows to the right (a horizontal list); otherwise they fill rows left to right, <see cref="Columns"/> per row
/// (or as many as fit the width), and the grid grows downwards.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public int Columns { get; set; }
    public int Rows { get; set; }

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var own = self.CachedRect;
        bool columnMajor = Rows > 0;
        int perLine;
        if (columnMajor) perLine = Rows;
        else if (Columns > 0) perLine = Columns;
        else
        {
            float width = own.Width - Padding.Left - Padding.Right;
            perLine = Math.Max(1, (int)MathF.Floor((width + Spacing.X) / (CellSize.X + Spacing.X)));
        }
        for (int i = 0; i < children.Count; i++)
        {
            int line = i / perLine;
            int inLine = i % perLine;
            int column = columnMajor ? line : inLine;
            int row = columnMajor ? inLine : line;
            Place(children[i], Padding.Left + column * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
        if (!FitContent || children.Count == 0) return;
        int lines = (children.Count + perLine - 1) / perLine;
        if (columnMajor) self.ResizeByLayout(0, Padding.Left + Padding.Right + lines * CellSize.X + (lines - 1) * Spacing.X);
        else self.ResizeByLayout(1, Padding.Top + Padding.Bottom + lines * CellSize.Y + (lines - 1) * Spacing.Y);
    }
}
