using Raylib_cs;
Raylib.InitWindow(540, 960, "Tile Cascade");
for (int i = 0; i < 10; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.SkyBlue); Raylib.DrawText("hello", 20, 20, 40, Color.Black); Raylib.EndDrawing(); }
var img = Raylib.LoadImageFromScreen(); Raylib.ExportImage(img, "/tmp/t.png");
Raylib.CloseWindow();
