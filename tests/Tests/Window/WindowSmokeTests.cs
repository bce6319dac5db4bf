using System.Diagnostics;
using System.IO.Compression;

namespace MiniGameHub.Tests.Window;

/// <summary>
/// The real game executable in a real window: under Xvfb (or the machine's display) it must start, draw and write a
/// screenshot that is a picture, not one flat colour; without any display it must say so in one line and exit 3.
/// </summary>
public class WindowSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "MiniGameHub.dll");

    private static string? FindOnPath(string name) => MiniGameHub.Tests.TestSupport.PrivateDisplay.FindOnPath(name);

    private sealed record Run(int ExitCode, string StdOut, string StdErr);

    private static Run Start(string? wrapper, IEnumerable<string> args, Action<ProcessStartInfo>? env = null, int timeoutSeconds = 90)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrapper != null) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("dotnet"); }
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within " + timeoutSeconds + " s");
        }
        return new Run(p.ExitCode, so.Result, se.Result);
    }

    /// <summary>How to reach a display: xvfb-run, the machine's own display, or none (null, with the reason).</summary>
    private static bool TryDisplay(out string? wrapper, out string why)
    {
        wrapper = FindOnPath("xvfb-run");
        why = "";
        if (wrapper != null) return true;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        why = "there is neither a DISPLAY nor xvfb-run on this machine";
        return false;
    }

    [SkippableTheory]
    [InlineData(null, 1080, 1920)]
    [InlineData("1080x2340", 1080, 2340)]
    public void The_window_starts_draws_the_game_and_writes_a_screenshot_of_the_canvas(string? resolution, int width, int height)
    {
        Skip.IfNot(TryDisplay(out var wrapper, out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var args = new List<string> { "--screenshot", shot, "--screenshot-after", "2", "--verbose", "--data-dir", Path.Combine(dir.FullName, "data") };
            if (resolution != null) { args.Add("--resolution"); args.Add(resolution); }
            var run = Start(wrapper, args);
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
            Assert.Contains("Window: first frame on screen", run.StdErr);
            Assert.DoesNotContain("Unhandled exception", run.StdErr);

            var png = PngPixels.Read(shot);
            Assert.Equal((width, height), (png.Width, png.Height));
            int colours = png.DistinctColours(step: 7);
            Assert.True(colours > 64, "the screenshot has only " + colours + " colours");
            // Blending keeps the canvas opaque: a screenshot never has see-through pixels.
            Assert.True(png.Opaque, "the screenshot has see-through pixels");
        }
        finally { dir.Delete(recursive: true); }
    }

    [SkippableFact]
    public void A_saved_window_larger_than_the_screen_opens_the_default_window_with_one_line_and_a_screenshot_is_a_png_whatever_its_name()
    {
        Skip.IfNot(TryDisplay(out var wrapper, out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-huge-window-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            var placement = Path.Combine(data, "window.json");
            File.WriteAllText(placement, "{\"x\":0,\"y\":0,\"width\":32768,\"height\":32768,\"fullScreen\":false}");
            var shot = Path.Combine(dir.FullName, "shot.jpg");
            var run = Start(wrapper, new[] { "--screenshot", shot, "--screenshot-after", "0.5", "--data-dir", data });
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
            var lines = run.StdErr.Split('\n').Where(l => l.Contains("32768x32768", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, run.StdErr);
            Assert.Contains("the default window opens", lines[0]);
            // The window kept for next time is the default one, well within the screen.
            var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(placement)).RootElement;
            Assert.InRange(kept.GetProperty("width").GetInt32(), 90, 4096);
            Assert.InRange(kept.GetProperty("height").GetInt32(), 160, 4096);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(placement));
            // Written as a PNG although the name says otherwise.
            var head = File.ReadAllBytes(shot).AsSpan(0, 8).ToArray();
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
        }
        finally { dir.Delete(recursive: true); }
    }

    [SkippableFact]
    public void The_first_frame_on_screen_is_the_loading_screen_and_the_rest_of_the_scene_is_built_behind_it()
    {
        Skip.IfNot(TryDisplay(out var wrapper, out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-first-");
        try
        {
            // A screenshot after 0 s is the very first frame; the run ends with it.
            var first = Path.Combine(dir.FullName, "first.png");
            var run = Start(wrapper, new[] { "--screenshot", first, "--screenshot-after", "0", "--verbose", "--data-dir", Path.Combine(dir.FullName, "data") });
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
            Assert.Contains("Window: first frame on screen", run.StdErr);
            // Nothing but the loading screen was built for it: the game manager and the hub come in later frames.
            Assert.DoesNotContain("Start-up: the scene is built", run.StdErr);
            var png = PngPixels.Read(first);
            Assert.True(png.DistinctColours(step: 7) > 64, "the first frame is nearly blank");

            // Left to run, the scene is built behind the loading screen within a few frames and the hub opens.
            var later = Path.Combine(dir.FullName, "later.png");
            run = Start(wrapper, new[] { "--screenshot", later, "--screenshot-after", "2.5", "--verbose", "--data-dir", Path.Combine(dir.FullName, "data") });
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
            Assert.Contains("Start-up: the scene is built", run.StdErr);
            Assert.DoesNotContain("Unhandled exception", run.StdErr);
            Assert.DoesNotContain(" failed: System.", run.StdErr);
        }
        finally { dir.Delete(recursive: true); }
    }

    [SkippableFact]
    public void A_fast_drag_over_the_scratch_card_erases_one_unbroken_band_in_the_window()
    {
        Skip.IfNot(TryDisplay(out var wrapper, out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-scratch-window-");
        try
        {
            string before = Path.Combine(dir.FullName, "before.png"), after = Path.Combine(dir.FullName, "after.png");
            var script = Path.Combine(dir.FullName, "scratch.qa");
            // The card's pictures sit in rows at 920, 1100 and 1280 (canvas pixels, y down) and columns at 360, 540
            // and 720. A tap in the layer's lower right corner hides the guide hand and the banner; then one drag of
            // two moves, 260 pixels each, passes between the first two rows. The shots wait for the dust to settle.
            File.WriteAllLines(script, new[]
            {
                "ads interstitial off", "wait 4", "tap btn_Scratch", "wait 1.5",
                "press 815 1380", "release 815 1380", "wait 1", "screenshot " + before,
                "drag 280 1015 800 1015 2", "wait 1", "screenshot " + after,
            });
            var run = Start(wrapper, new[] { "--script", script, "--data-dir", Path.Combine(dir.FullName, "data") });
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdOut + run.StdErr);
            var a = PngPixels.Read(before);
            var b = PngPixels.Read(after);
            // Along the drag, also between its events, the cover is gone (what lies beneath shows).
            var kept = Enumerable.Range(0, 25).Select(k => 300 + 20 * k).Where(x => b.Difference(a, x, 1015) < 24).ToList();
            Assert.True(kept.Count == 0, "the cover is still there at x = " + string.Join(", ", kept));
            // Clear of the band's soft edge (its radius is 150 canvas units), nothing changed.
            float reach = MiniGameHub.Engine.BrushEdge.Outer(MiniGameHub.Games.Scratch.MG_GamePanel_Scratch.BrushReach, 1f) + 6;
            foreach (int y in new[] { 1015 - (int)reach, 1015 + (int)reach })
                for (int x = 300; x <= 780; x += 20)
                    Assert.True(b.Difference(a, x, y) < 8, "changed at (" + x + ", " + y + ")");
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// The uncover rule against what the player sees: every picture that a tap or a stroke counts as uncovered (its
    /// centre closer than 130 canvas units to the stroke) shows at least half of itself in a window screenshot, its
    /// soft edge counted by how far each pixel has gone from the cover to the picture. The tap sits on the common
    /// corner of four pictures, 127 units from each centre, and the drag runs 128 units beside two more, as close
    /// to the reach as the rule allows; the picture far from both is still covered.
    /// </summary>
    [SkippableFact]
    public void Every_picture_a_scratch_counts_as_uncovered_shows_at_least_half_of_itself_in_the_window()
    {
        Skip.IfNot(TryDisplay(out var wrapper, out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-scratch-window-");
        try
        {
            string covered = Path.Combine(dir.FullName, "covered.png"), whole = Path.Combine(dir.FullName, "whole.png"),
                scratched = Path.Combine(dir.FullName, "scratched.png");
            var script = Path.Combine(dir.FullName, "scratch.qa");
            // The card's pictures (150 units square) sit in rows at 920, 1100 and 1280 (canvas pixels, y down) and
            // columns at 360, 540 and 720.
            var tap = new System.Numerics.Vector2(450, 1010);
            (System.Numerics.Vector2 From, System.Numerics.Vector2 To) drag = (new(300, 1152), new(560, 1152));
            File.WriteAllLines(script, new[]
            {
                "ads interstitial off", "wait 4", "tap btn_Scratch", "wait 1.5",
                // The first touch, the tap itself, stops the guide hand that sweeps over the pictures.
                $"press {tap.X} {tap.Y}", $"release {tap.X} {tap.Y}", "wait 1",
                "scratch cover off", "wait 0.3", "screenshot " + whole,
                "scratch cover on", "scratch cover clear", "wait 0.3", "screenshot " + covered,
                $"press {tap.X} {tap.Y}", $"release {tap.X} {tap.Y}",
                $"drag {drag.From.X} {drag.From.Y} {drag.To.X} {drag.To.Y} 6",
                // The dust has settled and the brush is put away.
                "wait 1", "screenshot " + scratched,
            });
            var run = Start(wrapper, new[] { "--script", script, "--data-dir", Path.Combine(dir.FullName, "data") });
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdOut + run.StdErr);

            var (c, w, s) = (PngPixels.Read(covered), PngPixels.Read(whole), PngPixels.Read(scratched));
            var shares = new List<string>();
            for (int i = 0; i < 9; i++)
            {
                var centre = new System.Numerics.Vector2(360 + 180 * (i % 3), 920 + 180 * (i / 3));
                bool tapped = System.Numerics.Vector2.Distance(centre, tap) < 130;
                bool stroked = MathF.Sqrt(MiniGameHub.Engine.SegmentMath.DistanceSquared(centre, drag.From, drag.To)) < 130;
                float share = ShownShare(c, w, s, (int)centre.X, (int)centre.Y, 73);
                shares.Add($"{i}: {share:0.00}{(tapped || stroked ? " (uncovered)" : "")}");
                if (tapped || stroked) Assert.True(share >= 0.5f, $"picture {i} counts as uncovered but shows {share:0.00} of itself; {string.Join(", ", shares)}");
                else if (i == 2) Assert.True(share < 0.1f, $"picture {i}, far from every stroke, shows {share:0.00}; {string.Join(", ", shares)}");
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// How much of the square of half-side <paramref name="half"/> around a point shows the picture: each pixel's way
    /// from the covered colour to the picture's own (0: covered, 1: shown, a soft edge in between), over the pixels
    /// where the two differ clearly.
    /// </summary>
    private static float ShownShare(PngPixels covered, PngPixels whole, PngPixels scratched, int cx, int cy, int half)
    {
        double sum = 0;
        int counted = 0;
        for (int y = cy - half; y <= cy + half; y++)
        for (int x = cx - half; x <= cx + half; x++)
        {
            var (c, w, s) = (covered.At(x, y), whole.At(x, y), scratched.At(x, y));
            double wr = w.R - c.R, wg = w.G - c.G, wb = w.B - c.B;
            double len2 = wr * wr + wg * wg + wb * wb;
            if (len2 < 40 * 40) continue;
            double t = ((s.R - c.R) * wr + (s.G - c.G) * wg + (s.B - c.B) * wb) / len2;
            sum += Math.Clamp(t, 0, 1);
            counted++;
        }
        Assert.True(counted > half * half, $"the picture at ({cx}, {cy}) hardly differs from its cover ({counted} pixels)");
        return (float)(sum / counted);
    }

    [SkippableFact]
    public void The_window_opens_at_the_size_and_place_it_had_when_it_last_closed()
    {
        Skip.IfNot(TryDisplay(out var wrapper, out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-placement-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var file = Path.Combine(data, "window.json");
            // A first run keeps the window it opened with.
            var first = Start(wrapper, new[] { "--duration", "1", "--verbose", "--data-dir", data });
            Assert.True(first.ExitCode == 0, "exit " + first.ExitCode + "\n" + first.StdErr);
            Assert.DoesNotContain("as it was last closed", first.StdErr);
            var kept = MiniGameHub.Engine.RaylibBackend.WindowPlacement.Load(file);
            Assert.NotNull(kept);
            Assert.Equal((540, 960), (kept.Value.Width, kept.Value.Height));

            // The player made it smaller and moved it; the next run opens it so and keeps it so.
            File.WriteAllText(file, "{\"x\":30,\"y\":40,\"width\":400,\"height\":700}");
            var second = Start(wrapper, new[] { "--duration", "1", "--verbose", "--data-dir", data });
            Assert.True(second.ExitCode == 0, "exit " + second.ExitCode + "\n" + second.StdErr);
            Assert.Contains("Window: 400x700 at 30,40, as it was last closed.", second.StdErr);
            Assert.Equal(new MiniGameHub.Engine.RaylibBackend.WindowPlacement(30, 40, 400, 700),
                MiniGameHub.Engine.RaylibBackend.WindowPlacement.Load(file));
        }
        finally { dir.Delete(recursive: true); }
    }

    [SkippableFact]
    public void A_bug_report_written_in_the_window_replays_headless_to_the_same_saved_values()
    {
        Skip.IfNot(TryDisplay(out var wrapper, out var why), why);
        var dir = Directory.CreateTempSubdirectory("mgh-window-");
        try
        {
            // Measured frame times and the machine's clock, the scene built behind the loading screen, the desktop keys:
            // Space (a roll, once the hub is up), M (sound off), then Ctrl+Shift+B.
            var script = Path.Combine(dir.FullName, "report.qa");
            File.WriteAllText(script, "wait 4\nkey Space\nwait 3.5\nkey M\nwait 0.3\nkey Ctrl+Shift+B\nwait 1.5\n");
            var data = Path.Combine(dir.FullName, "data");
            var run = Start(wrapper, new[] { "--data-dir", data, "--script", script });
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdOut + run.StdErr);
            var report = Assert.Single(Directory.GetDirectories(Path.Combine(data, "reports")));
            Assert.True(File.Exists(Path.Combine(report, "screenshot.png")));
            Assert.Contains("\"MG_SoundOn\": 0", File.ReadAllText(Path.Combine(report, "prefs-at-report.json")));
            Assert.Contains("\"windowed\": true", File.ReadAllText(Path.Combine(report, "report.json")));

            var replay = Start(null, new[] { "replay", report });
            Assert.True(replay.ExitCode == 0, "exit " + replay.ExitCode + "\n" + replay.StdOut + replay.StdErr);
            Assert.StartsWith("Replay matches the live game", replay.StdOut);
        }
        finally { dir.Delete(recursive: true); }
    }

    [SkippableFact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_3()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "display detection is for X11 and Wayland systems");
        var dir = Directory.CreateTempSubdirectory("mgh-nodisplay-");
        try
        {
            var run = Start(null, new[] { "--data-dir", dir.FullName }, psi =>
            {
                psi.Environment.Remove("DISPLAY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
            }, timeoutSeconds: 30);
            Assert.Equal(3, run.ExitCode);
            var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Single(lines);
            Assert.Contains("--headless", lines[0]);
            Assert.Contains("xvfb-run -a", lines[0]);
            Assert.DoesNotContain("   at ", run.StdErr + run.StdOut);
        }
        finally { dir.Delete(recursive: true); }
    }
}

/// <summary>Just enough of a PNG reader for 8-bit RGB and RGBA screenshots.</summary>
internal sealed class PngPixels
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] rgba = Array.Empty<byte>();

    public static PngPixels Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P', "not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = (bytes[data] << 24) | (bytes[data + 1] << 16) | (bytes[data + 2] << 8) | bytes[data + 3];
                height = (bytes[data + 4] << 24) | (bytes[data + 5] << 16) | (bytes[data + 6] << 8) | bytes[data + 7];
                Assert.Equal(8, bytes[data + 8]);
                colourType = bytes[data + 9];
                Assert.True(colourType is 2 or 6, "colour type " + colourType);
                Assert.Equal(0, bytes[data + 12]); // not interlaced
            }
            else if (type == "IDAT") idat.Write(bytes, data, len);
            else if (type == "IEND") break;
            pos = data + len + 4;
        }
        int channels = colourType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        Assert.Equal((stride + 1) * height, src.Length);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = src[y * (stride + 1) + 1 + x];
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("PNG filter " + filter),
                };
                pixels[y * stride + x] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[4 * i] = pixels[i * channels];
            rgba[4 * i + 1] = pixels[i * channels + 1];
            rgba[4 * i + 2] = pixels[i * channels + 2];
            rgba[4 * i + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngPixels { Width = width, Height = height, rgba = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The pixel at (x, y), y down from the top.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int i = 4 * (y * Width + x);
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public int DistinctColours(int step)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Width * Height; i += step)
            set.Add(rgba[4 * i] | (rgba[4 * i + 1] << 8) | (rgba[4 * i + 2] << 16));
        return set.Count;
    }

    /// <summary>The pixel at (x, y), y down from the top-left.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        int i = 4 * (y * Width + x);
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>How far apart two pictures' pixels at (x, y) are (sum of the channel differences).</summary>
    public int Difference(PngPixels other, int x, int y)
    {
        var (r, g, b) = At(x, y);
        var (r2, g2, b2) = other.At(x, y);
        return Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2);
    }

    public bool Opaque
    {
        get
        {
            for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
            return true;
        }
    }
}
