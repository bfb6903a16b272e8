using System.Numerics;

namespace Gobble.Engine.Ui;

/// <summary>Something that sizes or arranges rectangles whenever the UI's layout is brought up to date.</summary>
internal interface ILayoutController
{
    Transform Transform { get; }

    bool IsActiveAndEnabled { get; }

    /// <summary>0 for size fitters, 1 for groups: a fitter sizes its object before the group on it arranges the children.</summary>
    int Phase { get; }

    void Rebuild();
}

/// <summary>Overrides what a layout group reads of this element, or keeps the element out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative: not set.</summary>
    public float PreferredWidth = -1f;

    /// <summary>Negative: not set.</summary>
    public float PreferredHeight = -1f;

    public bool IgnoreLayout;
}

/// <summary>Inner margins of a layout group.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Places its active children one after another (top to bottom or left to right) with padding and spacing. Each
/// child keeps its own size unless the group controls it (its preferred size, or the full width/height with force
/// expand). The group's preferred size is what its children need; a <see cref="ContentSizeFitter"/> can apply it.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public Padding Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>Sets each child's size along the stacking axis to its preferred size.</summary>
    public bool ChildControlSize;

    /// <summary>Stretches each child across the group (width for a vertical group, height for a horizontal one).</summary>
    public bool ChildForceExpandAcross;

    private readonly List<RectTransform> _children = new();

    int ILayoutController.Phase => 1;

    /// <summary>0 stacks along x (horizontal group), 1 along y (vertical group).</summary>
    protected abstract int StackAxis { get; }

    /// <summary>The size the children need, padding included.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            CollectChildren();
            var along = StackAxis;
            var across = 1 - along;
            float sumAlong = 0f, maxAcross = 0f;
            foreach (var c in _children)
            {
                sumAlong += ChildSize(c, along);
                maxAcross = MathF.Max(maxAcross, ChildForceExpandAcross ? Preferred(c, across) : ChildSize(c, across));
            }
            if (_children.Count > 1) sumAlong += Spacing * (_children.Count - 1);
            var size = new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
            return along == 0 ? size + new Vector2(sumAlong, maxAcross) : size + new Vector2(maxAcross, sumAlong);
        }
    }

    public void Rebuild()
    {
        if (Transform is not RectTransform self) return;
        CollectChildren();
        var along = StackAxis;
        var across = 1 - along;
        var size = self.Size;
        var inner = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        var needed = PreferredSize;
        var column = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        // Leftover room along the stack is shared out by the alignment.
        var slack = along == 0 ? size.X - needed.X : size.Y - needed.Y;
        var alignAlong = along == 0 ? column / 2f : row / 2f;
        var pos = (along == 0 ? Padding.Left : Padding.Top) + MathF.Max(0f, slack) * alignAlong;
        foreach (var c in _children)
        {
            var a = ChildSize(c, along);
            var b = ChildForceExpandAcross ? (across == 0 ? inner.X : inner.Y) : ChildSize(c, across);
            var room = (across == 0 ? inner.X : inner.Y) - b;
            var alignAcross = across == 0 ? column / 2f : row / 2f;
            var offset = (across == 0 ? Padding.Left : Padding.Top) + room * alignAcross;
            if (along == 0)
            {
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, pos, a);
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, offset, b);
            }
            else
            {
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, pos, a);
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, offset, b);
            }
            pos += a + Spacing;
        }
    }

    protected override void OnEnable() => Runtime.EventSystem.AddLayout(this);

    protected override void OnDisable() => Runtime.EventSystem.RemoveLayout(this);

    private float ChildSize(RectTransform c, int axis) =>
        ChildControlSize && axis == StackAxis ? Preferred(c, axis) : axis == 0 ? c.Size.X : c.Size.Y;

    /// <summary>An element's preferred size on an axis: its layout element, its own group, its text, else its size.</summary>
    internal static float Preferred(RectTransform rt, int axis)
    {
        var element = rt.GameObject.GetComponent<LayoutElement>();
        var set = element == null ? -1f : axis == 0 ? element.PreferredWidth : element.PreferredHeight;
        if (set >= 0f) return set;
        if (rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } group) return axis == 0 ? group.PreferredSize.X : group.PreferredSize.Y;
        if (rt.GameObject.GetComponent<Text>() is { Enabled: true } text) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return axis == 0 ? rt.Size.X : rt.Size.Y;
    }

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in Transform.Children)
        {
            if (child is not RectTransform rt || !child.GameObject.ActiveSelf) continue;
            if (child.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            _children.Add(rt);
        }
    }
}

/// <summary>Stacks its children from the top down.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int StackAxis => 1;
}

/// <summary>Stacks its children from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int StackAxis => 0;
}

/// <summary>Sizes its rectangle to what its content prefers (its layout group's children, or its text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    public FitMode HorizontalFit;
    public FitMode VerticalFit;

    int ILayoutController.Phase => 0;

    public void Rebuild()
    {
        if (Transform is not RectTransform rt) return;
        if (HorizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, LayoutGroup.Preferred(rt, 0));
        if (VerticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, LayoutGroup.Preferred(rt, 1));
    }

    protected override void OnEnable() => Runtime.EventSystem.AddLayout(this);

    protected override void OnDisable() => Runtime.EventSystem.RemoveLayout(this);
}
