namespace TileCascade.Engine.UI;

/// <summary>A clickable control: invokes <see cref="OnClick"/> on a click while interactable.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // Light shades: the game's art carries the look; the tint only confirms the touch.
    static readonly Color NormalTint = Color.White;
    static readonly Color PressedTint = new(0.85f, 0.85f, 0.85f);
    static readonly Color DisabledTint = new(0.8f, 0.8f, 0.8f, 0.6f);

    bool interactable = true;
    bool held;
    Graphic? targetGraphic;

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
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        held = false;
        ShowState();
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

    protected internal override void OnDeactivate()
    {
        held = false;
        ShowState();
    }

    void ShowState()
    {
        if (Target is { } graphic)
            graphic.Tint = !interactable ? DisabledTint : held ? PressedTint : NormalTint;
    }
}
