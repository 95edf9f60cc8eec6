using Raylib_cs;

// The yardstick for the start: the least that opens the same window and shows a frame in it.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(450, 800, "Bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
Console.WriteLine("First frame shown");
Raylib.CloseWindow();
