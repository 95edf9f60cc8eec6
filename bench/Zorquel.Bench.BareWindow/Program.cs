using Raylib_cs;

// The yardstick for the start: the least that opens the same window and shows a frame in it. With BARE_WINDOW_LAYERS set,
// the yardstick for an idle screen: it goes on at the same pace, and each frame blends that many layers over the window.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(450, 800, "Bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
Console.WriteLine("First frame shown");

if (int.TryParse(Environment.GetEnvironmentVariable("BARE_WINDOW_LAYERS"), out int layers))
{
    Raylib.SetTargetFPS(60);
    var layer = new Color(255, 255, 255, 16);
    while (!Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        for (int i = 0; i < layers; i++)
        {
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), layer);
        }

        Raylib.EndDrawing();
    }
}

Raylib.CloseWindow();
