using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Ui;

/// <summary>A graphic in drawing order with what its ancestors add: group alpha, raycast blocking, mask clip, press scale.</summary>
internal struct UiEntry
{
    public Graphic Graphic;
    public float Alpha;
    public bool BlocksRaycasts;

    /// <summary>The mask rectangle in screen points (lower-left origin), or null.</summary>
    public RectangleF? Clip;

    /// <summary>Applied after the graphic's own matrix (the press scale of buttons above it).</summary>
    public Matrix4x4 Extra;

    /// <summary>Catches the pointer but is not drawn (a mask that hides its own graphic).</summary>
    public bool Hidden;
}

/// <summary>Walks canvases in drawing order: canvases by sorting order, then parents before children, siblings in order.</summary>
internal static class UiTraversal
{
    /// <summary>The canvases that start a drawing subtree, bottom first.</summary>
    public static void SortedRoots(IReadOnlyList<Canvas> registered, List<Canvas> roots)
    {
        roots.Clear();
        // By index: the read-only list's enumerator would be boxed every frame.
        for (var i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            if (c.IsActiveAndEnabled && c.Transform is RectTransform && c.IsSortingRoot) roots.Add(c);
        }
        roots.Sort(static (a, b) =>
        {
            var bySort = a.SortingOrder.CompareTo(b.SortingOrder);
            return bySort != 0 ? bySort : a.EnableSerial.CompareTo(b.EnableSerial);
        });
    }

    public static void Collect(Canvas root, List<UiEntry> entries)
    {
        var alpha = 1f;
        var blocks = true;
        // A canvas with its own sorting still belongs to the groups and masks above it.
        for (var t = root.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        Visit(root.Transform, root, alpha, blocks, null, Matrix4x4.Identity, entries);
    }

    private static void Visit(Transform t, Canvas root, float alpha, bool blocks, RectangleF? clip, Matrix4x4 extra, List<UiEntry> entries)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (t != root.Transform && go.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) return;

        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }

        if (go.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable && MathF.Abs(selectable.VisualScale - 1f) > 1e-4f
            && t is RectTransform pivotRt)
        {
            var pivot = Vector2.Transform(Vector2.Transform(Vector2.Zero, pivotRt.LocalToWorldMatrix), extra);
            var s = selectable.VisualScale;
            extra *= Matrix4x4.CreateTranslation(-pivot.X, -pivot.Y, 0) * Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0);
        }

        var mask = go.GetComponent<Mask>();
        var masking = mask is { IsActiveAndEnabled: true } && t is RectTransform;
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: true } && t is RectTransform)
        {
            entries.Add(new UiEntry
            {
                Graphic = graphic,
                Alpha = alpha,
                BlocksRaycasts = blocks,
                Clip = clip,
                Extra = extra,
                Hidden = masking && !mask!.ShowMaskGraphic,
            });
        }
        if (masking)
        {
            var bounds = ((RectTransform)t).WorldBounds(extra);
            clip = clip is { } c ? Intersect(c, bounds) : bounds;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], root, alpha, blocks, clip, extra, entries);
    }

    public static Matrix4x4 Matrix(in UiEntry entry) => entry.Graphic.Transform.LocalToWorldMatrix * entry.Extra;

    /// <summary>Whether the entry catches the pointer at a screen point.</summary>
    public static bool Hits(in UiEntry entry, Vector2 screenPoint)
    {
        if (!entry.Graphic.RaycastTarget || !entry.BlocksRaycasts) return false;
        if (entry.Clip is { } clip && !clip.Contains(screenPoint)) return false;
        if (!Matrix4x4.Invert(Matrix(entry), out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return entry.Graphic.RectTransform.Rect.Contains(new Vector2(local.X, local.Y)) && entry.Graphic.IsRaycastLocationValid(screenPoint);
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new RectangleF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
