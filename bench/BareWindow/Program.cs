using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare Raylib-cs window, as a plain Raylib app would be written: it loads the images it is given and a TrueType
// font, and draws them all every frame with a line of text, at 60 frames a second with the game's window flags, for
// --seconds S (default: until the window is closed). Its resident memory and CPU are the floor the game at rest is
// measured against (docs/frame-cost.md), side by side on one X server.
double seconds = double.PositiveInfinity;
string? font = null;
var files = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--font" && i + 1 < args.Length) font = args[++i];
    else if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine("usage: BareWindow [--seconds S] [--font FILE.ttf] IMAGE...");
        return 2;
    }
    else files.Add(args[i]);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "BareWindow");
if (!Raylib.IsWindowReady()) return 3;
Raylib.SetTargetFPS(60);
var textures = files.Select(f => Raylib.LoadTexture(f)).ToArray();
foreach (var t in textures) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
var face = font != null ? Raylib.LoadFontEx(font, 64, null, 0) : Raylib.GetFontDefault();
double start = Raylib.GetTime();
while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(11, 4, 24, 255));
    float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
    // Each image fitted into the window, the first (a background) under the others.
    foreach (var t in textures)
    {
        float scale = MathF.Min(w / t.Width, h / t.Height);
        var dest = new Rectangle((w - t.Width * scale) / 2, (h - t.Height * scale) / 2, t.Width * scale, t.Height * scale);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0, Color.White);
    }
    Raylib.DrawTextEx(face, "12,345  Roll  Shop  Tasks", new Vector2(20, 20), 40, 1, Color.White);
    Raylib.EndDrawing();
}
foreach (var t in textures) Raylib.UnloadTexture(t);
if (font != null) Raylib.UnloadFont(face);
Raylib.CloseWindow();
return 0;
