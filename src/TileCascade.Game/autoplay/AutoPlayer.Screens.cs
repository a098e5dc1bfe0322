namespace TileCascade.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>
    /// A control the autoplayer presses once it has shown for <see cref="Pause"/> real seconds (a
    /// reading of the screen; a person takes their reaction on top). One still on top <see cref="GiveUp"/> seconds after it
    /// was pressed has come to nothing: it is passed over for the next one while it stays.
    /// </summary>
    readonly record struct Control(string Path, double Pause, double GiveUp = double.PositiveInfinity);

    /// <summary>
    /// Every control that leads past a screen, looked for in this order: the first that shows, can be
    /// pressed and lies on top is the one. A screen over another hides the controls under it, so the
    /// order matters only between controls that can show together.
    /// </summary>
    static readonly Control[] Controls =
    [
        new("Canvas/Consent/Panel/Accept", 0.8),
        // A sponsored break is watched to the end: its close control shows once the countdown is over.
        new("Canvas/SponsoredBreak/Close", 0.5),
        new("Canvas/Paused/Panel/Resume", 0.8),
        new("Canvas/Quit/Panel/Stay", 0.8),
        new("Canvas/Rate/Panel/Later", 0.8),
        // The new throwable, through a sponsored break; where none comes (placements are switched off), no thanks.
        new("Canvas/XpReward/Panel/Unlock", 1.0, GiveUp: 3.0),
        new("Canvas/XpReward/Panel/Close", 0.8),
        // The chest room after a win with three keys: collect once it shows, else open the next closed chest.
        new("Canvas/Chest/Collect", 0.8),
        .. Enumerable.Range(0, 9).Select(i => new Control($"Canvas/Chest/Chests/Chest{i}/Closed", 0.5)),
        new("Canvas/Win/Panel/Continue", 1.0),
        new("Canvas/Lost/Panel/Retry", 1.0),
        new("Canvas/Shop/Panel/Close", 0.8),
        // The level is built behind the menu and the camera swings into its menu pose first.
        new("Canvas/Menu/Play", 1.5),
    ];

    string? shownControl;
    double shownSince;
    double shownPause;
    // Controls pressed and still on top since, by path: what came of the press is not yet seen.
    readonly Dictionary<string, double> pressed = [];

    /// <summary>Presses the control in charge of the screen once it has shown long enough; true while one is in charge.</summary>
    bool PressShownControl(Scene scene, double now)
    {
        Control? chosen = null;
        Vector2 centre = default;
        foreach (Control control in Controls)
        {
            if (Find(scene, control.Path) is not SceneObject o || !OnTop(scene, o, out Vector2 at))
            {
                pressed.Remove(control.Path);
                continue;
            }
            if (chosen == null && !(pressed.TryGetValue(control.Path, out double since) && now - since >= control.GiveUp))
                (chosen, centre) = (control, at);
        }
        if (chosen is not Control c)
        {
            shownControl = null;
            return false;
        }
        if (shownControl != c.Path)
        {
            shownControl = c.Path;
            shownSince = now;
            shownPause = human?.ReadingPause(c.Pause) ?? c.Pause;
        }
        if (now - shownSince >= shownPause)
        {
            shownControl = null;
            pressed.TryAdd(c.Path, now);
            Begin(Click(scene, () => centre));
        }
        return true;
    }

    /// <summary>Whether the control shows, can be pressed, and nothing covers its centre.</summary>
    static bool OnTop(Scene scene, SceneObject control, out Vector2 centre)
    {
        centre = default;
        if (!control.ActiveInHierarchy || control.GetComponent<RectTransform>() is not RectTransform rect || control.GetComponent<Button>() is { Interactable: false })
            return false;
        RectangleF r = rect.ScreenRect;
        centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        SceneObject? hit = scene.Ui.Raycast(centre)?.Object;
        return hit != null && (hit == control || hit.IsDescendantOf(control));
    }

    // Every tick, for every control: the path is read in place rather than split, and the roots by index.
    static SceneObject? Find(Scene scene, string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        ReadOnlySpan<char> rootName = slash < 0 ? path : path.AsSpan(0, slash);
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (rootName.SequenceEqual(roots[i].Name) && !roots[i].IsDestroyed)
                return slash < 0 ? roots[i] : roots[i].Find(path.AsSpan(slash + 1));
        return null;
    }
}
