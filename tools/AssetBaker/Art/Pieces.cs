/*
 * Draws the icons, badges, buttons and light effects that the sprite definitions are composed
 * from. Sizes are mostly fractions of the size passed in, so one picture works at many
 * resolutions. Simple pictures go through Icon, which adds a shadow around Icons.Draw; composed
 * ones call Icons.Draw directly inside one shared shadow, or build shapes from paths with Shadow,
 * Plate, Text and Gloss. No drawing state is kept between calls: everything goes onto the canvas
 * passed in, and methods that transform it restore it before returning. Pal holds the shared
 * colours.
 */
using AssetBaker.Core;
using SkiaSharp;
using static AssetBaker.Core.Gfx;

namespace AssetBaker.Art;

/// <summary>Reusable pictures (icons and drawn objects) placed into a square box centred at (cx, cy).</summary>
public static class Pieces
{
    /// <summary>
    /// A Top and Bottom pair serves as the upper and lower colour of a gradient. The colours are
    /// shared: changing the gold pair alters the gold brick, the rim of Token777 and the plate of
    /// Sevens together.
    /// </summary>
    public static class Pal
    {
        public static readonly SKColor GoldTop = C("#FFD650"), GoldBottom = C("#EB9614");
        public static readonly SKColor CashTop = C("#5AE68C"), CashBottom = C("#1EA05A");
        public static readonly SKColor TokenTop = C("#FFA050"), TokenBottom = C("#E1641E");
        public static readonly SKColor SlotsTop = C("#C878FF"), SlotsBottom = C("#823CD2");
        public static readonly SKColor BlueTop = C("#64BEFF"), BlueBottom = C("#2878E6");
        public static readonly SKColor EmptyTop = C("#F0E8FF"), EmptyBottom = C("#BEB0E6");
        public static readonly SKColor VisitedTop = C("#968CAF"), VisitedBottom = C("#6E648C");
        public static readonly SKColor GreenTop = C("#78F06E"), GreenBottom = C("#1EAA3C");
        public static readonly SKColor Alert = C("#FF3B5C");
        public static readonly SKColor RibbonTop = C("#FF6E8C"), RibbonBottom = C("#DC285A");
        public static readonly SKColor CardTop = C("#FFFAF0"), CardBottom = C("#FFE4C4"), CardRim = C("#FFBE5A");
        public static readonly SKColor Dark = C("#14062D");
        public static readonly SKColor Purple1 = C("#2B1055"), Purple2 = C("#5C23A0"), Purple3 = C("#7B2FBF");
    }

    /// <summary>An emoji icon with a soft shadow, scaled to <paramref name="size"/>.</summary>
    public static void Icon(SKCanvas c, string name, float cx, float cy, float size, float rot = 0, bool shadow = true)
    {
        // Both shadow measures grow with the icon, so the look stays the same at any size: 84
        // gives about 2.5 and 2.1 pixels.
        if (shadow) WithDropShadow(c, () => Icons.Draw(c, name, cx, cy, size, rot), size * 0.03f, size * 0.025f);
        else Icons.Draw(c, name, cx, cy, size, rot);
    }

    /// <summary>
    /// These one-line methods tie a game item to an icon name, so swapping the picture here changes
    /// it wherever the item is drawn.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float s) => Icon(c, "coin", cx, cy, s);
    public static void Cash(SKCanvas c, float cx, float cy, float s) => Icon(c, "dollar-banknote", cx, cy, s);
    public static void Diamond(SKCanvas c, float cx, float cy, float s) => Icon(c, "gem-stone", cx, cy, s);
    public static void Ticket(SKCanvas c, float cx, float cy, float s) => Icon(c, "admission-tickets", cx, cy, s);

    /// <summary>The wheel ticket: a yellow ticket with a small ferris wheel on it.</summary>
    public static void WheelTicket(SKCanvas c, float cx, float cy, float s)
    {
        Icon(c, "ticket", cx, cy + s * 0.04f, s * 0.96f, -8);
        // Drawn second so that it overlaps the tilted ticket at the upper right. For s = 100 it is
        // 46 wide and centred 26 to the right, reaching 49 and so staying inside the half box of
        // 50.
        Icon(c, "ferris-wheel", cx + s * 0.26f, cy - s * 0.2f, s * 0.46f);
    }

    /// <summary>A small icon in the lower right corner on a white disc (marks a variant).</summary>
    public static void CornerBadge(SKCanvas c, string icon, float cx, float cy, float s)
    {
        // Here cx and cy are the centre of the badge itself and s is the disc's diameter; choosing
        // the corner is up to the caller.
        var disc = Circle(cx, cy, s * 0.5f);
        Shadow(c, disc, s * 0.1f, 0, s * 0.05f, C("#1A0533", 0.4f));
        using (var p = Fill(White)) c.DrawPath(disc, p);
        // Uses Icons.Draw rather than Icon because the disc already casts the shadow.
        Icons.Draw(c, icon, cx, cy, s * 0.72f);
    }
    public static void Card(SKCanvas c, float cx, float cy, float s) => Icon(c, "credit-card", cx, cy, s);
    public static void Gift(SKCanvas c, float cx, float cy, float s) => Icon(c, "wrapped-gift", cx, cy, s);

    /// <summary>A pile of coins.</summary>
    public static void CoinPile(SKCanvas c, float cx, float cy, float s)
    {
        // One shadow call wraps all three coins, so the pile is shaded as a single object instead
        // of each coin adding its own. The front coin is drawn last, larger and higher than the
        // others.
        WithDropShadow(c, () =>
        {
            Icons.Draw(c, "coin", cx - s * 0.22f, cy + s * 0.12f, s * 0.6f, -12);
            Icons.Draw(c, "coin", cx + s * 0.22f, cy + s * 0.14f, s * 0.6f, 10);
            Icons.Draw(c, "coin", cx, cy - s * 0.1f, s * 0.66f);
        }, s * 0.03f, s * 0.025f);
    }

    /// <summary>A stack of banknotes (the big cash picture).</summary>
    public static void CashStack(SKCanvas c, float cx, float cy, float s)
    {
        WithDropShadow(c, () =>
        {
            // The notes are drawn from back to front at -16, 12 and -2 degrees, which fans them
            // out and leaves the nearly level one on top.
            Icons.Draw(c, "dollar-banknote", cx - s * 0.12f, cy + s * 0.1f, s * 0.78f, -16);
            Icons.Draw(c, "dollar-banknote", cx + s * 0.1f, cy + s * 0.04f, s * 0.78f, 12);
            Icons.Draw(c, "dollar-banknote", cx, cy - s * 0.06f, s * 0.8f, -2);
        }, s * 0.03f, s * 0.025f);
    }

    /// <summary>The heap of cash shown large in the cash pops: bag, notes and coins.</summary>
    public static void CashHeap(SKCanvas c, float cx, float cy, float s)
    {
        WithDropShadow(c, () =>
        {
            Icons.Draw(c, "dollar-banknote", cx - s * 0.26f, cy + s * 0.2f, s * 0.5f, -24);
            Icons.Draw(c, "dollar-banknote", cx + s * 0.27f, cy + s * 0.2f, s * 0.5f, 22);
            // The bag comes after the two outer notes and before the front one, so it stands
            // between them; moving this call changes the depth of the heap.
            Icons.Draw(c, "money-bag", cx, cy - s * 0.04f, s * 0.72f);
            Icons.Draw(c, "dollar-banknote", cx, cy + s * 0.28f, s * 0.52f, -4);
            Icons.Draw(c, "coin", cx - s * 0.34f, cy + s * 0.36f, s * 0.24f, -10);
            Icons.Draw(c, "coin", cx + s * 0.36f, cy + s * 0.36f, s * 0.22f, 14);
        }, s * 0.03f, s * 0.025f);
    }

    /// <summary>The "777" special token: a gold-rimmed red coin with 777 on it.</summary>
    public static void Token777(SKCanvas c, float cx, float cy, float s)
    {
        // The disc is 88% of the box wide, leaving room for the shadow. For s = 100 the outer
        // radius is 44 and the red inner one 35.2.
        float r = s * 0.44f;
        var disc = Circle(cx, cy, r);
        Shadow(c, disc, s * 0.05f, 0, s * 0.03f, C("#1A0533", 0.45f));
        using (var p = Fill(VGrad(new SKRect(cx - r, cy - r, cx + r, cy + r), Pal.GoldTop, Pal.GoldBottom))) c.DrawPath(disc, p);
        float ri = r * 0.8f;
        var inner = Circle(cx, cy, ri);
        // The gradient centre is raised by 0.3 of the inner radius, so the red is lightest above
        // the middle and darkens towards the lower edge.
        using (var p = Fill(Radial(cx, cy - ri * 0.3f, ri * 1.3f, [C("#FF6E8C"), C("#D21E46"), C("#A0103A")], [0, 0.6f, 1]))) c.DrawPath(inner, p);
        using (var p = Stroke(C("#FFF2B0"), s * 0.018f)) c.DrawCircle(cx, cy, ri, p);
        // little studs around the rim
        using (var p = Fill(C("#FFF6C8", 0.9f)))
            for (int i = 0; i < 12; i++)
            {
                // Twelve studs stand 30 degrees apart at 0.9 of the outer radius. For s = 100 that
                // is 39.6, roughly the middle of the gold ring between 35.2 and 44.
                double a = i * Math.PI / 6;
                c.DrawCircle(cx + (float)Math.Cos(a) * r * 0.9f, cy + (float)Math.Sin(a) * r * 0.9f, s * 0.016f, p);
            }
        // The width limit of 1.7 inner radii stays below the red disc's diameter of 2, so the
        // digits keep clear of the rim.
        Text(c, "777", cx, cy + s * 0.01f, s * 0.34f,
            fillShader: VGrad(new SKRect(cx, cy - s * 0.15f, cx, cy + s * 0.15f), C("#FFF7B0"), C("#FFC21E")),
            outline: C("#5A0A1E"), outlineFrac: 0.12f, maxWidth: ri * 1.7f);
        // Comes last so that the shine lies over rim, studs and digits alike.
        Gloss(c, disc, new SKRect(cx - r, cy - r, cx + r, cy + r), 0.35f, 0.48f);
    }

    /// <summary>Lucky sevens: three red 7s on a gold plate (the SSS symbol).</summary>
    public static void Sevens(SKCanvas c, float cx, float cy, float s)
    {
        // A plate 92% wide and 60% high, centred on the point given. The text limit below is 86%
        // of its width, about 79 for s = 100.
        var r = new SKRect(cx - s * 0.46f, cy - s * 0.3f, cx + s * 0.46f, cy + s * 0.3f);
        var path = RRect(r, s * 0.12f);
        Shadow(c, path, s * 0.05f, 0, s * 0.03f, C("#1A0533", 0.45f));
        Plate(c, r, s * 0.12f, Pal.GoldTop, Pal.GoldBottom, C("#FFF6D0"), s * 0.03f, true);
        Text(c, "777", cx, cy, s * 0.46f,
            fillShader: VGrad(new SKRect(cx, cy - s * 0.2f, cx, cy + s * 0.2f), C("#FF6E8C"), C("#C8102E")),
            outline: White, outlineFrac: 0.1f, maxWidth: r.Width * 0.86f);
    }

    /// <summary>A gift card with an amount (orange) — the big exchange prizes.</summary>
    public static void GiftCard(SKCanvas c, float cx, float cy, float s, string amount, SKColor top, SKColor bottom, string caption)
    {
        c.Save();
        // Tilts the whole card anticlockwise about its centre. Everything up to Restore is laid
        // out as if the card were level, and turns with it.
        c.RotateDegrees(-6, cx, cy);
        var r = new SKRect(cx - s * 0.44f, cy - s * 0.29f, cx + s * 0.44f, cy + s * 0.29f);
        var path = RRect(r, s * 0.07f);
        Shadow(c, path, s * 0.05f, 0, s * 0.035f, C("#1A0533", 0.45f));
        Plate(c, r, s * 0.07f, top, bottom, White, s * 0.025f, true);
        // a bow on the upper left corner
        Icons.Draw(c, "ribbon", r.Left + s * 0.17f, r.Top + s * 0.14f, s * 0.3f);
        // Shifted right of the middle because the ribbon takes the upper left corner. The outline
        // is a darker shade of the card's own bottom colour, so it suits whatever colours the
        // caller passes.
        Text(c, caption, r.MidX + s * 0.1f, r.Top + s * 0.13f, s * 0.1f, fill: White, outline: Darker(bottom, 0.45f), outlineFrac: 0.12f, tf: Sources.Bold, maxWidth: s * 0.5f);
        Text(c, amount, r.MidX, r.MidY + s * 0.08f, s * 0.26f, fill: White, outline: Darker(bottom, 0.5f), outlineFrac: 0.12f, maxWidth: r.Width * 0.84f);
        c.Restore();
    }

    /// <summary>The player's pawn: a glossy red pawn with a white rim.</summary>
    public static void Pawn(SKCanvas c, float cx, float cy, float s)
    {
        float baseY = cy + s * 0.4f;
        // A flat ellipse at the foot makes the shadow lie on the ground, rather than follow the
        // pawn's outline.
        using (var sh = new SKPath())
        {
            sh.AddOval(new SKRect(cx - s * 0.3f, baseY - s * 0.06f, cx + s * 0.3f, baseY + s * 0.06f));
            Shadow(c, sh, s * 0.05f, 0, 0, C("#1A0533", 0.5f));
        }
        // The body combines three overlapping shapes: the curved skirt, a rounded foot and an oval
        // collar under the head.
        var body = new SKPath();
        body.MoveTo(cx - s * 0.28f, baseY);
        body.CubicTo(cx - s * 0.28f, baseY - s * 0.12f, cx - s * 0.12f, cy - s * 0.02f, cx - s * 0.1f, cy - s * 0.08f);
        body.LineTo(cx + s * 0.1f, cy - s * 0.08f);
        body.CubicTo(cx + s * 0.12f, cy - s * 0.02f, cx + s * 0.28f, baseY - s * 0.12f, cx + s * 0.28f, baseY);
        body.Close();
        body.AddRoundRect(new SKRect(cx - s * 0.3f, baseY - s * 0.08f, cx + s * 0.3f, baseY + s * 0.02f), s * 0.05f, s * 0.05f);
        body.AddOval(new SKRect(cx - s * 0.16f, cy - s * 0.14f, cx + s * 0.16f, cy - s * 0.02f));
        var head = Circle(cx, cy - s * 0.24f, s * 0.17f);
        // Merging head and body gives one outer contour, so the white stroke does not run through
        // the neck. Op returns null when the path operation fails, and the pawn is then drawn
        // without its head.
        var all = body.Op(head, SKPathOp.Union) ?? body;
        // The stroke is centred on the contour and the fill drawn next covers its inner half,
        // leaving a white rim 3% of s wide.
        using (var p = Stroke(White, s * 0.06f)) c.DrawPath(all, p);
        // Spans from just above the head, whose top is at 0.41 of s over the centre, down to the
        // base, so one gradient colours the whole pawn.
        var box = new SKRect(cx - s * 0.3f, cy - s * 0.42f, cx + s * 0.3f, baseY);
        using (var p = Fill(VGrad(box, C("#FF7A96"), C("#C8183E")))) c.DrawPath(all, p);
        using (var p = Fill(White.WithAlpha(150))) c.DrawOval(cx - s * 0.07f, cy - s * 0.3f, s * 0.06f, s * 0.045f, p);
        using (var p = Fill(White.WithAlpha(60))) c.DrawRect(cx - s * 0.2f, cy + s * 0.12f, s * 0.05f, s * 0.2f, p);
    }

    /// <summary>A chunky tick mark.</summary>
    public static void Tick(SKCanvas c, float cx, float cy, float s, SKColor? colour = null)
    {
        var p = new SKPath();
        p.MoveTo(cx - s * 0.3f, cy + s * 0.02f);
        p.LineTo(cx - s * 0.08f, cy + s * 0.24f);
        p.LineTo(cx + s * 0.32f, cy - s * 0.22f);
        Shadow(c, p, s * 0.04f, 0, s * 0.03f, C("#1A0533", 0.4f));
        // The same open path is stroked twice, wide in white and then narrower in colour. The
        // difference, 24% less 13%, leaves a white border of 5.5% of s on each side. A null colour
        // means the default green.
        using (var o = Stroke(White, s * 0.24f)) c.DrawPath(p, o);
        using (var f = Stroke(colour ?? C("#2DC84B"), s * 0.13f)) c.DrawPath(p, f);
    }

    /// <summary>A chunky arrow pointing left (flip for right).</summary>
    public static void Arrow(SKCanvas c, float cx, float cy, float s, bool right)
    {
        c.Save();
        // Mirrors about the vertical line through cx, mapping x to 2 * cx - x. With cx = 50 and s
        // = 100 the tip moves from 32 to 68 while the arrow stays in place.
        if (right) { c.Translate(cx * 2, 0); c.Scale(-1, 1); }
        var p = new SKPath();
        p.MoveTo(cx + s * 0.12f, cy - s * 0.3f);
        p.LineTo(cx - s * 0.18f, cy);
        p.LineTo(cx + s * 0.12f, cy + s * 0.3f);
        Shadow(c, p, s * 0.04f, 0, s * 0.03f, C("#1A0533", 0.45f));
        // The wider outline stroke goes first and shows 6% of s on either side of the white one.
        using (var o = Stroke(OutlineSolid, s * 0.26f)) c.DrawPath(p, o);
        using (var f = Stroke(White, s * 0.14f)) c.DrawPath(p, f);
        c.Restore();
    }

    /// <summary>A circular button face: coloured disc, white rim, gloss.</summary>
    public static void RoundButton(SKCanvas c, float cx, float cy, float r, SKColor top, SKColor bottom, float rimW)
    {
        var disc = Circle(cx, cy, r);
        Shadow(c, disc, r * 0.12f, 0, r * 0.06f, C("#1A0533", 0.4f));
        using (var p = Fill(VGrad(new SKRect(cx - r, cy - r, cx + r, cy + r), top, bottom))) c.DrawPath(disc, p);
        Gloss(c, disc, new SKRect(cx - r, cy - r, cx + r, cy + r), 0.45f, 0.52f);
        // The radius is reduced by half the stroke width so the rim ends on the disc's edge: r =
        // 50 and rimW = 6 cover 44 to 50. It follows the gloss and so stays plain white.
        using (var p = Stroke(White, rimW)) c.DrawCircle(cx, cy, r - rimW / 2, p);
    }

    /// <summary>A white X.</summary>
    public static void Cross(SKCanvas c, float cx, float cy, float s, SKColor colour, float width)
    {
        // Here s is half the width of the cross, not the full box as in the icon methods: s = 10
        // gives arms spanning 20 pixels, plus the stroke.
        using var p = Stroke(colour, width);
        c.DrawLine(cx - s, cy - s, cx + s, cy + s, p);
        c.DrawLine(cx - s, cy + s, cx + s, cy - s, p);
    }

    /// <summary>A video badge: dark rounded plate with a white play triangle.</summary>
    public static void VideoBadge(SKCanvas c, SKRect r)
    {
        var path = RRect(r, r.Height * 0.22f);
        Shadow(c, path, r.Height * 0.08f, 0, r.Height * 0.05f, C("#000000", 0.35f));
        using (var p = Fill(VGrad(r, C("#3A3850"), C("#1C1A2A")))) c.DrawPath(path, p);
        using (var p = Stroke(White.WithAlpha(70), r.Height * 0.04f)) c.DrawRoundRect(Inset(r, r.Height * 0.02f), r.Height * 0.2f, r.Height * 0.2f, p);
        // The badge is sized by its height alone; a wider rectangle lengthens the plate but not
        // the triangle. A height of 100 gives a triangle 44 high before its stroke.
        float h = r.Height * 0.44f;
        var tri = new SKPath();
        tri.MoveTo(r.MidX - h * 0.42f, r.MidY - h * 0.5f);
        tri.LineTo(r.MidX + h * 0.52f, r.MidY);
        tri.LineTo(r.MidX - h * 0.42f, r.MidY + h * 0.5f);
        tri.Close();
        using (var p = Fill(White)) c.DrawPath(tri, p);
        // Stroking the filled triangle in the same white thickens it by 6% of h on each side.
        using (var p = Stroke(White, h * 0.12f)) c.DrawPath(tri, p);
    }

    /// <summary>
    /// A negative d enlarges the rectangle. Nothing limits d: on a 20 wide box, d = 12 gives left
    /// 12 and right 8, an inverted rectangle.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
    public static SKRect Box(float w, float h) => new(0, 0, w, h);

    /// <summary>Light rays: alternating soft wedges fading out from the centre.</summary>
    public static void Rays(SKCanvas c, float cx, float cy, float radius, SKColor colour, int count = 16, float wedge = 0.55f)
    {
        // The fade belongs to the paint, not to the wedges: an alpha of 200 falls to 110 at 55% of
        // the radius and to 0 at the end, which also hides the straight outer edges.
        using var p = Fill(Radial(cx, cy, radius, [colour, colour.WithAlpha((byte)(colour.Alpha * 0.55f)), colour.WithAlpha(0)], [0, 0.55f, 1]));
        var path = new SKPath();
        // Floating-point division, so a count of 0 raises no error; the loop is skipped and
        // nothing is drawn.
        double step = 2 * Math.PI / count;
        for (int i = 0; i < count; i++)
        {
            // Each wedge is centred on its step and fills the given share of it. With 16 rays a
            // step is 22.5 degrees, and 0.55 lights about 12.4 of them; a wedge of 1 would close
            // the gaps.
            double a0 = i * step - step * wedge / 2, a1 = i * step + step * wedge / 2;
            path.MoveTo(cx, cy);
            path.LineTo(cx + radius * (float)Math.Cos(a0), cy + radius * (float)Math.Sin(a0));
            path.LineTo(cx + radius * (float)Math.Cos(a1), cy + radius * (float)Math.Sin(a1));
            path.Close();
        }
        // Filling the wedges as one path paints the crowded centre once, so translucent colours do
        // not build up there.
        c.DrawPath(path, p);
    }

    public static void SoftCircle(SKCanvas c, float cx, float cy, float r, SKColor col, float core = 0.25f)
    {
        // Full colour holds out to core, drops to 60% midway between core and the edge, and ends
        // at 0. With r = 100 and core 0.25 the stops lie at 25, 62.5 and 100. Core must stay below
        // 1 to keep the stops in rising order.
        using var p = Fill(Radial(cx, cy, r, [col, col.WithAlpha((byte)(col.Alpha * 0.6f)), col.WithAlpha(0)], [core, (core + 1) / 2, 1]));
        c.DrawCircle(cx, cy, r, p);
    }
}
