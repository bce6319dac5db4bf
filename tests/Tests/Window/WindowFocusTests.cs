using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tests.Window;

/// <summary>When the window counts as in the background, so that the game pauses and comes back once per change.</summary>
public class WindowFocusTests
{
    [Fact]
    public void Minimising_goes_to_the_background_once_and_restoring_returns_once()
    {
        var w = new WindowFocus();
        Assert.False(w.Update(minimised: false));
        Assert.False(w.InBackground);

        Assert.True(w.Update(minimised: true));
        Assert.True(w.InBackground);
        Assert.False(w.Update(minimised: true));
        Assert.False(w.Update(minimised: true));
        Assert.Equal(2, w.BackgroundFrames);

        Assert.True(w.Update(minimised: false));
        Assert.False(w.InBackground);
        Assert.False(w.Update(minimised: false));
        Assert.Equal(0, w.BackgroundFrames);
    }
}
