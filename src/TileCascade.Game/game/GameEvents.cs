namespace TileCascade.Flow;

/// <summary>The events of a run, reported to <see cref="Game.ReportEvent"/>.</summary>
public enum GameEvents
{
    /// <summary>Something in the level was struck by the chain.</summary>
    Hit = 0,
    /// <summary>Adds one key.</summary>
    Spark = 1,
    Start = 2,
    Lost = 3,
    Win = 4,
    Menu = 5,
}
