namespace TileCascade.Levels;

/// <summary>A tile named by (part of) its file's name is not there, or more than one is.</summary>
public sealed class UnknownTileException(string message) : Exception(message);
