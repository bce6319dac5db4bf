using System.Globalization;
using System.Text;
using AssetBaker.Core;

namespace AssetBaker;

/// <summary>Writes the fonts, the attribution list and the sprite list for panel engineers.</summary>
public static class Docs
{
    public static void CopyFonts(string assets)
    {
        string dir = Path.Combine(assets, "Fonts");
        Directory.CreateDirectory(dir);
        File.Copy(Sources.FredokaBoldPath, Path.Combine(dir, "Fredoka-Bold.ttf"), true);
        File.Copy(Sources.FredokaSemiBoldPath, Path.Combine(dir, "Fredoka-SemiBold.ttf"), true);
        File.Copy(Path.Combine(Sources.FredokaDir, "LICENSE_FONT"), Path.Combine(dir, "OFL.txt"), true);
    }

    public static string Attribution()
    {
        string icons = Sources.PackageVersion(Sources.IconSetDir);
        string fredoka = Sources.PackageVersion(Sources.FredokaDir);
        string noto = Sources.PackageVersion(Sources.NotoScDir);
        var sb = new StringBuilder();
        sb.AppendLine("# Third-party sources of the game's assets");
        sb.AppendLine();
        sb.AppendLine("Every file under this folder is produced by `tools/AssetBaker` (run `npm ci` there, then");
        sb.AppendLine("`dotnet run --project tools/AssetBaker`). The baker takes these inputs, fetched by npm at pinned versions");
        sb.AppendLine("(tools/AssetBaker/package.json and package-lock.json); they are build inputs only, not runtime dependencies.");
        sb.AppendLine();
        sb.AppendLine("| Source | Version | Licence | Used for |");
        sb.AppendLine("|---|---|---|---|");
        sb.AppendLine($"| Fluent Emoji Flat by Microsoft Corporation, npm package `@iconify-json/fluent-emoji-flat` | {icons} | MIT | icons drawn into the sprite atlases, strips and contact sheet (list below) |");
        sb.AppendLine($"| Fredoka by The Fredoka Project Authors, npm package `@expo-google-fonts/fredoka` | {fredoka} | SIL Open Font License 1.1 (Fonts/OFL.txt) | Fonts/Fredoka-Bold.ttf, Fonts/Fredoka-SemiBold.ttf (shipped unmodified); numbers and titles drawn into sprites |");
        sb.AppendLine($"| Noto Sans SC by Google, npm package `@expo-google-fonts/noto-sans-sc` | {noto} | SIL Open Font License 1.1 | the Chinese title sprites LD_Sprite_Main_Title_CN and LD_Sprite_Main_DialTitle_CN (rendered to pixels; the font is not shipped) |");
        sb.AppendLine();
        sb.AppendLine("Everything else (plates, buttons, bricks, die faces, phones, wheel, backgrounds, strips) is drawn in code by the");
        sb.AppendLine("baker, and every sound is synthesised by it; those are the game's own work.");
        sb.AppendLine();
        sb.AppendLine("The MIT licence of Fluent Emoji: Copyright (c) Microsoft Corporation. Permission is hereby granted, free of charge,");
        sb.AppendLine("to any person obtaining a copy of this software and associated documentation files (the \"Software\"), to deal in");
        sb.AppendLine("the Software without restriction, including without limitation the rights to use, copy, modify, merge, publish,");
        sb.AppendLine("distribute, sublicense, and/or sell copies of the Software, and to permit persons to whom the Software is furnished");
        sb.AppendLine("to do so, subject to the following conditions: The above copyright notice and this permission notice shall be");
        sb.AppendLine("included in all copies or substantial portions of the Software. THE SOFTWARE IS PROVIDED \"AS IS\", WITHOUT WARRANTY");
        sb.AppendLine("OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A");
        sb.AppendLine("PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM,");
        sb.AppendLine("DAMAGES OR OTHER LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN");
        sb.AppendLine("CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE.");
        sb.AppendLine();
        sb.AppendLine("## Fluent Emoji Flat icons used");
        sb.AppendLine();
        sb.AppendLine(string.Join(", ", Icons.Used));
        return sb.ToString();
    }

    public static string SpriteList(IReadOnlyList<BakedAtlas> atlases, IReadOnlyList<(string path, Img img)> standalone,
        IReadOnlyList<(string path, double seconds, string note)> sounds)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Sprite atlases, sprites, strips and sounds");
        sb.AppendLine();
        sb.AppendLine("Written by tools/AssetBaker; do not edit by hand. Every atlas is `src/Game/assets/<atlas path>.png` with");
        sb.AppendLine("`<atlas path>.atlas.json`. Sizes are pixels on the 1080×1920 logical canvas: draw at native size unless the layout");
        sb.AppendLine("needs otherwise. Sprites marked with insets are nine-sliced: insets are [left, top, right, bottom] in pixels.");
        sb.AppendLine("The review picture of everything is docs/art/contact-sheet.png; the strips are described in docs/art/strips.md.");
        foreach (var a in atlases)
        {
            sb.AppendLine();
            sb.AppendLine($"## {a.Path} ({a.W}×{a.H})");
            sb.AppendLine();
            sb.AppendLine("| sprite | size | nine-slice | notes |");
            sb.AppendLine("|---|---|---|---|");
            foreach (var s in a.Sprites)
            {
                string border = s.Border.All(b => b == 0) ? "" : "[" + string.Join(",", s.Border) + "]";
                sb.AppendLine($"| {s.Name} | {s.W}×{s.H} | {border} | {s.Note} |");
            }
        }
        sb.AppendLine();
        sb.AppendLine("## Stand-alone sprites and strips");
        sb.AppendLine();
        sb.AppendLine("| asset path | size |");
        sb.AppendLine("|---|---|");
        foreach (var (path, img) in standalone) sb.AppendLine($"| {path} | {img.W}×{img.H} |");
        sb.AppendLine();
        sb.AppendLine("## Sounds (16-bit PCM, 44100 Hz, mono)");
        sb.AppendLine();
        sb.AppendLine("| asset path | length | notes |");
        sb.AppendLine("|---|---|---|");
        foreach (var (path, seconds, note) in sounds)
            sb.AppendLine($"| {path} | {seconds.ToString("0.00", CultureInfo.InvariantCulture)} s | {note} |");
        sb.AppendLine();
        sb.AppendLine("## Fonts");
        sb.AppendLine();
        sb.AppendLine("Fonts/Fredoka-Bold.ttf (numbers, buttons), Fonts/Fredoka-SemiBold.ttf (secondary lines), licence Fonts/OFL.txt.");
        return sb.ToString();
    }
}
