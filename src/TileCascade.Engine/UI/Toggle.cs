namespace TileCascade.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/> and calls the change listeners with the new state.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    bool isOn;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public List<Action<bool>> OnValueChanged { get; set; } = [];

    /// <summary>Setting a new state calls the change listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            foreach (Action<bool> listener in OnValueChanged.ToArray())
                listener(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Graphic != null)
            Graphic.Enabled = value;
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (Interactable)
            IsOn = !IsOn;
    }
}
