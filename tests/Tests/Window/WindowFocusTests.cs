using MiniGameHub.Engine.RaylibBackend;

namespace MiniGameHub.Tests.Window;

/// <summary>When the window counts as in the background, so that the game pauses and comes back once per change.</summary>
public class WindowFocusTests
{
    [Fact]
    public void Losing_the_focus_or_minimising_goes_to_the_background_once_and_coming_back_returns_once()
    {
        var w = new WindowFocus();
        Assert.False(w.Update(minimised: false, focused: true));
        Assert.False(w.InBackground);

        Assert.True(w.Update(minimised: false, focused: false));
        Assert.True(w.InBackground);
        Assert.False(w.Update(minimised: true, focused: false));   // minimised as well: still the one change
        Assert.True(w.InBackground);

        Assert.True(w.Update(minimised: false, focused: true));
        Assert.False(w.InBackground);
        Assert.False(w.Update(minimised: false, focused: true));

        // Minimised while it keeps the focus (some desktops report both) is in the background too.
        Assert.True(w.Update(minimised: true, focused: true));
        Assert.True(w.InBackground);
        Assert.True(w.Update(minimised: false, focused: true));
        Assert.False(w.InBackground);
    }

    [Fact]
    public void A_window_never_given_the_focus_stays_in_front_until_it_is_minimised()
    {
        var w = new WindowFocus();
        for (int i = 0; i < 3; i++) Assert.False(w.Update(minimised: false, focused: false));
        Assert.False(w.InBackground);
        Assert.True(w.Update(minimised: true, focused: false));
        Assert.True(w.Update(minimised: false, focused: false));
        Assert.False(w.InBackground);

        // Once it has had the focus, losing it counts.
        Assert.False(w.Update(minimised: false, focused: true));
        Assert.True(w.Update(minimised: false, focused: false));
        Assert.True(w.InBackground);
    }
}
