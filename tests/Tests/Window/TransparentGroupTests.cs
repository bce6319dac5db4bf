namespace MiniGameHub.Tests.Window;

/// <summary>
/// What lies under a fully transparent group is not drawn (the renderer skips the whole subtree), except below a group
/// that ignores its parents' alpha, which shows as soon as it does.
/// </summary>
public class TransparentGroupTests
{
    private static readonly (int R, int G, int B) Ground = (60, 120, 200), Green = (30, 200, 60);

    [SkippableFact]
    public void Nothing_under_a_transparent_group_shows_until_a_group_below_it_ignores_its_parents()
    {
        Skip.IfNot(RenderProbeRun.Available(out var why), why);
        var shots = RenderProbeRun.Draw("groups", new[] { ".ignoring.png" }, out _);
        var (hidden, ignoring) = (shots[0], shots[1]);
        // The probe's boxes, 200 square with their lower left corners at (100, 100) and (500, 100) of an 800x480
        // canvas: their centres lie at rows 480 - 200 from the top.
        const int row = 480 - 200;
        Assert.Equal(Ground, hidden.At(200, row));
        Assert.Equal(Ground, hidden.At(600, row));
        Assert.Equal(Ground, ignoring.At(200, row));
        Assert.Equal(Green, ignoring.At(600, row));
    }
}
