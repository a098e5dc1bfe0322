using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Chain;

/// <summary>
/// The menu's throw control, beside PLAY: it shows the throwable kind the thrower will launch and,
/// pressed, starts the run with that throw at the first domino instead of the start hammer's swing.
/// </summary>
public sealed class ThrowControl : Component
{
    public ObjectThrower? thrower;
    public Image? icon;
    public Sprite[] icons = [];

    protected override void OnActivate() => Choose();

    /// <summary>Settles which kind the next throw launches and shows its icon: the one already settled, or a new draw after a throw.</summary>
    public void Choose()
    {
        // The scene's build activates the menu before the profile exists; the first menu event chooses.
        if (thrower == null || SaveManager.Find() == null)
            return;
        Ready(thrower.KindToThrow());
    }

    /// <summary>The next throw launches <paramref name="kind"/>, and the control shows it.</summary>
    public void Ready(int kind)
    {
        if (thrower == null)
            return;
        thrower.kind = kind;
        if (icon != null && kind >= 0 && kind < icons.Length)
            icon.Sprite = icons[kind];
    }

    /// <summary>Throws, then starts the run; the start hammer stays still while the thrower is out.</summary>
    public void Throw()
    {
        if (thrower == null || Game.instance == null || thrower.Object.ActiveSelf)
            return;
        thrower.Object.SetActive(true);
        Game.instance.OnStart();
    }

    /// <summary>Back at the menu: the thrower is put away with whatever it threw, ready for the next run.</summary>
    public void PutAway()
    {
        if (thrower == null)
            return;
        thrower.Object.SetActive(false);
        thrower.DeactivateAll();
    }
}
