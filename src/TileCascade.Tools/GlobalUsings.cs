global using System.Numerics;
global using TileCascade.Engine;
global using TileCascade.Engine.Animation;
global using TileCascade.Engine.Rendering;
global using TileCascade.Engine.UI;
global using Color = TileCascade.Engine.Color;
