using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Quobbin.Tests.Desktop;

/// <summary>
/// A virtual display of a test's own, for working the app's window while it runs: the window is
/// moved, resized and keyed with xdotool, and what the server shows is read from its screen file
/// (an XWD image that Xvfb keeps up to date), so a picture the app drew but never sent shows as missing.
/// </summary>
internal sealed class LiveDisplay : IDisposable
{
    private readonly Process server;
    private readonly string screenDir;
    private readonly List<Process> apps = [];

    private LiveDisplay(Process server, string screenDir, string name)
    {
        this.server = server;
        this.screenDir = screenDir;
        Name = name;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    /// <summary>Starts a server with a screen of <paramref name="width"/> x <paramref name="height"/> on a display number it picks itself.</summary>
    public static LiveDisplay Start(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("quobbin-screen-").FullName;
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-fbdir", dir })
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }

        return new LiveDisplay(server, dir, ":" + number.Trim());
    }

    /// <summary>Starts the app on this display with <paramref name="environment"/> added to its own; its output is kept for a failure's message.</summary>
    public LiveApp StartApp(Dictionary<string, string> environment, params string[] args)
    {
        var command = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = WindowSmokeTests.AppDirectory(),
        };
        foreach (var a in command[1..].Concat(args).Concat(["--backend", "off"]))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        var process = Process.Start(start)!;
        apps.Add(process);
        var app = new LiveApp(this, process);
        app.Window = Xdotool("search", "--sync", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        return app;
    }

    /// <summary>Runs xdotool on this display; its output.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Name;
        var (exit, stdout, stderr) = WindowSmokeTests.RunProcess(start, TimeSpan.FromSeconds(20));
        if (exit != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: exit {exit}: {stderr}");
        }

        return stdout;
    }

    /// <summary>The pixels of the screen now, as rows of RGBA.</summary>
    public ScreenPicture Grab() => ScreenPicture.FromXwd(File.ReadAllBytes(Path.Combine(screenDir, "Xvfb_screen0")));

    public void Dispose()
    {
        foreach (var app in apps)
        {
            if (!app.HasExited)
            {
                app.Kill();
                app.WaitForExit();
            }

            app.Dispose();
        }

        server.Kill();
        server.WaitForExit();
        server.Dispose();
        Directory.Delete(screenDir, recursive: true);
    }
}

/// <summary>The app running on a <see cref="LiveDisplay"/>, and its window.</summary>
internal sealed class LiveApp
{
    private readonly LiveDisplay display;
    private readonly Process process;
    private readonly StringBuilder output = new();

    public LiveApp(LiveDisplay display, Process process)
    {
        this.display = display;
        this.process = process;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The X window's id.</summary>
    public string Window { get; set; } = "";

    public bool Running => !process.HasExited;

    public string Xdotool(params string[] args) => display.Xdotool(args);

    /// <summary>What the app printed so far, and its exit code once it ended.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output + (process.HasExited ? $"(exit code {process.ExitCode})" : "");
            }
        }
    }

    /// <summary>The window's place and size on the screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = display.Xdotool("getwindowgeometry", "--shell", Window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>
    /// The part of the screen that the window covers, once it has stayed the same for a moment and
    /// shows what <paramref name="ready"/> looks for (or after <paramref name="patience"/>).
    /// </summary>
    public ScreenPicture SettledPicture(TimeSpan patience, Func<ScreenPicture, bool>? ready = null)
    {
        var clock = Stopwatch.StartNew();
        ScreenPicture? last = null;
        while (true)
        {
            Thread.Sleep(250);
            var (x, y, w, h) = Geometry();
            var now = display.Grab().Crop(x, y, w, h);
            if ((last is not null && now.SameAs(last) && (ready is null || ready(now))) || clock.Elapsed > patience || !Running)
            {
                return now;
            }

            last = now;
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}

/// <summary>A picture of the screen or of a part of it: RGBA rows, top first.</summary>
internal sealed class ScreenPicture
{
    public ScreenPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Reads a 24- or 32-bit XWD image (the header's fields are big-endian; the pixels follow its colour map).</summary>
    public static ScreenPicture FromXwd(byte[] file)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(index * 4));
        var headerSize = (int)Field(0);
        var (width, height) = ((int)Field(4), (int)Field(5));
        var littleEndian = Field(7) == 0;
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        var (red, green, blue) = (Field(14), Field(15), Field(16));
        var pixels = headerSize + ((int)Field(19) * 12);
        if (bitsPerPixel != 32)
        {
            throw new NotSupportedException($"{bitsPerPixel} bits a pixel");
        }

        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = file.AsSpan(pixels + (y * bytesPerLine) + (x * 4));
                var value = littleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
                var o = ((y * width) + x) * 4;
                rgba[o] = Channel(value, red);
                rgba[o + 1] = Channel(value, green);
                rgba[o + 2] = Channel(value, blue);
                rgba[o + 3] = 255;
            }
        }

        return new ScreenPicture(width, height, rgba);
    }

    private static byte Channel(uint value, uint mask) => (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));

    /// <summary>The part at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="width"/> x <paramref name="height"/>, cut to the screen.</summary>
    public ScreenPicture Crop(int x, int y, int width, int height)
    {
        width = Math.Min(width, Width - x);
        height = Math.Min(height, Height - y);
        var rgba = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            Array.Copy(Rgba, (((y + row) * Width) + x) * 4, rgba, row * width * 4, width * 4);
        }

        return new ScreenPicture(width, height, rgba);
    }

    public bool SameAs(ScreenPicture other) => Width == other.Width && Height == other.Height && Rgba.AsSpan().SequenceEqual(other.Rgba);

    /// <summary>The share of pixels whose colour differs from <paramref name="other"/>'s (1 for another size).</summary>
    public double ShareDiffering(ScreenPicture other)
    {
        if (Width != other.Width || Height != other.Height)
        {
            return 1;
        }

        var differing = 0;
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            differing += Math.Abs(Rgba[i] - other.Rgba[i]) + Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) + Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > 24 ? 1 : 0;
        }

        return differing / (double)(Width * Height);
    }

    /// <summary>Rows and columns that are black from end to end: what a window shows where nothing was sent to it.</summary>
    public int BlackLines()
    {
        var rowLit = new bool[Height];
        var columnLit = new bool[Width];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                if (Rgba[i] + Rgba[i + 1] + Rgba[i + 2] > 12)
                {
                    rowLit[y] = columnLit[x] = true;
                }
            }
        }

        return rowLit.Count(lit => !lit) + columnLit.Count(lit => !lit);
    }

    /// <summary>Pixels within a small distance of <paramref name="colour"/>.</summary>
    public int CountNear(global::Quobbin.Platform.Color colour)
    {
        int r = (int)(colour.r * 255), g = (int)(colour.g * 255), b = (int)(colour.b * 255);
        var count = 0;
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            count += Math.Abs(Rgba[i] - r) + Math.Abs(Rgba[i + 1] - g) + Math.Abs(Rgba[i + 2] - b) < 60 ? 1 : 0;
        }

        return count;
    }
}
