namespace TileCascade.Presentation;

/// <summary>Each time it is shown, its label says one of <see cref="replics"/>, picked at random; with none it keeps its text.</summary>
public sealed class Replics : Component
{
    public string[] replics = [];
    [NotCopied] public Label? text;

    protected override void OnCreate() => text = Object.GetComponent<Label>() ?? Object.AddComponent<Label>();

    // Its own draws: a line shown on a screen must not shift the game's seeded sequence.
    readonly SeededRandom random = SeededRandom.FromClock();

    protected override void OnActivate()
    {
        if (replics.Length > 0 && text != null)
            text.Text = replics[random.Range(0, replics.Length)];
    }
}
