using System.Numerics;

namespace TileCascade.Engine.UI;

/// <summary>A pointer press or release: where, in screen pixels (top-left origin, y down), and which mouse button (a touch is 0).</summary>
public readonly record struct PointerEvent(Vector2 Position, int Button);

/// <summary>Told when the pointer goes down on the object's graphic or a graphic below it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>Told when the pointer that went down on the object is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>Told when the pointer is released over the same object it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}
