using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>
/// A small window that shows a few lines before the program ends without starting the game, for
/// a player who started it from a menu and would not see the terminal. It closes on a key, a
/// click, its close button or after a while.
/// </summary>
internal static class NoticeWindow
{
    private const int Width = 760;
    private const int LineHeight = 34;
    private const int FontSize = 22;
    private const int Margin = 28;

    public static void Show(IReadOnlyList<string> lines, double seconds)
    {
        ArgumentNullException.ThrowIfNull(lines);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        DisplayFailureTrap.OpenWindow(() => Raylib.InitWindow(Width, (Margin * 2) + (LineHeight * lines.Count), "Quobbin"), TraceLogLevel.Error);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Raylib.SetTargetFPS(30);
        var end = Raylib.GetTime() + seconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end
               && Raylib.GetKeyPressed() == 0 && !Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 44, 70, 255));
            for (var i = 0; i < lines.Count; i++)
            {
                Raylib.DrawText(lines[i], Margin, Margin + (i * LineHeight), FontSize, Color.RayWhite);
            }

            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
    }
}
