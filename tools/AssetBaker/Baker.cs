/*
 * Runs a full or partial asset build from the command line. Main finds the repository root,
 * prepares folders and sources, then runs the steps in a fixed order, each gated by the names
 * given with --only. The atlas, background, strip and audio steps come first because the lists
 * they are given or fill feed the sprite document and the contact sheet. Two review switches write
 * one image to the temp folder and return before any baking.
 */
using System.Diagnostics;
using AssetBaker.Art;
using AssetBaker.Core;

namespace AssetBaker;

/// <summary>
/// Bakes every asset the game loads into src/Game/assets (atlases, backgrounds, reel strips,
/// sounds, fonts) plus the review documents under docs/art. Usage:
///   dotnet run --project tools/AssetBaker [-- --only NAME[,NAME...]]
/// Inputs come from node_modules (run 'npm ci' in tools/AssetBaker first). The output is
/// deterministic: fixed seeds, no timestamps, stable packing, a fixed PNG encoder.
/// </summary>
public static class Baker
{
    /// <summary>
    /// Empty until Main sets it, after the icon probe. Compose.Hub loads the background from this
    /// folder, so the assignment must come before any call to it.
    /// </summary>
    public static string AssetsDir { get; private set; } = "";

    public static int Main(string[] args)
    {
        string root = FindRepoRoot();
        string? only = null;
        // The last --only wins. One without a value after it is ignored, which leaves a full
        // build.
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
        // A null filter means every step runs, while an empty set, as from a lone comma, runs
        // none. Names are case-sensitive.
        var filter = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
        bool Want(string step) => filter == null || filter.Contains(step);

        string bakerDir = Path.Combine(root, "tools", "AssetBaker");
        string assets = Path.Combine(root, "src", "Game", "assets");
        string docs = Path.Combine(root, "docs", "art");
        Directory.CreateDirectory(assets);
        Directory.CreateDirectory(docs);
        Sources.Init(bakerDir);

        // The switch must be followed by a comma-separated list of icon names.
        int probe = Array.IndexOf(args, "--probe-icons");
        if (probe >= 0)
        {
            // Review aid: renders the named icons on one sheet in the temp folder.
            var items = args[probe + 1].Split(',').Select(n => new ContactSheet.Item(n, Render.Sprite(160, 160, c => Icons.Draw(c, n, 80, 80, 150)))).ToList();
            ContactSheet.Build([new ContactSheet.Section("icons", items)]).WritePng(Path.Combine(Path.GetTempPath(), "baker-icons.png"));
            return 0;
        }
        AssetsDir = assets;
        // Nothing is baked on this path, so the background image must already exist from an
        // earlier run.
        if (args.Contains("--compose"))
        {
            Compose.Hub(Path.Combine(Path.GetTempPath(), "baker-hub.png"));
            return 0;
        }
        var sw = Stopwatch.StartNew();
        var atlases = new List<BakedAtlas>();
        foreach (var (path, sprites) in Catalogue.Atlases())
        {
            // The name "atlases" selects every atlas, while an asset path selects just that one.
            // The sprites delegate is called only after this check, so skipped atlases are not
            // drawn.
            if (!Want("atlases") && !Want(path)) continue;
            var a = AtlasWriter.Bake(assets, path, sprites());
            atlases.Add(a);
            Console.WriteLine($"atlas {path}: {a.Sprites.Count} sprites, {a.W}x{a.H}");
        }
        var standalone = new List<(string path, Img img)>();
        if (Want("backgrounds"))
        {
            Backgrounds.Bake(assets, standalone);
            Console.WriteLine("backgrounds: 4");
        }
        if (Want("strips"))
        {
            Strips.Bake(assets, standalone);
            File.WriteAllText(Path.Combine(docs, "strips.md"), Strips.Doc());
            Console.WriteLine("strips: 3");
        }
        var sounds = new List<(string path, double seconds, string note)>();
        if (Want("audio"))
        {
            foreach (var (path, track, note) in AssetBaker.Audio.Sounds.All())
            {
                string file = Path.Combine(assets, path + ".wav");
                // Asset paths can contain folders, which must exist before the file is written.
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, AssetBaker.Audio.Wav.Encode(track));
                // Length is in samples: 22050 at 44100 per second is listed as 0.5 s.
                sounds.Add((path, track.Length / (double)AssetBaker.Audio.Track.Rate, note));
            }
            Console.WriteLine($"sounds: {sounds.Count}");
        }
        if (Want("fonts"))
        {
            Docs.CopyFonts(assets);
            Console.WriteLine("fonts: 2 and OFL.txt");
        }
        // Only an unfiltered run has complete lists, so a partial one must not overwrite these
        // documents. The hub preview also needs the background written above.
        if (filter == null)
        {
            Compose.Hub(Path.Combine(docs, "hub-preview.png"));
            File.WriteAllText(Path.Combine(assets, "ATTRIBUTION.md"), Docs.Attribution());
            File.WriteAllText(Path.Combine(docs, "sprites.md"), Docs.SpriteList(atlases, standalone, sounds));
        }
        // In a partial run "preview" shows just what the same run baked, as in --only
        // atlases,preview. Each section then gets its own numbered file in the temp folder, and
        // the committed contact sheet is left alone.
        if (Want("preview") || filter == null)
        {
            var sections = atlases.Select(a => new ContactSheet.Section(a.Path, a.Sprites.Select(s => new ContactSheet.Item(s.Name, s.Image)).ToList())).ToList();
            if (standalone.Count > 0)
                sections.Add(new ContactSheet.Section("Stand-alone sprites and strips", standalone.Select(t => new ContactSheet.Item(t.path, t.img)).ToList()));
            if (filter == null)
            {
                string target = Path.Combine(docs, "contact-sheet.png");
                ContactSheet.Build(sections).WritePng(target);
                Console.WriteLine($"contact sheet {target}");
            }
            else
                for (int i = 0; i < sections.Count; i++)
                    ContactSheet.Build([sections[i]], 8).WritePng(Path.Combine(Path.GetTempPath(), $"baker-preview-{i}.png"));
        }
        Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>
    /// Climbs from the folder of the running binary until one holds the solution file, so the baker
    /// works from any current directory. If the climb passes the drive root, dir is null and the
    /// search starts again from the current directory.
    /// </summary>
    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "MiniGameHub.sln"))) dir = dir.Parent;
        if (dir == null)
        {
            dir = new DirectoryInfo(Directory.GetCurrentDirectory());
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "MiniGameHub.sln"))) dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("cannot find MiniGameHub.sln above the baker");
    }
}
