/*
 * Runs the asset listing over the assets that ship beside the test binaries and over a small
 * hand-made folder. The listing prints one line per asset: atlas path, tab and sprite name for a
 * sprite in an atlas, or the bare path for a stand-alone image or clip. The shipped-asset tests
 * turn that output into a set through ListShipped and look up the names from Required, or the
 * atlas paths, in it. The last test builds its own folder, so it can pin the exact lines and their
 * order whatever assets are shipped.
 */
using MiniGameHub.Platform;

namespace MiniGameHub.Tests.AssetFiles;

public class AssetListingTests
{
    /// <summary>
    /// Resolved from the binaries' folder and not the working directory, so the tests find the
    /// assets wherever the runner is started.
    /// </summary>
    private static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Asserts exit code 0 before parsing, so a failed listing shows up as itself and not as a long
    /// list of missing names.
    /// </summary>
    private static HashSet<string> ListShipped()
    {
        var sw = new StringWriter();
        Assert.Equal(0, AssetListing.Run(ShippedAssets, sw));
        // Splitting on \n and then trimming \r gives the same names under either newline style.
        // The comparison is ordinal, so a name that differs only in case counts as missing.
        return sw.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Every atlas sprite, stand-alone sprite, strip and clip the game asks for by name.</summary>
    private static IEnumerable<string> Required()
    {
        // The atlas folder is spelt as it is on disk. Correcting the spelling here alone would
        // make every lookup under it fail.
        const string menu = "MG_SpriteAltas/menuAtlas";
        // Each of the four names is needed with suffix 0 and with suffix 1, which makes eight
        // sprites.
        foreach (var g in new[] { "骰子", "刮刮卡", "老虎机", "转盘" })
        {
            yield return $"{menu}\t功能图标-{g}0";
            yield return $"{menu}\t功能图标-{g}1";
        }
        foreach (var n in new[] { "资源条-777", "资源条-钻石", "资源条-兑换卡", "资源条-金币", "物品图标-钱小", "物品图标-钱大", "物品通用图标2", "物品通用图标4", "物品通用图标11", "物品通用图标13" })
            yield return $"{menu}\t{n}";
        foreach (var n in new[] { "Amazon", "ScratchTicket", "SlotsSpecialToken", "Slots", "Orange", "Cherry", "Watermalen", "WheelTicket", "SignScratchTicket", "CashB", "Gold", "Diamond", "SSS", "Fruits", "Paypal50", "Paypal100", "AmazonCard500", "AmazonCard1000", "Gfit" })
            yield return "MG_SpriteAltas/MG_PopPanel_Shop\tMG_Sprite_Shop_" + n;
        yield return "MG_SpriteAltas/MG_PopPanel_Reward\tMG_Sprite_CashPop_CashIconB";
        foreach (var n in new[] { "奖励跳板-钱", "奖励跳板-金币", "奖励跳板-老虎机", "奖励跳板-刮刮卡", "奖励跳板-兑换卡", "跳板-未踩过", "跳板-踩过" })
            yield return "MG_SpriteAltas/shaiziAtlas\t" + n;
        // Indices run from 0 to 5, so the last name built is MG_Sprites_Dice5.
        for (int i = 0; i < 6; i++) yield return "MG_SpriteAltas/MG_GamePanel_Dice\tMG_Sprites_Dice" + i;
        // Two series of ten, T0 to T9 and N0 to N9, come from the same atlas.
        for (int i = 0; i < 10; i++)
        {
            yield return "MG_SpriteAltas/MG_GamePanel_Scratch\tMG_Sprite_Scratch_T" + i;
            yield return "MG_SpriteAltas/MG_GamePanel_Scratch\tMG_Sprite_Scratch_N" + i;
        }
        foreach (var n in new[] { "物品图标-金币小", "物品图标-钱大", "物品图标-刮刮卡", "1-6领过板子", "1-6可领取板子", "1-6未领取板子" })
            yield return "MG_SpriteAltas/qiandaoAtlas\t" + n;
        foreach (var n in new[] { "Title_CN", "Title_EN", "DialTitle_CN", "DialTitle_EN", "Phone_HUAWEI", "Phone_SAMSUNG", "Phone_Apple", "Phone_HUAWEIDebris", "Phone_SAMSUNGDebris", "Phone_AppleDebris", "Cash", "Gold", "Ticket", "Exchange", "TaskOver", "SignDayBG", "UnSignDayBG", "DialRewardUnSelected", "DialRewardSelected", "Transparent" })
            yield return "LD_SpriteAtlas/LD_Main\tLD_Sprite_Main_" + n;
        foreach (var n in new[] { "Phone_SAMSUNG", "Cash", "Gold", "Ticket" })
            yield return "LD_SpriteAtlas/LD_Pop\tLD_Sprite_Pop_" + n;
        foreach (var n in new[] { "Gold", "Cash", "Scratch", "Gift", "Amazon", "WheelTicket" })
            yield return "MG_SpriteAltas/MG_PopPanel_Wheel\tMG_Sprite_Wheel_" + n;
        // These four backgrounds, like the strips and clips below, are stand-alone files, so their
        // entries have no tab and no sprite name.
        for (int i = 0; i < 4; i++) yield return "MG_GamePanel_BG/MG_GamePanel_BG" + i;
        foreach (var s in new[] { "MG_Strip_DiceSlots", "MG_Strip_Slots", "MG_Strip_DiceMultiple" }) yield return "MG_Strips/" + s;
        foreach (var c in new[] { "MG_AC_BGM", "MG_AC_Button", "MG_AC_SpinDice", "MG_AC_SpinSlots", "MG_AC_Fly", "MG_AC_CAIDAI", "MG_AC_Notice", "MG_AC_Scratch", "MG_AC_Tick", "MG_AC_BigWin" })
            yield return "MG_AudioClips/" + c;
        foreach (var n in new[] { "white", "card", "plate_dark", "plate_light", "btn_green", "btn_orange", "btn_blue", "btn_purple", "btn_gray", "btn_round", "ribbon", "badge", "red_point", "rays", "glow", "close", "video", "hand", "gift", "lock", "coin", "cash", "diamond", "ticket", "token777", "star", "check", "arrow_left", "arrow_right", "bar_bg", "bar_fill", "spark", "circle", "frame_square", "dice_token", "clock", "gear", "calendar", "phone", "brick_shadow" })
            yield return "MG_SpriteAltas/MG_Common\t" + n;
    }

    [Fact]
    public void Shipped_assets_hold_every_name_the_game_asks_for()
    {
        var listed = ListShipped();
        // The whole difference is collected before asserting, so one run reports all the missing
        // names together.
        var missing = Required().Where(r => !listed.Contains(r)).ToList();
        Assert.True(missing.Count == 0, "missing assets:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_panel_atlas_is_shipped()
    {
        // Only lines with a tab belong to an atlas. The part before the tab is its path:
        // "A/atlas\tz" gives "A/atlas". The set folds the many sprites of one atlas into a single
        // entry.
        var atlases = ListShipped().Where(l => l.Contains('\t')).Select(l => l[..l.IndexOf('\t')]).ToHashSet(StringComparer.Ordinal);
        // An atlas counts as shipped only if it lists at least one sprite, because its path is
        // taken from sprite lines.
        foreach (var p in new[] { "MenuPanel", "PopPanel_DiceSlots", "PopPanel_Setting", "PopPanel_Sign", "PopPanel_Random", "PopPanel_Wheel" })
            Assert.Contains("MG_SpriteAltas/MG_" + p, atlases);
    }

    [Fact]
    public void Shipped_assets_stay_under_the_size_budget()
    {
        // Sums the files on disk, including those the listing leaves out, such as JSON files. The
        // limit is 40 * 1024 * 1024 = 41,943,040 bytes, and a total of exactly that fails.
        long total = Directory.EnumerateFiles(ShippedAssets, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 40L * 1024 * 1024, $"assets take {total} bytes");
    }

    [Fact]
    public void Lists_atlas_sprites_standalone_sprites_and_clips_sorted_without_extensions()
    {
        // The GUID gives each run a folder of its own, so parallel runs can't see or delete each
        // other's files.
        string dir = Path.Combine(Path.GetTempPath(), "assetlisting-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "A"));
            Directory.CreateDirectory(Path.Combine(dir, "B"));
            File.WriteAllText(Path.Combine(dir, "A", "atlas.atlas.json"),
                "{\"width\":8,\"height\":8,\"sprites\":[{\"name\":\"z\",\"x\":0,\"y\":0,\"w\":1,\"h\":1},{\"name\":\"奖励\",\"x\":0,\"y\":0,\"w\":1,\"h\":1}]}");
            // One zero byte is no valid PNG, but it is enough here: the expected lines need only
            // file names and the atlas JSON.
            File.WriteAllBytes(Path.Combine(dir, "A", "atlas.png"), [0]);
            File.WriteAllBytes(Path.Combine(dir, "B", "bg.png"), [0]);
            File.WriteAllBytes(Path.Combine(dir, "B", "clip.wav"), [0]);
            // An atlas description that can't be parsed must add no line and must not change the
            // exit code from 0.
            File.WriteAllText(Path.Combine(dir, "B", "broken.atlas.json"), "{ not json");
            // A plain .json file is not an atlas description, so it must not be listed either.
            File.WriteAllText(Path.Combine(dir, "B", "config.json"), "{}");

            var sw = new StringWriter();
            Assert.Equal(0, AssetListing.Run(dir, sw));

            string[] expected = ["A/atlas\tz", "A/atlas\t奖励", "B/bg", "B/clip"];
            // Compares whole sequences, so an extra line or a different order fails too. The atlas
            // image must not appear as a bare "A/atlas", and "z" comes before the Chinese name, as
            // in ordinal order.
            Assert.Equal(expected, sw.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        }
        finally { Directory.Delete(dir, true); }
    }
}
