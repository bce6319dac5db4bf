/*
 * Drives one headless game through scripted F3 presses and reads the overlay's text objects back
 * by name, then checks the number-to-text helpers without a game. The first test is a single
 * sequence: each step builds on the state the step before left, so the order of pop requests,
 * frames and log lines matters. Texts are compared after further frames have run, not straight
 * after a change.
 */
using MiniGameHub.Engine;
using MiniGameHub.Tests.Popups;
using MiniGameHub.UI;
using T = MiniGameHub.Core.MG_PopDoublePanel_RewardType;

namespace MiniGameHub.Tests.Desktop;

/// <summary>The F3 debug overlay in the headless game: off at start, and what it shows once on.</summary>
public sealed class DebugOverlayTests
{
    [Fact]
    public void F3_shows_the_figures_the_panels_the_pops_and_the_last_log_lines_and_hides_them_again()
    {
        using var game = PopGame.Start();
        Assert.False(game.IsShown(DebugOverlay.ObjectName));
        // The object can be found even while hidden, so the key changes whether it is shown, not
        // whether it exists.
        Assert.NotNull(game.Host.Find(DebugOverlay.ObjectName));

        game.Script("key F3\nframes 2");
        Assert.True(game.IsShown(DebugOverlay.ObjectName));
        // Headless frames last 1/60 s each.
        Assert.Equal("60", game.TextOf("text_Fps"));
        // 1000 ms / 60 = 16.67, shown to one decimal.
        Assert.Equal("16.7", game.TextOf("text_Frame"));
        Assert.Equal("1.00", game.TextOf("text_Scale"));
        Assert.Equal("MG_GamePanel_Dice(Clone)", game.TextOf("text_Panel"));
        Assert.Equal("empty", game.TextOf("text_Pops"));
        Assert.Equal("empty", game.TextOf("text_Queue"));
        // Processor time differs from run to run, so only the shape is checked: digits, a point,
        // one digit.
        Assert.Matches(@"^\d+\.\d$", game.TextOf("text_Cpu"));

        // Two requests at once: the first pop enters, the second request waits in the queue behind it.
        game.Manager.Show_PopDoublePanel_Reward(T.Gold, 50);
        game.UI.ShowPopPanelAsync(MG_PopPanelType.Tips);
        game.Host.Frames(1);
        Assert.Equal("MG_PopPanel_Double(Clone)", game.TextOf("text_Pops"));
        Assert.Equal("open Tips", game.TextOf("text_Queue"));
        game.QueueIdle();
        Assert.Equal("MG_PopPanel_Double(Clone) > MG_PopPanel_Tips(Clone)", game.TextOf("text_Pops"));
        Assert.Equal("empty", game.TextOf("text_Queue"));

        Log.Warning("Overlay check : a line of the log.");
        game.Host.Frames(1);
        // The highest index holds the newest line, with its level as a leading letter.
        Assert.Equal("W Overlay check : a line of the log.", game.TextOf("text_Log" + (DebugOverlay.LogLines - 1)));

        game.Script("key F3\nframes 1");
        Assert.False(game.IsShown(DebugOverlay.ObjectName));
    }

    [Theory]
    [InlineData(0f, "0", "0.0", "0.00")]
    [InlineData(0.5f, "0", "0.5", "0.50")]
    [InlineData(16.66f, "17", "16.7", "9.99+")]
    [InlineData(123.4f, "123", "123", "9.99+")]
    [InlineData(5000f, "999+", "999+", "9.99+")]
    [InlineData(-3f, "0", "0.0", "0.00")]
    public void Figures_come_from_texts_made_once(float v, string whole, string tenths, string hundredths)
    {
        // MathF.Round takes halves to the even number, so 0.5 gives 0 while 16.66 gives 17.
        Assert.Equal(whole, DebugOverlay.Numbers.Whole((int)MathF.Round(v)));
        Assert.Equal(tenths, DebugOverlay.Numbers.Tenths(v));
        Assert.Equal(hundredths, DebugOverlay.Numbers.Hundredths(v));
        // Compares references: an equal string built anew on the second call would fail.
        Assert.Same(DebugOverlay.Numbers.Tenths(v), DebugOverlay.Numbers.Tenths(v));
    }
}
