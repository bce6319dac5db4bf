/*
 * Drives the notice banner frame by frame and checks its slide, its dismissal by tap and its
 * handling of a second instance. xUnit builds a new object of this class for each test, so each
 * one begins with a fresh runtime and an empty log. Install puts the banner in the scene, Frames
 * moves time on, and Tap feeds in a press and a release. The banner is reached through a static
 * reference, which is why a new runtime must not inherit the last one's state. Timings are counted
 * in frames: 60 are one second, and the automatic hide begins at frame 180.
 */
using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Net;
using MiniGameHub.Widgets;

namespace MiniGameHub.Tests.Widgets;

/// <summary>The notice banner on a fresh runtime, stepped at 60 frames a second.</summary>
public sealed class NotifiManagerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly bool consoleWas;
    /// <summary>
    /// Not readonly, because the restart test swaps in a second runtime.
    /// </summary>
    private Runtime runtime;

    public NotifiManagerTests()
    {
        consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        // The log is shared between tests, and the sliding test requires that it hold no errors.
        Log.Clear();
        runtime = NewRun();
    }

    public void Dispose() => Log.ConsoleEnabled = consoleWas;

    /// <summary>A fresh runtime with the banner's template registered (a new run of the game).</summary>
    private static Runtime NewRun()
    {
        var run = new Runtime();
        MiniGameHub.Engine.Assets.RegisterTemplate(NotifiTemplate.Path, NotifiTemplate.Build);
        return run;
    }

    private void Frames(int n, PointerSample pointer = default)
    {
        for (int i = 0; i < n; i++) runtime.RunFrame(Dt, pointer);
    }

    private static float Y(NotifiManager b) => b.notifi.LocalPosition.Y;

    /// <summary>
    /// Computed from the strip's present place, so it has to be asked for again once the strip has
    /// moved.
    /// </summary>
    private static Vector2 StripCentre(NotifiManager b)
    {
        var bg = b.notifi.Owner.Find(NotifiManager.BackgroundName)!.Rect;
        return bg.LocalToWorld(bg.LocalRect.Center);
    }

    private void Tap(Vector2 at)
    {
        // The press and the release each need a frame of their own, so a tap moves time on by two
        // frames.
        Frames(1, new PointerSample { Held = true, Position = at });
        Frames(1, new PointerSample { Held = false, Position = at });
    }

    private NotifiManager Install()
    {
        var root = NetBoot.InstallNoticeBanner();
        Assert.NotNull(root);
        // The banner settles who stays in its first frame; before that, the static reference may
        // point to a newcomer about to remove itself.
        Frames(1);
        var banner = Assert.IsType<NotifiManager>(NotifiManager.instance);
        Assert.Same(root, banner.Owner);
        return banner;
    }

    [Fact]
    public void Showing_slides_the_strip_237_down_into_view_with_the_chime_and_back_after_three_seconds()
    {
        var banner = Install();
        Assert.Equal(banner.sPos, Y(banner));
        var corners = new Vector2[4];
        banner.notifi.GetWorldCorners(corners);
        Assert.True(corners.Min(c => c.Y) > Screen.Height, "at rest the strip is out of view");
        Assert.DoesNotContain(Log.Snapshot(), e => e.Level == LogLevel.Error);

        banner.ShowNotice();
        Assert.NotNull(banner.audio.Clip);
        Assert.Equal(NotifiTemplate.ChimePath, banner.audio.Clip!.AssetPath);
        Assert.True(banner.audio.IsPlaying, "the chime plays");

        Frames(30);
        float mid = Y(banner);
        // Half way through the slide the strip must be between 71 and 261 units below rest; the
        // range leaves room for easing and a slight overshoot.
        Assert.InRange(mid, banner.sPos - 237f * 1.1f, banner.sPos - 237f * 0.3f);
        Frames(32); // a second and a frame after the call
        Assert.Equal(banner.sPos - 237f, Y(banner), 3);
        banner.notifi.GetWorldCorners(corners);
        Assert.InRange(corners.Max(c => c.Y), 0, Screen.Height);
        Assert.True(corners.Min(c => c.Y) > Screen.Height - 260, "the strip stays at the top of the screen");

        Frames(60 + 56); // just short of three seconds: still down
        Assert.Equal(banner.sPos - 237f, Y(banner), 3);
        // That makes 62 + 116 + 67 = 245 frames since the call: the hide starts at 180, takes 60,
        // and has five to spare.
        Frames(6 + 61);  // the scheduled hide has run its second
        Assert.Equal(banner.sPos, Y(banner), 3);
    }

    [Fact]
    public void A_tap_on_the_strip_sends_it_back_from_where_it_is_and_the_later_hide_keeps_it_at_rest()
    {
        var banner = Install();
        banner.ShowNotice();
        Frames(29);
        float before = Y(banner);
        Assert.True(before < banner.sPos - 20, "half way down");

        Tap(StripCentre(banner)); // pressed 0.5 s after showing
        Frames(4);
        Assert.True(Y(banner) > before, "heading back up while the slide down is still running");

        Frames(60 - 6 + 2); // a second after the tap
        Assert.Equal(banner.sPos, Y(banner), 3);

        // The hide scheduled 3 s after showing moves the strip from rest to rest.
        float worst = 0;
        // 91 frames have passed since showing, so these 200 reach frame 291 and take in the whole
        // scheduled hide, from 180 to 240.
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            worst = MathF.Max(worst, MathF.Abs(Y(banner) - banner.sPos));
        }
        Assert.True(worst < 1e-3f, "the strip stayed at rest, moved by " + worst);
    }

    [Fact]
    public void Only_a_press_whose_first_hit_is_the_strip_background_dismisses_it()
    {
        var banner = Install();
        // Something drawn over the banner.
        var cover = new SceneObject("cover");
        cover.AddComponent<Canvas>().SortingOrder = NotifiTemplate.SortingOrder + 1;
        var img = new SceneObject("img_Cover", cover).AddComponent<Image>();
        img.Rect.Place(0.5f, 1f, 200, 600, 0, -300);

        banner.ShowNotice();
        Frames(70);
        float down = banner.sPos - 237f;
        Assert.Equal(down, Y(banner), 3);

        Tap(new Vector2(540, 700));          // far below the strip
        Tap(StripCentre(banner));            // on the strip, but under the cover
        // Only 104 frames have passed by the end of this wait, so the strip would still be down if
        // the taps did nothing, and a dismissal would have shown.
        Frames(30);
        Assert.Equal(down, Y(banner), 3);

        var strip = StripCentre(banner);
        Tap(new Vector2(strip.X - 400, strip.Y)); // on the strip, beside the cover
        // This ends at frame 168, before the automatic hide at 180, so only the tap can have sent
        // the strip back.
        Frames(62);
        Assert.Equal(banner.sPos, Y(banner), 3);
    }

    [Fact]
    public void A_second_banner_removes_itself_and_the_first_stays_the_one_everybody_reaches()
    {
        var first = Install();
        Assert.True(NotifiManager.setup);
        var second = NetBoot.InstallNoticeBanner()!;
        Assert.NotSame(first, NotifiManager.instance); // its creation step took the reference
        Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, NotifiManager.instance);
        Assert.False(first.Owner.IsDestroyed);

        // Goes through the static reference and then measures the first banner, which proves that
        // the reference leads to a working one.
        NotifiManager.instance!.ShowNotice();
        Frames(62);
        Assert.Equal(first.sPos - 237f, Y(first), 3);
    }

    [Fact]
    public void A_new_run_keeps_its_own_banner()
    {
        Install();
        runtime = NewRun();
        // Were the flag still set from the earlier run, the new banner would take itself for a
        // second one and be removed.
        Assert.False(NotifiManager.setup);
        var again = NetBoot.InstallNoticeBanner()!;
        Frames(1);
        Assert.False(again.IsDestroyed);
        Assert.Same(again, NotifiManager.instance!.Owner);
    }
}
