using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Ui;

/// <summary>
/// The placement of a UI element: a rectangle anchored to its parent's rectangle. Units are canvas units; y points up.
/// The anchors are fractions of the parent's rectangle (0,0 bottom-left, 1,1 top-right), the pivot a fraction of this
/// rectangle, <see cref="AnchoredPosition"/> the pivot's offset from the anchor reference point and
/// <see cref="SizeDelta"/> the size beyond the distance between the anchors. The local position follows these values
/// and the parent's rectangle; writing the local or world position directly moves the anchored position with it.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    // The x, y this transform last wrote into its local position: a different value means someone moved it directly.
    private Vector2 _written;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeRect(() => _anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeRect(() => _anchorMax = value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeRect(() => _pivot = value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Apply();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeRect(() => _sizeDelta = value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            ChangeRect(() =>
            {
                _sizeDelta -= offset;
                _anchoredPosition += offset * (Vector2.One - _pivot);
            });
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            ChangeRect(() =>
            {
                _sizeDelta += offset;
                _anchoredPosition += offset * _pivot;
            });
        }
    }

    /// <summary>This rectangle in its own space: x, y of the lower-left corner relative to the pivot, width, height.</summary>
    public RectangleF Rect
    {
        get
        {
            var size = Size;
            return new RectangleF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The parent's rectangle transform, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Anchors, pivot, position and size in one go (one relayout of the children).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta) =>
        ChangeRect(() =>
        {
            _anchorMin = anchorMin;
            _anchorMax = anchorMax;
            _pivot = pivot;
            _sizeDelta = sizeDelta;
            _anchoredPosition = anchoredPosition;
        });

    /// <summary>Stretches over the parent's rectangle, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, _pivot,
            new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y),
            new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Anchors a fixed-size rectangle at one point of the parent (with the pivot at the same fraction).</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size) =>
        Set(anchor, anchor, anchor, anchoredPosition, size);

    /// <summary>Sets the width or height while the anchors stay where they are.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentSize();
        var delta = _sizeDelta;
        if (i == 0) delta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Moves and sizes the rectangle along one edge of the parent, <paramref name="inset"/> units inside it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        var horizontal = edge is Edge.Left or Edge.Right;
        var end = edge is Edge.Right or Edge.Top;
        var anchor = end ? 1f : 0f;
        var i = horizontal ? 0 : 1;
        var pivot = i == 0 ? _pivot.X : _pivot.Y;
        var position = end ? -inset - size * (1 - pivot) : inset + size * pivot;
        var min = _anchorMin;
        var max = _anchorMax;
        var delta = _sizeDelta;
        var anchored = _anchoredPosition;
        if (i == 0)
        {
            min.X = max.X = anchor;
            delta.X = size;
            anchored.X = position;
        }
        else
        {
            min.Y = max.Y = anchor;
            delta.Y = size;
            anchored.Y = position;
        }
        if (min == _anchorMin && max == _anchorMax && delta == _sizeDelta && anchored == _anchoredPosition) return;
        ChangeRect(() =>
        {
            _anchorMin = min;
            _anchorMax = max;
            _sizeDelta = delta;
            _anchoredPosition = anchored;
        });
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (four entries) with the world corners: bottom-left, top-left, top-right,
    /// bottom-right. For an overlay canvas the world is the screen, in pixels from its lower-left corner.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned box around the world corners (x, y of the lower-left corner, width, height).</summary>
    public RectangleF WorldBounds() => WorldBounds(Matrix4x4.Identity);

    /// <summary>The box around the world corners after a further transform <paramref name="after"/>.</summary>
    internal RectangleF WorldBounds(Matrix4x4 after)
    {
        var r = Rect;
        var m = LocalToWorldMatrix * after;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether a world point (screen pixels for an overlay canvas) lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        // Kept anchored values (a template copy, a local re-parent) follow the new parent's rectangle; a move that
        // kept the world position changed the local position, and the anchored position follows that instead.
        Sync();
        RelayoutSubtree();
    }

    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is not RectTransform rt) return;
        rt.Sync();
        _anchorMin = rt._anchorMin;
        _anchorMax = rt._anchorMax;
        _pivot = rt._pivot;
        _sizeDelta = rt._sizeDelta;
        _anchoredPosition = rt._anchoredPosition;
        _written = rt._written;
    }

    /// <summary>The reference point of the anchors in the parent's space, for this pivot.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } parent) return Vector2.Zero;
        var pr = parent.Rect;
        var min = new Vector2(pr.X, pr.Y) + _anchorMin * new Vector2(pr.Width, pr.Height);
        var max = new Vector2(pr.X, pr.Y) + _anchorMax * new Vector2(pr.Width, pr.Height);
        return min + (max - min) * _pivot;
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    private void Sync()
    {
        var lp = LocalPosition;
        if (lp.X == _written.X && lp.Y == _written.Y) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        _written = new Vector2(lp.X, lp.Y);
    }

    private void Apply()
    {
        var p = AnchorReference() + _anchoredPosition;
        _written = p;
        var lp = LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p, lp.Z);
    }

    // Children keep their anchored values when this rectangle changes, so their local positions are refreshed.
    private void ChangeRect(Action change)
    {
        SyncSubtree(this);
        change();
        RelayoutSubtree();
    }

    private static void SyncSubtree(RectTransform rt)
    {
        rt.Sync();
        foreach (var child in rt.Children)
        {
            if (child is RectTransform c) SyncSubtree(c);
        }
    }

    private void RelayoutSubtree()
    {
        Apply();
        foreach (var child in Children)
        {
            if (child is RectTransform c)
            {
                c.Sync();
                c.RelayoutSubtree();
            }
        }
    }

    /// <summary>Re-applies the anchored values of this subtree (after an ancestor's rectangle changed).</summary>
    internal void RefreshLayout()
    {
        SyncSubtree(this);
        RelayoutSubtree();
    }
}
