namespace TileCascade.Presentation;

/// <summary>Key slots showing the keys held: a slot's cover shows while it is not filled. The scene binds it to the profile's keys.</summary>
public sealed class KeySlots : Component
{
    public Image[] slots = [];

    public void Show(int keys)
    {
        for (int i = 0; i < slots.Length; i++)
            slots[i].Enabled = i >= keys;
    }
}
