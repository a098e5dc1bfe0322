namespace TileCascade;

/// <summary>A colour scheme: the dominoes, their colour once struck, the ledges and the floor.</summary>
public sealed class Skin(string name, Color domino, Color dominoOnHit, Color ledge, Color floor)
{
    public string Name { get; } = name;
    public Color Domino { get; } = domino;
    public Color DominoOnHit { get; } = dominoOnHit;
    public Color Ledge { get; } = ledge;
    public Color Floor { get; } = floor;
}
