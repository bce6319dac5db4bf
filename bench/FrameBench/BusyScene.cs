/*
 * Builds a fixed, heavy UI scene for frame measurements and keeps it moving. Build creates the
 * object tree once and hands the parts that must move to a BusyAnimator on the canvas, by filling
 * its lists and fields. From then on OnUpdate drives those parts, nearly all from a frame counter,
 * so the same frame number gives the same picture at any frame rate; only the particle bursts
 * follow game time.
 */
using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.Bench;

/// <summary>
/// A placeholder for the busiest screen the game will have: a full-screen background, a few hundred atlas sprites
/// turning and pulsing, sixty counters whose digits change every frame, a sliced pop card with buttons, bars, a
/// radial countdown, a scrolled strip behind a mask, a scratch layer being scratched and a particle burst.
/// </summary>
public static class BusyScene
{
    public const int Sprites = 300;
    public const int Counters = 60;

    public static SceneObject Build()
    {
        var atlas = Assets.LoadSpriteAtlas("MG_SpriteAltas/MG_Common");
        // When no atlas loads, S gives null for every name, and the scene is still built, with
        // images that have no sprite.
        Sprite? S(string name) => atlas?.GetSprite(name);

        var canvas = new SceneObject("BenchCanvas");
        canvas.AddComponent<Canvas>();
        // Added before the objects it moves exist; the rest of Build registers each one with it,
        // and a part left unregistered simply stays still.
        var anim = canvas.AddComponent<BusyAnimator>();

        var bg = new SceneObject("bg", canvas);
        bg.Rect.Stretch();
        var bgImg = bg.AddComponent<Image>();
        bgImg.Sprite = S("white");
        bgImg.Color = Color.Hex("#3A1570");

        var glow = new SceneObject("glow", canvas);
        glow.Rect.Place(0.5f, 0.55f, 1400, 1400);
        var glowImg = glow.AddComponent<Image>();
        glowImg.Sprite = S("glow");
        glowImg.Color = Color.Hex("#FFD278").WithAlpha(0.27f);

        string[] icons = { "coin", "cash", "diamond", "gift", "star", "ticket", "token777", "lock", "clock", "gear", "calendar", "phone", "dice_token", "check" };
        var grid = new SceneObject("grid", canvas);
        grid.Rect.Stretch(0, 0, 0, 0);
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject("icon" + i, grid);
            // Fifteen icons to a row, so 300 sprites fill 20 rows. Icon 299 is column 14, row 19,
            // at offset 1020, 1742.
            int col = i % 15, row = i / 15;
            o.Rect.Place(0, 0, 64, 64, 40 + col * 70, 260 + row * 78);
            var img = o.AddComponent<Image>();
            // Fourteen names against fifteen columns shift the pattern by one on each row: icon 0
            // is a coin, while icon 15, the first of the second row, is cash.
            img.Sprite = S(icons[i % icons.Length]);
            anim.Spinners.Add(o.Rect);
        }

        var counters = new SceneObject("counters", canvas);
        counters.Rect.Stretch();
        for (int i = 0; i < Counters; i++)
        {
            var o = new SceneObject("text_Count" + i, counters);
            // Six counters to a row, ten rows for sixty. The anchor is at height 1, so the
            // vertical offsets are negative: counter 59 is column 5, row 9, at 985, -618.
            int col = i % 6, row = i / 6;
            o.Rect.Place(0, 1, 170, 60, 95 + col * 178, -60 - row * 62);
            var t = o.AddComponent<Text>();
            t.FontSize = 44;
            t.Value = "0";
            t.OutlineColor = Color.Hex("#280A46").WithAlpha(0.78f);
            t.OutlineWidth = 0.14f;
            anim.Texts.Add(t);
        }

        var dim = new SceneObject("dim", canvas);
        dim.Rect.Stretch();
        var dimImg = dim.AddComponent<Image>();
        dimImg.Sprite = S("white");
        dimImg.Color = new Color(0.08f, 0.02f, 0.18f, 0.45f);

        var pop = new SceneObject("pop", canvas);
        pop.Rect.Place(0.5f, 0.42f, 900, 760);
        pop.AddComponent<CanvasGroup>().Alpha = 0.97f;
        var shadow = new SceneObject("shadow", pop);
        // Negative insets let the shadow reach past the pop's edges, where the card, which fills
        // the pop exactly, does not cover it.
        shadow.Rect.Stretch(-30, -40, -30, -10);
        var shImg = shadow.AddComponent<Image>();
        shImg.Sprite = S("shadow"); shImg.Type = ImageType.Sliced;
        var card = new SceneObject("card", pop);
        card.Rect.Stretch();
        var cardImg = card.AddComponent<Image>();
        cardImg.Sprite = S("card"); cardImg.Type = ImageType.Sliced;
        var ribbon = new SceneObject("ribbon", pop);
        ribbon.Rect.Place(0.5f, 1, 760, 150, 0, -10);
        var ribImg = ribbon.AddComponent<Image>();
        ribImg.Sprite = S("ribbon"); ribImg.Type = ImageType.Sliced;
        var title = new SceneObject("text_Title", ribbon);
        title.Rect.Stretch(0, 20, 0, 0);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Big <color=#FFD650>Reward</color>";
        titleText.FontSize = 72;
        titleText.OutlineColor = Color.Hex("#280A46").WithAlpha(0.78f);

        var rays = new SceneObject("rays", pop);
        rays.Rect.Place(0.5f, 0.55f, 600, 600);
        rays.AddComponent<Image>().Sprite = S("rays");
        anim.Rays = rays.Rect;
        var reward = new SceneObject("reward", pop);
        reward.Rect.Place(0.5f, 0.55f, 240, 240);
        reward.AddComponent<Image>().Sprite = S("cash");
        var burst = reward.AddComponent<ParticleBurst>();
        burst.Sprite = S("spark");
        burst.Count = 40;
        burst.Palette = new[] { Color.Hex("#FFD650"), Color.Hex("#5AE68C"), Color.White };
        anim.Burst = burst;

        var amount = new SceneObject("text_Amount", pop);
        amount.Rect.Place(0.5f, 0.3f, 700, 130);
        var amountText = amount.AddComponent<Text>();
        amountText.FontSize = 110;
        amountText.Color = Color.Hex("#FFD650");
        amountText.OutlineColor = Color.Hex("#280A46").WithAlpha(0.78f);
        anim.Amount = amountText;

        var button = new SceneObject("btn_Get", pop);
        button.Rect.Place(0.5f, 0, 520, 150, 0, 110);
        var btnImg = button.AddComponent<Image>();
        btnImg.Sprite = S("btn_green"); btnImg.Type = ImageType.Sliced;
        button.AddComponent<Button>();
        var btnLabel = new SceneObject("text_Get", button);
        btnLabel.Rect.Stretch();
        var btnText = btnLabel.AddComponent<Text>();
        btnText.Value = "Claim x5";
        btnText.FontSize = 64;

        // A bar, a radial countdown and a strip scrolled through a mask.
        var barBg = new SceneObject("bar_bg", canvas);
        barBg.Rect.Place(0.5f, 0, 800, 48, 0, 120);
        var bbi = barBg.AddComponent<Image>(); bbi.Sprite = S("bar_bg"); bbi.Type = ImageType.Sliced;
        var bar = new SceneObject("bar", barBg);
        bar.Rect.Stretch(6, 6, 6, 6);
        var barImg = bar.AddComponent<Image>();
        barImg.Sprite = S("white"); barImg.Color = Color.Hex("#5AE68C");
        barImg.Type = ImageType.Filled; barImg.FillMethod = FillMethod.Horizontal;
        anim.Bar = barImg;

        var dial = new SceneObject("dial", canvas);
        dial.Rect.Place(1, 0, 160, 160, -110, 260);
        var dialImg = dial.AddComponent<Image>();
        dialImg.Sprite = S("circle"); dialImg.Color = Color.Hex("#FF3B5C");
        dialImg.Type = ImageType.Filled; dialImg.FillMethod = FillMethod.Radial360; dialImg.FillOrigin = 2;
        anim.Dial = dialImg;

        var window = new SceneObject("strip_window", canvas);
        window.Rect.Place(0, 0, 300, 120, 200, 260);
        window.AddComponent<RectMask>();
        var strip = new SceneObject("strip", window);
        // Wider than its window by 40 on both sides, 380 against 300, so that the mask has
        // something to cut off.
        strip.Rect.Stretch(-40, 0, -40, 0);
        var stripImg = strip.AddComponent<Image>();
        stripImg.Sprite = S("arrow_right");
        stripImg.Material.MainTextureScale = new Vector2(3, 1);
        anim.Strip = stripImg;

        var scratch = new SceneObject("scratch", canvas);
        scratch.Rect.Place(0, 0, 320, 200, 560, 330);
        var mask = scratch.AddComponent<EraseMask>();
        mask.Cover = S("plate_light");
        mask.BrushRadius = 26;
        anim.Scratch = mask;
        return canvas;
    }
}

/// <summary>Moves the busy scene every frame without allocating: spins, pulses, counts, fills, scrolls, scratches.</summary>
public sealed class BusyAnimator : Component
{
    public readonly List<RectTransform> Spinners = new();
    /// <summary>
    /// With sixty entries, ten are rewritten per frame: entry 8 changes when the frame number
    /// leaves 2 after division by 6, as on frames 2, 8 and 14.
    /// </summary>
    public readonly List<Text> Texts = new();
    public RectTransform? Rays;
    public ParticleBurst? Burst;
    public Text? Amount;
    public Image? Bar, Dial, Strip;
    public EraseMask? Scratch;
    /// <summary>
    /// Made once and shared, so that showing a new number assigns an existing string instead of
    /// formatting one.
    /// </summary>
    private static readonly string[] Numbers = MakeNumbers();
    private int frame;
    /// <summary>
    /// Starts at zero, so the first burst plays on the first update, right after the buffer has
    /// been sized; later ones are at least 0.75 s of game time apart.
    /// </summary>
    private double nextBurst;

    private static string[] MakeNumbers()
    {
        var a = new string[1000];
        // Steps of 37 change several digits between neighbouring entries: entry 3 is 111, entry 4
        // is 148, and the last, entry 999, is 36963.
        for (int i = 0; i < a.Length; i++) a[i] = (i * 37 % 100000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>
    /// Sweeps x from -150 to 147.5 over 120 frames while y waves within 60 of the middle, which
    /// stays inside the 320 by 200 cover. At each multiple of 120 x jumps back to -150; OnUpdate
    /// clears on that frame instead of drawing, so no stroke joins the two ends.
    /// </summary>
    private static Vector2 ScratchPoint(int f) => new(-150 + f % 120 * 2.5f, 60 * MathF.Sin(f * 0.2f));

    protected override void OnUpdate()
    {
        frame++;
        if (frame == 1 && Burst != null)
        {
            // Size the burst's buffer for the most particles ever alive at once (two bursts overlap), as a game
            // would size a pool up front.
            for (int i = 0; i < 3; i++) Burst.Play();
            Burst.Stop();
        }
        for (int i = 0; i < Spinners.Count; i++)
        {
            var r = Spinners[i];
            // Two degrees a frame, with neighbours 13 degrees apart so that they do not turn in
            // step: on frame 5, icon 10 stands at 140 degrees. The scale below swings between 0.7
            // and 1.
            r.Rotation = (frame * 2 + i * 13) % 360;
            float s = 0.85f + 0.15f * MathF.Sin((frame + i) * 0.05f);
            r.LocalScale = new Vector3(s, s, 1);
        }
        // A sixth of the counters change each frame, the rest keep their cached layouts.
        for (int i = frame % 6; i < Texts.Count; i += 6) Texts[i].Value = Numbers[(frame + i * 7) % Numbers.Length];
        // Integer division holds each number for three frames: frames 3 to 5 all show entry 1,
        // which is 37.
        if (Amount != null) Amount.Value = Numbers[frame / 3 % Numbers.Length];
        if (Rays != null) Rays.Rotation = frame * 0.5f % 360;
        // The remainder is taken before the division, so the bar grows from 0 to 239/240 and then
        // starts again; frame 120 gives one half.
        if (Bar != null) Bar.FillAmount = frame % 240 / 240f;
        // Runs down from full to 1/180 and refills every 180 frames; frame 90 gives one half.
        if (Dial != null) Dial.FillAmount = 1 - frame % 180 / 180f;
        // Wrapped to stay below 1, since a whole unit of offset is one full repeat of the texture;
        // a pass takes about 77 frames.
        if (Strip != null) Strip.Material.MainTextureOffset = new Vector2(frame * 0.013f % 1f, 0);
        // Bursts by game time, so that as many are alive at once whatever the frame rate (and their buffer settles).
        if (Burst != null && Time.Seconds >= nextBurst) { Burst.Play(); nextBurst = Time.Seconds + 0.75f; }
        if (Scratch != null)
        {
            // A drag every frame: a band from the last point to this one, as the scratch card's strokes are.
            if (frame % 120 == 0) Scratch.Clear();
            else Scratch.EraseLine(ScratchPoint(frame - 1), ScratchPoint(frame));
        }
    }
}
