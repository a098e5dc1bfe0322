namespace TileCascade.Engine;

/// <summary>The names of the 32 layers, for messages and diagnostic listings; the game names the ones it uses.</summary>
public static class Layers
{
    static readonly string[] Names = new string[32];

    public static string NameOf(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    public static void Name(int layer, string name) => Names[layer] = name;

    /// <summary>A mask with the bits of the given layers set.</summary>
    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
            mask |= 1 << l;
        return mask;
    }
}
