using System.Numerics;
using Gobble.Engine.Ui;

namespace Gobble.Engine.Tests.Ui;

/// <summary>A headless engine with one canvas (reference 1080 × 1920) on a 540 × 960 window unless resized.</summary>
public sealed class UiTestKit : IDisposable
{
    public UiTestKit(int width = 540, int height = 960)
    {
        Engine = TestEngine.Start();
        Engine.Runtime.Screen.SetSize(width, height);
        Canvas = UiBuilder.CreateCanvas(Engine.Scene, "Canvas");
    }

    public TestEngine Engine { get; }

    public EngineRuntime Runtime => Engine.Runtime;

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>An image covering a rectangle given in window pixels (top-left origin), as a raycast target.</summary>
    public Image ImageAtPixels(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var image = UiBuilder.CreateImage(parent ?? Root, name, raycastTarget: true);
        PlaceAtPixels(image.RectTransform, x, y, width, height);
        return image;
    }

    /// <summary>Places a rectangle (a direct child of the canvas) over a window-pixel box.</summary>
    public void PlaceAtPixels(RectTransform rt, float x, float y, float width, float height)
    {
        var scale = Canvas.ScaleFactor;
        var h = Runtime.Screen.Height;
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, h - y - height) / scale, new Vector2(width, height) / scale);
    }

    public void Step(int frames = 1) => Engine.StepFrames(frames);

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the pointer events that reach its object, with their screen positions.</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler
{
    public List<string> Events { get; } = new();

    public List<(string Kind, Vector2 Position, Vector2 Press, Vector2 Delta)> Details { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Record("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Record("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Record("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Record("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Record("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Record("end", eventData);

    private void Record(string kind, PointerEventData e)
    {
        Events.Add(kind);
        Details.Add((kind, e.Position, e.PressPosition, e.Delta));
    }
}
