namespace TileCascade.Engine;

/// <summary>Layer masks: a layer is a number 0 … 31, and a mask has a bit for each layer in it.</summary>
public static class Layers
{
    /// <summary>A mask with the bits of the given layers set.</summary>
    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
            mask |= 1 << l;
        return mask;
    }
}
