using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.Games.Scratch;

/// <summary>
/// The finger side of the scratch card. Pointer positions arrive as canvas points (the window backend maps a window
/// pixel into the letterboxed canvas; QA scripts give canvas pixels), which are the UI's world units, so the brush and
/// the uncover test both work in canvas units whatever the window's size or the chosen resolution. Each drag event
/// erases a round-ended band from the previous point to the new one (through every point the pointer passed since
/// the last event, so a fast zigzag keeps its corners) and uncovers every picture whose centre lies within 130 canvas
/// units of that band's centre line; with two or fewer pictures still covered the card is handed to the
/// clear-and-pay routine, after an interstitial when the count of finished cards is positive and even. The band is
/// <see cref="BrushReach"/> wide on each side (to the middle of its soft edge) in canvas units, so a picture counted
/// as uncovered shows at least half of itself, from a tap or a stroke's end too; silver dust falls from it and a
/// scratching sound plays while the pointer moves on the layer.
/// A stroke belongs to the press that began it: strokes are refused while the card is clearing, locked or
/// without a ticket, and a new card waits for a new press.
/// </summary>
public sealed partial class MG_GamePanel_Scratch : IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>A picture whose centre is closer than this (canvas units) to a stroke counts as uncovered.</summary>
    public const float UncoverDistance = 130f;
    /// <summary>The card is handed over once no more than this many pictures are still covered.</summary>
    public const int CoveredLeftToFinish = 2;
    /// <summary>
    /// Radius of the erased band to the middle of its soft edge, in canvas units (the layer's own units are these
    /// divided by the layer's scale on the canvas): with the 130-unit reach, a picture counted as uncovered shows at
    /// least half of its area whichever way the stroke passes it.
    /// </summary>
    public const float BrushReach = 150f;
    /// <summary>The scratching sound stops once the pointer has not moved on the layer for this long (seconds).</summary>
    public const float ScratchSoundHold = 0.12f;
    public const string IvDescription = "scratch per 2 time iv";

    public RectTransform trans_brush = null!;
    public RectTransform? rect_Mask { get; private set; }
    /// <summary>The previous point of the current stroke, in canvas units.</summary>
    public Vector3 lastPos;

    /// <summary>A stroke is under way: it began with a press on the layer, or slid onto it from a press beside it.</summary>
    private bool stroking;
    /// <summary>A press landed on the panel beside the layer; a drag from it that reaches the layer starts a stroke there.</summary>
    private bool pressedBeside;
    private Vector2 besidePos;
    private readonly List<RectTransform> uncovered = new(CardCount);
    /// <summary>The silver dust that falls from the strokes (under the layer's parent, in the layer's space).</summary>
    public ParticleBurst? ps_Dust;
    private AudioSource? as_Scratch;
    private double lastScratchMove = double.NegativeInfinity;

    /// <summary>The layer and the brush, taken once when the panel is created.</summary>
    private void SetUpBrush()
    {
        rect_Mask = img_Mask?.Rect;
        if (img_Mask != null) img_Mask.Material.SetFloat(EraseMask.AlphaProperty, 1f);
        trans_brush?.Owner.SetActive(false);
    }

    /// <summary>Strokes are taken only on a card that can be played now.</summary>
    public bool CanScratch => !isClearing && !isLock && !isNoTicket && img_Mask != null;

    /// <summary>A canvas point in the layer's own coordinates (origin at its centre), where the brush erases.</summary>
    public Vector2 VectorTransfer(Vector2 point) => rect_Mask != null ? rect_Mask.WorldToLocal(point) : point;

    /// <summary>Pointer down on the layer: a new stroke begins; it uncovers what it touches but never finishes the card.</summary>
    public void StartBrush(Vector3 pos)
    {
        if (!CanScratch) return;
        notTouch = false;
        StopGuide();
        if (trans_Handle != null && trans_Handle.Owner.ActiveSelf) trans_Handle.Owner.SetActive(false);
        if (go_BigPrize != null && go_BigPrize.ActiveSelf) go_BigPrize.SetActive(false);

        var p = new Vector2(pos.X, pos.Y);
        lastPos = new Vector3(p, 0);
        stroking = true;
        PlaceBrush(p);
        trans_brush?.Owner.SetActive(true);
        Scratch(p, p);
        CheckAllCardShow(pos);
    }

    /// <summary>The brush's radius in the layer's own units: <see cref="BrushReach"/> canvas units at the layer's scale.</summary>
    public float LocalBrushRadius()
    {
        if (rect_Mask == null) return BrushReach;
        float scale = Vector2.Distance(rect_Mask.LocalToWorld(Vector2.UnitX), rect_Mask.LocalToWorld(Vector2.Zero));
        return scale > 1e-4f ? BrushReach / scale : BrushReach;
    }

    /// <summary>Erases the band from one canvas point to another, lets dust fall along it and keeps the scratching sound going.</summary>
    private void Scratch(Vector2 from, Vector2 to)
    {
        var a = VectorTransfer(from);
        var b = VectorTransfer(to);
        float radius = LocalBrushRadius();
        img_Mask.EraseLine(a, b, radius);
        // Dust and the sound only while the pointer is on the layer (a drag can run on beyond it).
        if (rect_Mask != null && !rect_Mask.ContainsWorldPoint(to)) return;
        Dust(a, b, radius);
        if (from != to) KeepScratchSound();
    }

    /// <summary>A few grains of silver dust from the band's trailing edge, more for a longer stroke.</summary>
    private void Dust(Vector2 a, Vector2 b, float radius)
    {
        if (ps_Dust == null) return;
        int n = Math.Clamp((int)(Vector2.Distance(a, b) / (radius * 0.12f)), 1, 6);
        ps_Dust.Emit(a, b, radius * 0.8f, n);
    }

    private void KeepScratchSound()
    {
        lastScratchMove = Time.UnscaledSeconds;
        if (as_Scratch is { IsPlaying: true }) return;
        as_Scratch = Manager?.Play_Scratch();
    }

    /// <summary>Stops the scratching sound once the pointer rests, leaves the layer or lets go.</summary>
    private void StopScratchSound()
    {
        as_Scratch?.Stop();
        as_Scratch = null;
    }

    private void StepScratchSound()
    {
        if (as_Scratch != null && (!stroking || Time.UnscaledSeconds - lastScratchMove > ScratchSoundHold)) StopScratchSound();
    }

    /// <summary>A drag event: every point the pointer passed since the last one, then its own.</summary>
    public void DragThrough(PointerEventData e)
    {
        var path = e.Path;
        for (int i = 0; i < path.Length && stroking; i++) SetBrushPos(new Vector3(path[i], 0));
        SetBrushPos(new Vector3(e.Position, 0));
    }

    /// <summary>A release: the points passed since the last drag event, then the stroke ends at the release.</summary>
    public void EndThrough(PointerEventData e)
    {
        var path = e.Path;
        for (int i = 0; i < path.Length && stroking; i++) SetBrushPos(new Vector3(path[i], 0));
        EndBrush(new Vector3(e.Position, 0));
    }

    /// <summary>A drag: erases from the previous point to this one, uncovers, and hands the card over when enough is seen.</summary>
    public void SetBrushPos(Vector3 pos)
    {
        if (!stroking || !CanScratch) return;
        var p = new Vector2(pos.X, pos.Y);
        PlaceBrush(p);
        Scratch(new Vector2(lastPos.X, lastPos.Y), p);
        CheckAllCardShow(pos);
        lastPos = new Vector3(p, 0);
        if (trans_UnShow.Count > CoveredLeftToFinish) return;

        isClearing = true;
        stroking = false;
        int finished = MG_SaveManager.ScratchTotalPlayTimes;
        if (finished > 0 && finished % 2 == 0) Manager?.ShowIV(OnPopAdCallback, IvDescription);
        else OnPopAdCallback();
    }

    /// <summary>Pointer up: the last piece of the stroke counts like a drag; then the brush is put away.</summary>
    public void EndBrush(Vector3 pos)
    {
        if (!stroking || !CanScratch)
        {
            stroking = false;
            StopScratchSound();
            return;
        }
        trans_brush?.Owner.SetActive(false);
        SetBrushPos(pos);
        stroking = false;
        StopScratchSound();
    }

    /// <summary>
    /// The uncover test for the stroke from <see cref="lastPos"/> to <paramref name="pos"/> (canvas units): every
    /// picture still covered whose centre is closer than <see cref="UncoverDistance"/> to the stroke is uncovered.
    /// True when none is left covered.
    /// </summary>
    public bool CheckAllCardShow(Vector3 pos)
    {
        var a = new Vector2(lastPos.X, lastPos.Y);
        var b = new Vector2(pos.X, pos.Y);
        const float limit = UncoverDistance * UncoverDistance;
        uncovered.Clear();
        for (int i = 0; i < trans_UnShow.Count; i++)
        {
            var t = trans_UnShow[i];
            var c = t.Position;
            if (SegmentMath.DistanceSquared(new Vector2(c.X, c.Y), a, b) < limit) uncovered.Add(t);
        }
        for (int i = 0; i < uncovered.Count; i++) trans_UnShow.Remove(uncovered[i]);
        uncovered.Clear();
        return trans_UnShow.Count == 0;
    }

    /// <summary>Puts the brush away and starts clearing and paying the card.</summary>
    public void OnPopAdCallback()
    {
        trans_brush?.Owner.SetActive(false);
        StartRoutine(WaitForClearScratchCard());
    }

    /// <summary>A new card: the whole layer shows again, and the stroke that finished the last card is over.</summary>
    public void ClearBrush()
    {
        CancelStroke();
        img_Mask?.Clear();
    }

    /// <summary>Ends the stroke under way, if any; the next stroke needs a new press.</summary>
    private void CancelStroke()
    {
        stroking = false;
        pressedBeside = false;
        trans_brush?.Owner.SetActive(false);
        StopScratchSound();
    }

    private void PlaceBrush(Vector2 p)
    {
        if (trans_brush == null) return;
        var parent = trans_brush.Owner.Parent?.Rect;
        var local = parent != null ? parent.WorldToLocal(p) : p;
        trans_brush.LocalPosition = new Vector3(local, 0);
    }

    // ---- presses beside the layer -------------------------------------------------------------------

    /// <summary>A press on the panel beside the layer: remembered, so a drag that slides onto the layer scratches from where it enters.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        stroking = false;
        pressedBeside = true;
        besidePos = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!pressedBeside) return;
        if (stroking)
        {
            DragThrough(e);
            return;
        }
        if (rect_Mask == null || !CanScratch || !rect_Mask.ContainsWorldPoint(e.Position))
        {
            besidePos = e.Position;
            return;
        }
        var entry = EntryPoint(besidePos, e.Position);
        StartBrush(new Vector3(entry, 0));
        SetBrushPos(new Vector3(e.Position, 0));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (pressedBeside && stroking) EndThrough(e);
        pressedBeside = false;
    }

    /// <summary>Where the move from <paramref name="outside"/> to <paramref name="inside"/> (canvas points) crosses onto the layer.</summary>
    public Vector2 EntryPoint(Vector2 outside, Vector2 inside)
    {
        if (rect_Mask == null) return inside;
        var a = rect_Mask.WorldToLocal(outside);
        var b = rect_Mask.WorldToLocal(inside);
        var r = rect_Mask.LocalRect;
        var d = b - a;
        float t0 = 0f;
        // The latest of the entering crossings of the four edges (the move ends inside, so it exists).
        if (d.X != 0)
        {
            float tx = d.X > 0 ? (r.X - a.X) / d.X : (r.XMax - a.X) / d.X;
            t0 = Math.Max(t0, tx);
        }
        if (d.Y != 0)
        {
            float ty = d.Y > 0 ? (r.Y - a.Y) / d.Y : (r.YMax - a.Y) / d.Y;
            t0 = Math.Max(t0, ty);
        }
        t0 = Math.Clamp(t0, 0f, 1f);
        return rect_Mask.LocalToWorld(a + d * t0);
    }
}

/// <summary>
/// On the scratch layer: hands its pointer-down, drag and pointer-up events (canvas points) to the scratch panel
/// found among the layer's parents.
/// </summary>
public sealed class MG_GamePanel_Scratch_Mask : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public MG_GamePanel_Scratch? parent;

    protected override void OnCreate()
    {
        for (var o = Owner.Parent; o != null && parent == null; o = o.Parent) parent = o.GetComponent<MG_GamePanel_Scratch>();
    }

    public void OnPointerDown(PointerEventData e) => parent?.StartBrush(new Vector3(e.Position, 0));

    public void OnDrag(PointerEventData e) => parent?.DragThrough(e);

    public void OnPointerUp(PointerEventData e) => parent?.EndThrough(e);
}
