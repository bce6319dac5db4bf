/*
 * Draws a mock hub screen of 1080 by 1920 pixels and writes it as a PNG. Hub places sprites by
 * their centre through Put, which asks Get for the image and its nine-slice insets. Get renders
 * sprites from their Catalogue definitions and does not read the packed atlases. Only the
 * background comes from disk, so Baker.AssetsDir must be set and the background baked first. Later
 * calls paint over earlier ones, so their order is the layering.
 */
using AssetBaker.Art;
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Core.Gfx;

namespace AssetBaker;

/// <summary>
/// Review aid, not shipped: lays the baked sprites out like the hub over the dice board
/// (docs/art/hub-preview.png) to judge scale and coherence. The game draws its own screens.
/// </summary>
public static class Compose
{
    /// <summary>
    /// Keeps each rendered sprite for the life of the process, so a brick used many times is drawn
    /// once. The images are shared, so a caller must not dispose them.
    /// </summary>
    private static readonly Dictionary<string, SKImage> Cache = new(StringComparer.Ordinal);

    private static (SKImage img, int[] border) Get(string atlas, string name)
    {
        // Looked up on every call, because the border comes from the definition; only the
        // rendering is cached. An unknown atlas or sprite name throws, so renaming a sprite used
        // here stops a full bake.
        var def = Catalogue.Atlases().First(a => a.path == atlas).sprites().First(s => s.Name == name);
        string key = atlas + "|" + name;
        if (!Cache.TryGetValue(key, out var img)) Cache[key] = img = Render.ToSkImage(Render.Sprite(def.W, def.H, def.Draw));
        return (img, def.Border ?? [0, 0, 0, 0]);
    }

    private static void Put(SKCanvas c, string atlas, string name, float cx, float cy, float w = 0, float h = 0)
    {
        var (img, b) = Get(atlas, name);
        // A width of 0 means natural size, and any height passed with it is ignored.
        if (w == 0) { w = img.Width; h = img.Height; }
        var dst = new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2);
        // The insets become the stretchable centre in image coordinates: a 100 px wide sprite with
        // 20 px left and right gives 20 to 80. Corners keep their size, so plates can be widened
        // without distortion.
        if (b.Any(x => x != 0))
            c.DrawImageNinePatch(img, new SKRectI(b[0], b[1], img.Width - b[2], img.Height - b[3]), dst, SKFilterMode.Linear);
        else c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
    }

    public static void Hub(string file)
    {
        var shot = Render.Sprite(1080, 1920, c =>
        {
            using (var bg = SKImage.FromEncodedData(Path.Combine(Baker.AssetsDir, "MG_GamePanel_BG/MG_GamePanel_BG0.png"))) c.DrawImage(bg, 0, 0);
            const string C_ = Common.Path, M = Menu.PanelPath, I = Menu.ItemsPath, B = Dice.BricksPath, D = Dice.BoardPath;
            // counters
            Put(c, M, "MG_Sprite_Menu_TopCounter_Gold", 210, 108, 300, 92); Put(c, I, "资源条-金币", 66, 108);
            Put(c, M, "MG_Sprite_Menu_TopCounter_Cash", 560, 108, 300, 92); Put(c, I, "物品图标-钱小", 420, 108, 112, 112);
            Put(c, M, "MG_Sprite_Menu_TopCounter_Token", 910, 108, 300, 92); Put(c, I, "资源条-兑换卡", 770, 108);
            Text(c, "10000", 240, 106, 52); Text(c, "0.00", 590, 106, 52); Text(c, "0", 930, 106, 52);
            Put(c, M, "MG_Sprite_Menu_Btn_Setting", 90, 250); Put(c, M, "MG_Sprite_Menu_Btn_Phone", 860, 250); Put(c, M, "MG_Sprite_Menu_Btn_Sign", 990, 250);
            Put(c, C_, "red_point", 905, 200); Put(c, C_, "red_point", 1035, 200);
            Text(c, "Next in 5 Rolls", 540, 254, 46, fill: C("#FFE9A0"));
            // board: 8 x 7 ring of bricks
            string[] kinds = ["奖励跳板-刮刮卡", "跳板-未踩过", "奖励跳板-钱", "奖励跳板-老虎机", "奖励跳板-金币", "跳板-未踩过", "奖励跳板-金币", "奖励跳板-钱", "奖励跳板-兑换卡", "跳板-踩过"];
            // Advances only when a brick is placed, so skipped inner cells do not disturb the
            // pattern. The ring has 26 bricks, and the ten kinds repeat in row order.
            int k = 0;
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 8; col++)
                {
                    if (row != 0 && row != 6 && col != 0 && col != 7) continue;
                    // Centres are 125 px apart and bricks 124 px wide, leaving a 1 px gap. Rows
                    // run from 440 to 1190, which puts the middle at 815, where the centre plate
                    // goes.
                    float x = 100 + col * 125, y = 440 + row * 125;
                    Put(c, C_, "brick_shadow", x, y + 6, 150, 150);
                    Put(c, B, kinds[k++ % kinds.Length], x, y, 124, 124);
                }
            Put(c, D, "MG_Sprite_Dice_CenterPlate", 540, 815, 700, 570);
            Put(c, D, "MG_Sprite_Dice_Halo", 540, 815, 520, 520);
            Put(c, D, "MG_Sprites_Dice4", 540, 800, 260, 260);
            // Sits 60 px above the centre of the bottom-left brick, so the token appears to stand
            // on it.
            Put(c, C_, "dice_token", 100, 1170 - 40, 110, 110);
            Put(c, C_, "btn_green", 540, 1380, 520, 160);
            Text(c, "ROLL", 540, 1372, 96);
            Put(c, C_, "plate_dark", 540, 1520, 300, 84);
            Put(c, D, "MG_Sprite_Dice_LifeIcon", 440, 1520, 70, 70);
            Text(c, "30/30", 570, 1520, 46);
            // bottom bar
            Put(c, M, "MG_Sprite_Menu_BottomBar", 540, 1820, 1080, 200);
            Put(c, M, "MG_Sprite_Menu_TabSelected", 405, 1790, 232, 216);
            string[] tabs = ["功能图标-刮刮卡0", "功能图标-骰子1", "功能图标-老虎机0", "功能图标-转盘0"];
            string[] names = ["Scratch", "Dice", "Slots", "Wheel"];
            for (int i = 0; i < 4; i++)
            {
                // Four tabs of 270 px fill the 1080 px width, with centres at 135, 405, 675 and
                // 945. Tab 1 is the selected one: the highlight at 405, the white label and the
                // missing badge must change together.
                float x = 135 + i * 270;
                Put(c, I, tabs[i], x, 1770, 150, 150);
                Text(c, names[i], x, 1860, 44, fill: i == 1 ? White : new SKColor(150, 177, 179));
                if (i != 1) { Put(c, C_, "badge", x + 60, 1720); Text(c, "10", x + 60, 1720, 30, outlineFrac: 0); }
            }
        });
        shot.WritePng(file);
    }
}
