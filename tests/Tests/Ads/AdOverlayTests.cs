using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;
using MiniGameHub.Games.Wheel;
using MiniGameHub.PrizeDraw;
using MiniGameHub.Tests.Popups;
using MiniGameHub.Tests.TestSupport;
using static MiniGameHub.Advertising.SimulatedAdSdk;

namespace MiniGameHub.Tests.Advertising;

/// <summary>The simulated ad's full-screen overlay: it hides the game wholly, says what the video is for, and fits.</summary>
public sealed class AdOverlayTests
{
    [Theory]
    // the descriptions the game passes (some with a reward type or a game name after them), and what the player reads
    [InlineData(AdKind.Rewarded, "dice reward ad :Cash", "Watch to spin for your dice reward")]
    [InlineData(AdKind.Rewarded, "get rewardScratch", "Watch to double your reward")]
    [InlineData(AdKind.Rewarded, "getSlots  cash", "Watch to save your cash to the wallet")]
    [InlineData(AdKind.Rewarded, "getScratch  cash", "Watch to save your cash to the wallet")]
    [InlineData(AdKind.Rewarded, "slots adSpin", "Watch for a free slot spin")]
    [InlineData(AdKind.Rewarded, MG_PopPanel_Wheel.UnlockAdDescription, "Watch to unlock the wheel now")]
    [InlineData(AdKind.Rewarded, LD_Main.RewardVideoDes, "Watch for a lucky draw spin")]
    [InlineData(AdKind.Rewarded, ADMgr.PlacementName, "Watch to collect your bonus")]
    [InlineData(AdKind.Interstitial, MG_GamePanel_Scratch.IvDescription, "A short ad, then your next card")]
    [InlineData(AdKind.Interstitial, "extra reward giveup , type : ExtraGold", "A short ad, then back to the game")]
    // a description nobody wrote a title for still reads as a sentence of its kind
    [InlineData(AdKind.Rewarded, "something new", AdTitles.RewardedFallback)]
    [InlineData(AdKind.Interstitial, "", AdTitles.InterstitialFallback)]
    [InlineData(AdKind.Offerwall, "dice reward ad :Cash", AdTitles.OfferwallTitle)]
    public void The_title_is_a_sentence_looked_up_from_the_games_description(AdKind kind, string description, string title) =>
        Assert.Equal(title, AdTitles.For(kind, description));

    [Fact]
    public void The_overlay_is_opaque_and_titles_the_video_for_the_player()
    {
        using var game = PopGame.Start();
        game.VideoLoads();
        game.Manager.ShowRV(() => { }, 1, "dice reward ad :Gold");
        game.Host.Frames(2);
        Assert.Equal("Watch to spin for your dice reward", game.TextOf("text_AdPlacement"));
        Assert.Equal(1f, game.Host.Shown("img_AdBackground")!.GetComponent<Image>()!.Color.A);
        game.Script("ads skip");
    }

    [Theory]
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2340)]
    public void Every_line_of_the_video_screen_stands_clear_of_the_others_on_the_canvas(int height)
    {
        using var host = GameFixture.StartAtHub(height: height, settle: h => h.Seconds(2.5));
        MiniGameHub.Core.MG_Manager.Instance.ShowRV(() => { }, 1, "slots adSpin");
        host.Frames(2);
        string[] parts =
        {
            "btn_AdClose", "text_AdKind", "text_AdPlacement", "img_AdScreen", "img_AdProgressTrack", "text_AdStatus",
            "btn_AdLearnMore", "text_AdSimulated",
        };
        // Halfway and at the end (where the status says the reward is earned), with the bar at both lengths.
        foreach (float wait in new[] { 2.5f, 3f })
        {
            host.Seconds(wait);
            var boxes = parts.Select(n => (n, LayoutProbe.Bounds(host.Shown(n) ?? throw new InvalidOperationException(n + " is not shown")))).ToArray();
            foreach (var (name, box) in boxes)
            {
                Assert.True(box.Inside(LayoutProbe.Screen), name + " " + box + " leaves the canvas");
                foreach (var (other, otherBox) in boxes)
                    if (string.CompareOrdinal(name, other) < 0)
                        Assert.False(box.Overlaps(otherBox), name + " " + box + " overlaps " + other + " " + otherBox);
            }
            // The bar's fill is a pill inside its track whose length follows the video, never a squeezed lens.
            var fill = LayoutProbe.Bounds(host.Shown("img_AdProgress")!);
            Assert.True(fill.Inside(LayoutProbe.Bounds(host.Shown("img_AdProgressTrack")!)));
        }
        Assert.Equal("Reward earned! Close the video to collect it.", host.TextOf("text_AdStatus"));
        host.Script("ads skip");
    }
}
