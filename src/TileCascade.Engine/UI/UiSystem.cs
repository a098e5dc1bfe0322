using System.Numerics;
using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.UI;

/// <summary>
/// The interface of a scene: its active canvases, the icons text may show inline, the text measure,
/// and the pointer. In the input phase a press goes to the topmost graphic that catches the pointer
/// (the highest-order canvas first, then the graphic drawn last); its object, or the nearest parent
/// that handles presses, is told of the press, of the release, and of a click when the release lands
/// on it again. The desktop's mouse is the pointer; the first touch, when there is one, is too.
/// </summary>
public sealed class UiSystem : SceneSystem
{
    readonly List<Canvas> canvasOrder = [];
    readonly List<Graphic> graphicOrder = [];
    SceneObject? pressed;

    /// <summary>The active canvases, unordered; <see cref="CollectCanvases"/> orders them.</summary>
    public ActiveSet<Canvas> Canvases { get; } = new();

    /// <summary>The icons that text shows for &lt;sprite=N&gt;; an index without a sprite leaves an empty square.</summary>
    public List<Sprite?> InlineSprites { get; } = [];

    /// <summary>How labels measure their text; the desktop sets its fonts' measure.</summary>
    public ITextMetrics TextMetrics { get; set; } = ApproximateTextMetrics.Instance;

    /// <summary>The pointer's screen position: the first touch, else the mouse.</summary>
    public Vector2 PointerPosition => Scene.Input.TouchCount > 0 ? Scene.Input.GetTouch(0).Position : Scene.Input.MousePosition;

    /// <summary>Whether a graphic that catches the pointer lies under it, so that a touch belongs to the interface rather than the game.</summary>
    public bool IsPointerOverInterface => Raycast(PointerPosition) != null;

    /// <summary>The active canvases from the lowest sorting order to the highest (drawing order), into <paramref name="into"/>.</summary>
    public void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        into.AddRange(Canvases.Items);
        // An insertion sort keeps equal orders as they are and allocates nothing; canvases are few.
        for (int i = 1; i < into.Count; i++)
        {
            Canvas c = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].SortingOrder > c.SortingOrder; j--)
                into[j + 1] = into[j];
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// The active, enabled graphics of a canvas in drawing order (depth first, a parent before its
    /// children), into <paramref name="into"/>. A canvas nested inside is left to itself.
    /// </summary>
    public void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        Collect(canvas.Object, into);
    }

    static void Collect(SceneObject obj, List<Graphic> into)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                into.Add(g);
        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<Canvas>() == null)
                Collect(child, into);
        }
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point; null when none does.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectCanvases(canvasOrder);
        for (int i = canvasOrder.Count - 1; i >= 0; i--)
        {
            CollectGraphics(canvasOrder[i], graphicOrder);
            for (int j = graphicOrder.Count - 1; j >= 0; j--)
            {
                Graphic g = graphicOrder[j];
                if (g.RaycastTarget && g.RectTransform is { } rect && rect.ScreenRect.Contains(screenPoint))
                    return g;
            }
        }
        return null;
    }

    /// <summary>Whether a press at the screen point would go to a control (a button, a toggle, anything that takes presses) rather than through to the world.</summary>
    public bool IsOverControl(Vector2 screenPoint) => IsControl(Raycast(screenPoint)?.Object);

    /// <summary>Whether a press caught by <paramref name="caught"/> would go to a control: it or one of its parents takes presses.</summary>
    public bool IsControl(SceneObject? caught)
    {
        for (SceneObject? o = caught; o != null; o = o.Parent)
            foreach (Component c in o.Components)
                if (c is IPointerDownHandler or IPointerClickHandler && c.IsActiveAndEnabled)
                    return true;
        return false;
    }

    protected internal override void OnInput()
    {
        Input input = Scene.Input;
        if (input.TouchCount > 0)
        {
            Touch touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
                Press(touch.Position, 0);
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                Release(touch.Position, 0, click: touch.Phase == TouchPhase.Ended);
            return;
        }
        if (input.GetMouseButtonDown(0))
            Press(input.MousePosition, 0);
        else if (input.GetMouseButtonUp(0))
            Release(input.MousePosition, 0, click: true);
    }

    void Press(Vector2 position, int button)
    {
        pressed = null;
        if (Raycast(position) is not { } hit)
            return;
        var pointer = new PointerEvent(position, button);
        pressed = FindHandler<IPointerDownHandler>(hit.Object);
        if (pressed != null)
            Send<IPointerDownHandler>(pressed, pointer, static (h, p) => h.OnPointerDown(p));
        else
            pressed = FindHandler<IPointerClickHandler>(hit.Object); // clickable without caring for the press
    }

    void Release(Vector2 position, int button, bool click)
    {
        SceneObject? target = pressed;
        pressed = null;
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        var pointer = new PointerEvent(position, button);
        Send<IPointerUpHandler>(target, pointer, static (h, p) => h.OnPointerUp(p));
        // A click needs the release over the pressed object itself, not over a nearer clickable child of it.
        if (click && Raycast(position) is { } hit && FindHandler<IPointerClickHandler>(hit.Object) == target)
            Send<IPointerClickHandler>(target, pointer, static (h, p) => h.OnPointerClick(p));
    }

    static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (SceneObject? o = start; o != null; o = o.Parent)
        {
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return o;
        }
        return null;
    }

    static void Send<T>(SceneObject target, PointerEvent pointer, Action<T, PointerEvent> call) where T : class
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
                call(handler, pointer);
    }
}
