using System.Numerics;

namespace Engine.UI;

/// <summary>Children in one row or one column, with spacing; optionally stretched across the other axis.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly int _axis;

    protected LinearLayoutGroup(int axis) => _axis = axis;

    public float Spacing { get; set; }

    /// <summary>Give every child the full cross size inside the padding (a column of full-width rows).</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Where children sit across the layout axis: 0 at the top (left), 0.5 centred, 1 at the bottom (right).</summary>
    public float CrossAlignment { get; set; }

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var own = self.CachedRect;
        float cross = _axis == 0 ? own.Height - Padding.Top - Padding.Bottom : own.Width - Padding.Left - Padding.Right;
        float along = _axis == 0 ? Padding.Left : Padding.Top;
        for (int i = 0; i < children.Count; i++)
        {
            var size = PreferredSize(children[i]);
            if (StretchChildren)
            {
                if (_axis == 0) size.Y = cross; else size.X = cross;
            }
            float childCross = _axis == 0 ? size.Y : size.X;
            float offset = (cross - childCross) * CrossAlignment;
            if (_axis == 0) Place(children[i], along, Padding.Top + offset, size);
            else Place(children[i], Padding.Left + offset, along, size);
            along += (_axis == 0 ? size.X : size.Y) + (i + 1 < children.Count ? Spacing : 0f);
        }
        if (FitContent) self.ResizeByLayout(_axis, along + (_axis == 0 ? Padding.Right : Padding.Bottom));
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(0) { }
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(1) { }
}
