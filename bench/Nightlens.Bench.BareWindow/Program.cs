using System.Diagnostics;
using Raylib_cs;

// Opens a window as the game does, draws one frame and closes, saying when the frame was shown after the
// process began; the game's --frames 1 --stats prints the same figure as startup-to-first-frame-ms.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(args.Length > 1 ? int.Parse(args[0]) : 768, args.Length > 1 ? int.Parse(args[1]) : 432, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawText("bare", 10, 10, 20, Color.White);
Raylib.EndDrawing();
Console.WriteLine($"startup-to-first-frame-ms: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0.0}");
Raylib.CloseWindow();
