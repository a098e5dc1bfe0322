using System.Numerics;
using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.UI;

/// <summary>
/// The rectangle of an interface object, placed relative to its parent's rectangle. Anchors are
/// fractions of the parent's rectangle, (0, 0) its lower-left corner and (1, 1) its upper-right;
/// <see cref="AnchoredPosition"/> moves the pivot from the anchors' reference point and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span (a bar filled by its upper-right
/// anchor's x keeps a size delta of zero).
/// </summary>
/// <remarks>
/// An object's local scale (x and y) shrinks or grows its rectangle about its pivot, and with it
/// everything inside: children's sizes and offsets are scaled by every scale above them.
/// The parent's rectangle is that of the nearest ancestor with a rectangle or a canvas; an object
/// holding a <see cref="UI.Canvas"/> is the whole canvas. Rectangles are worked out when asked, so
/// they follow every change of anchors, parents and screen size at once.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The canvas this rectangle belongs to; null outside any canvas.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>Screen pixels per canvas unit; 1 outside any canvas.</summary>
    public float CanvasScale => Canvas?.Scale ?? 1f;

    /// <summary>The rectangle in canvas units: X, Y its lower-left corner, y up.</summary>
    public RectangleF Rect => RectOf(Object);

    /// <summary>The rectangle in screen pixels: X, Y its top-left corner, y down.</summary>
    public RectangleF ScreenRect
    {
        get
        {
            RectangleF r = Rect;
            Canvas? canvas = Canvas;
            float scale = canvas?.Scale ?? 1f;
            float height = canvas?.Size.Y ?? Scene.ScreenSize.Y;
            return new RectangleF(r.X * scale, (height - r.YMax) * scale, r.Width * scale, r.Height * scale);
        }
    }

    /// <summary>The product of this object's and its ancestors' local scales (x and y): how much smaller or larger it shows; text scales with it.</summary>
    public Vector2 UiScale => PlaceOf(Object).Scale;

    static RectangleF RectOf(SceneObject obj) => PlaceOf(obj).Rect;

    /// <summary>The object's rectangle and the scale its children's sizes and offsets take.</summary>
    static (RectangleF Rect, Vector2 Scale) PlaceOf(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas)
            return (new RectangleF(0, 0, canvas.Size.X, canvas.Size.Y), Vector2.One);
        (RectangleF parent, Vector2 scale) = ParentPlace(obj);
        return obj.GetComponent<RectTransform>() is { } rt ? rt.Place(parent, scale) : (parent, scale);
    }

    static (RectangleF, Vector2) ParentPlace(SceneObject obj)
    {
        for (SceneObject? p = obj.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null || p.GetComponent<RectTransform>() != null)
                return PlaceOf(p);
        Vector2 screen = obj.Scene?.ScreenSize ?? Vector2.Zero;
        return (new RectangleF(0, 0, screen.X, screen.Y), Vector2.One);
    }

    (RectangleF, Vector2) Place(RectangleF parent, Vector2 parentScale)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var size = new Vector2(parent.Width, parent.Height);
        Vector2 low = origin + AnchorMin * size;
        Vector2 high = origin + AnchorMax * size;
        var local = new Vector2(Object.LocalScale.X, Object.LocalScale.Y);
        Vector2 own = (high - low + SizeDelta * parentScale) * local;
        Vector2 pivotAt = Vector2.Lerp(low, high, Pivot) + AnchoredPosition * parentScale;
        Vector2 corner = pivotAt - Pivot * own;
        return (new RectangleF(corner.X, corner.Y, own.X, own.Y), parentScale * local);
    }
}
