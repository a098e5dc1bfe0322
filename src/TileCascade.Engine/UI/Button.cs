using System.Numerics;

namespace TileCascade.Engine.UI;

/// <summary>A clickable control: invokes <see cref="OnClick"/> on a click while interactable.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // Light shades: the game's art carries the look; the tint only confirms the touch.
    static readonly Color NormalTint = Color.White;
    static readonly Color PressedTint = new(0.85f, 0.85f, 0.85f);
    // Held, a button sinks a little under the finger, and comes back as it is let go.
    const float PRESSED_SCALE = 0.94f;
    static readonly Color DisabledTint = new(0.8f, 0.8f, 0.8f, 0.6f);

    bool interactable = true;
    bool held;
    Graphic? targetGraphic;
    Vector3 restScale, pressedScale;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ShowState();
        }
    }

    public Callbacks OnClick { get; set; } = new();

    /// <summary>A click while the button is not interactable: what it does cannot be done now, and a screen may say why.</summary>
    public Callbacks OnRefused { get; set; } = new();

    /// <summary>The graphic tinted to show the button's state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic == value)
                return;
            if (Target is { } old)
                old.Tint = NormalTint;
            targetGraphic = value;
            ShowState();
        }
    }

    Graphic? Target => targetGraphic ?? Object?.GetComponent<Graphic>();

    public void OnPointerDown(PointerEvent pointer)
    {
        held = true;
        ShowState();
        if (interactable)
        {
            restScale = Object.LocalScale;
            pressedScale = restScale * new Vector3(PRESSED_SCALE, PRESSED_SCALE, 1);
            Object.LocalScale = pressedScale;
        }
    }

    public void OnPointerUp(PointerEvent pointer) => Release();

    void Release()
    {
        held = false;
        ShowState();
        // Something that scaled the button meanwhile (a pop-in) has the last word.
        if (Object.LocalScale == pressedScale)
            Object.LocalScale = restScale;
        pressedScale = default;
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (!Object.ActiveInHierarchy)
            return;
        if (interactable)
            OnClick.Invoke();
        else
            OnRefused.Invoke();
    }

    protected internal override void OnActivate() => ShowState();

    protected internal override void OnDeactivate() => Release();

    void ShowState()
    {
        if (Target is { } graphic)
            graphic.Tint = !interactable ? DisabledTint : held ? PressedTint : NormalTint;
    }
}
