using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.Games.Scratch;

/// <summary>
/// The finger side of the scratch card. Pointer positions arrive as canvas points (the window backend maps a window
/// pixel into the letterboxed canvas; QA scripts give canvas pixels), which are the UI's world units, so the brush and
/// the uncover test both work in canvas units whatever the window's size or the chosen resolution. Each drag event
/// erases a round-ended band from the previous point to the new one and uncovers every picture whose centre lies
/// within 130 canvas units of that band's centre line; with two or fewer pictures still covered the card is handed
/// to the clear-and-pay routine, after an interstitial when the count of finished cards is positive and even.
/// A stroke belongs to the press that began it: strokes are refused while the card is clearing, locked or
/// without a ticket, and a new card waits for a new press.
/// </summary>
public sealed partial class MG_GamePanel_Scratch : IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>A picture whose centre is closer than this (canvas units) to a stroke counts as uncovered.</summary>
    public const float UncoverDistance = 130f;
    /// <summary>The card is handed over once no more than this many pictures are still covered.</summary>
    public const int CoveredLeftToFinish = 2;
    /// <summary>Radius of the erased band, in the layer's own units.</summary>
    public const float BrushRadius = 62f;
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

    /// <summary>The layer and the brush, taken once when the panel is created.</summary>
    private void SetUpBrush()
    {
        rect_Mask = img_Mask?.Rect;
        if (img_Mask != null)
        {
            img_Mask.BrushRadius = BrushRadius;
            img_Mask.Material.SetFloat(EraseMask.AlphaProperty, 1f);
        }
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
        img_Mask.EraseLine(VectorTransfer(p), VectorTransfer(p));
        CheckAllCardShow(pos);
    }

    /// <summary>A drag: erases from the previous point to this one, uncovers, and hands the card over when enough is seen.</summary>
    public void SetBrushPos(Vector3 pos)
    {
        if (!stroking || !CanScratch) return;
        var p = new Vector2(pos.X, pos.Y);
        PlaceBrush(p);
        img_Mask.EraseLine(VectorTransfer(new Vector2(lastPos.X, lastPos.Y)), VectorTransfer(p));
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
            return;
        }
        trans_brush?.Owner.SetActive(false);
        SetBrushPos(pos);
        stroking = false;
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
            SetBrushPos(new Vector3(e.Position, 0));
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
        if (pressedBeside && stroking) EndBrush(new Vector3(e.Position, 0));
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

    public void OnDrag(PointerEventData e) => parent?.SetBrushPos(new Vector3(e.Position, 0));

    public void OnPointerUp(PointerEventData e) => parent?.EndBrush(new Vector3(e.Position, 0));
}
