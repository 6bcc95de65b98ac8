using System.Diagnostics;
using Raylib_cs;

// The anchor for the game's first drawn frame: a Raylib-cs window opened with the game's size, flags and
// log level, which clears and shows one frame, then prints the milliseconds from the process's start.
// It does none of the game's work (no shaders, meshes, fonts, scene or store), which is the point.
// --no-msaa opens it as the game opens its window after a run on a software renderer.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var msaa = args.Contains("--no-msaa") ? 0 : ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | msaa);
Raylib.InitWindow(540, 960, "Snapline");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened.");
    return 2;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(16, 18, 24, 255));
Raylib.EndDrawing();
var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine(FormattableString.Invariant($"first frame {ms:F0} ms after the process started"));
Raylib.CloseWindow();
return 0;
