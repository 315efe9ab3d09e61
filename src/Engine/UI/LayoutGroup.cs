using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Places the active children of its element (in sibling order) from the top-left corner, inside the padding;
/// with <see cref="FitContent"/> the element resizes to hold them (a scroll view's content). Runs whenever the
/// element is laid out.
/// </summary>
public abstract class LayoutGroup : Component
{
    [NotCloned] private readonly List<RectTransform> _children = new();

    public UiPadding Padding { get; set; }

    /// <summary>Resize the own element along the layout's growing axis to hold every child.</summary>
    public bool FitContent { get; set; }

    internal void ArrangeIfEnabled(RectTransform self)
    {
        if (!Enabled) return;
        _children.Clear();
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect != null) _children.Add(rect);
        }
        Arrange(self, _children);
    }

    protected abstract void Arrange(RectTransform self, List<RectTransform> children);

    /// <summary>The size a child asks for: its size delta along axes where its anchors meet, else its laid-out size.</summary>
    protected static Vector2 PreferredSize(RectTransform child)
    {
        var laidOut = child.CachedRect.Size;
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        var delta = child.SizeDelta;
        return new Vector2(min.X == max.X ? delta.X : laidOut.X, min.Y == max.Y ? delta.Y : laidOut.Y);
    }

    /// <summary>Puts a child at an offset from the parent's top-left corner (x right, y down) with a size.</summary>
    protected static void Place(RectTransform child, float x, float yDown, Vector2 size)
    {
        var pivot = child.Pivot;
        child.SetByLayout(new Vector2(0f, 1f), new Vector2(x + pivot.X * size.X, -(yDown + (1f - pivot.Y) * size.Y)), size);
    }
}
