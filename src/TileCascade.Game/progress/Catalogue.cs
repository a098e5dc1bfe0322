/*
 * Builds a fixed table of colour schemes, each a name followed by four colours, and keeps no state
 * of its own. The saved profile holds the selected scheme and the unlock flags by index, not by
 * name, so the order here is part of the save format.
 */
namespace TileCascade;

/// <summary>The colour schemes the game ships, in shop order (the index is the scheme's id).</summary>
public static class Catalogue
{
    /// <summary>
    /// Each call builds a new array. Add schemes at the end: one inserted at index 1 would turn a
    /// stored selection of 1 from Ocean into the newcomer. Index 0 is the one unlocked when the
    /// profile has no flag for it.
    /// </summary>
    public static Skin[] Schemes() =>
    [
        new("Classic", new(0.96f, 0.95f, 0.92f), new(0.95f, 0.30f, 0.25f), new(0.35f, 0.55f, 0.85f), new(0.55f, 0.78f, 0.50f)),
        new("Ocean", new(0.90f, 0.97f, 1.00f), new(0.10f, 0.50f, 0.95f), new(0.12f, 0.32f, 0.52f), new(0.45f, 0.75f, 0.85f)),
        new("Sunset", new(1.00f, 0.86f, 0.62f), new(0.90f, 0.25f, 0.45f), new(0.45f, 0.20f, 0.40f), new(0.98f, 0.66f, 0.46f)),
        new("Mint", new(0.86f, 1.00f, 0.93f), new(0.10f, 0.68f, 0.50f), new(0.25f, 0.45f, 0.40f), new(0.70f, 0.90f, 0.80f)),
        new("Candy", new(1.00f, 0.82f, 0.91f), new(0.60f, 0.30f, 0.90f), new(0.95f, 0.45f, 0.60f), new(0.86f, 0.81f, 1.00f)),
        new("Forest", new(0.95f, 0.91f, 0.76f), new(0.92f, 0.55f, 0.10f), new(0.30f, 0.40f, 0.20f), new(0.36f, 0.56f, 0.31f)),
        new("Night", new(0.32f, 0.37f, 0.52f), new(1.00f, 0.85f, 0.30f), new(0.20f, 0.20f, 0.35f), new(0.16f, 0.18f, 0.29f)),
        new("Lava", new(0.27f, 0.24f, 0.24f), new(1.00f, 0.45f, 0.10f), new(0.50f, 0.15f, 0.10f), new(0.36f, 0.31f, 0.31f)),
        new("Desert", new(0.98f, 0.91f, 0.76f), new(0.76f, 0.36f, 0.15f), new(0.70f, 0.50f, 0.30f), new(0.93f, 0.80f, 0.56f)),
        new("Ice", new(0.95f, 0.98f, 1.00f), new(0.35f, 0.80f, 1.00f), new(0.60f, 0.75f, 0.90f), new(0.85f, 0.92f, 0.98f)),
        new("Neon", new(0.16f, 0.16f, 0.21f), new(0.20f, 1.00f, 0.60f), new(0.90f, 0.20f, 0.80f), new(0.26f, 0.26f, 0.36f)),
        new("Royal", new(0.95f, 0.91f, 1.00f), new(0.95f, 0.75f, 0.20f), new(0.35f, 0.20f, 0.60f), new(0.56f, 0.46f, 0.76f)),
    ];
}
