using TileCascade.Platform;

namespace TileCascade.Flow;

/// <summary>Writes "v" and the game's version into its label.</summary>
public sealed class VersionScript : Component
{
    Label? label;

    protected override void OnCreate() => label = GetComponent<Label>();

    protected override void OnFirstFrame()
    {
        if (label != null)
            label.Text = "v" + AppInfo.Version;
    }
}
