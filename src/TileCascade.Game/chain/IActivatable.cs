namespace TileCascade.Chain;

/// <summary>A contraption the player can tap during a run.</summary>
public interface IActivatable
{
    void Activate();
}
