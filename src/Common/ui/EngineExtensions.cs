using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace TavrellCommon.Common.Extensions;

/// <summary>Small conveniences over engine objects: show or hide, re-parent with a reset, scroll a child into view.</summary>
public static class EngineExtensions
{
    /// <summary>Activates or deactivates the transform's object.</summary>
    public static void SetActive(this Transform transform, bool active) => transform.GameObject.SetActive(active);

    /// <summary>Puts <paramref name="transform"/> under <paramref name="parent"/> at its origin, unrotated and unscaled.</summary>
    public static void SetParentWithResetPosition(this Transform transform, Transform parent)
    {
        transform.SetParent(parent);
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The content position that puts <paramref name="child"/> at the viewport's origin, after bringing every canvas's
    /// layout up to date; the caller applies it.
    /// </summary>
    public static Vector2 FitIntoView(this ScrollRect scrollRect, RectTransform child)
    {
        Canvas.ForceUpdateCanvases(scrollRect.Runtime);
        var viewport = scrollRect.Viewport.LocalPosition;
        var local = child.LocalPosition;
        return -new Vector2(viewport.X + local.X, viewport.Y + local.Y);
    }
}
