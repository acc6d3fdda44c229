using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare window at 60 frames a second: a line of text, or with --quads N that many 64 x 64
// textured quads moving a little every frame. Prints the frames it presented when it ends, and
// with --stats FILE keeps the count in FILE as the game does.
var quads = 0;
string? stats = null;
var seconds = 10.0;
var (width, height) = (540, 960);
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--quads":
            quads = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--quit-after":
            seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--stats":
            stats = args[i + 1];
            break;
        case "--window":
            var parts = args[i + 1].Split('x');
            (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare window");
Raylib.SetTargetFPS(60);
var image = Raylib.GenImageGradientRadial(64, 64, 0.2f, Color.Orange, Color.Blank);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
var frames = 0;
while (!Raylib.WindowShouldClose() && Raylib.GetTime() < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    var t = (float)Raylib.GetTime();
    for (var q = 0; q < quads; q++)
    {
        var p = new Vector2((q * 37 % (width - 64)) + (8f * MathF.Sin(t + q)), (q * 53 % (height - 64)) + (8f * MathF.Cos(t + q)));
        Raylib.DrawTextureV(texture, p, Color.White);
    }

    Raylib.DrawText("A bare window drawing one line of text", 20, 20, 20, Color.RayWhite);
    Raylib.EndDrawing();
    frames++;
    if (stats is not null && frames % 60 == 0)
    {
        File.WriteAllText(stats + ".tmp", FormattableString.Invariant($"{{\"presentedFrames\":{frames}}}\n"));
        File.Move(stats + ".tmp", stats, overwrite: true);
    }
}

Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
Console.Error.WriteLine($"frames {frames}");
