global using System.Numerics;
global using TileCascade.Engine;
global using TileCascade.Engine.UI;
global using TileCascade.Engine.Rendering;
