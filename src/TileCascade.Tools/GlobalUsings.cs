global using System.Numerics;
global using TileCascade.Engine;
