using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// A pop or card that Esc leaves through its own way out: the close, give-up, "not now" or back button for what it
/// shows now (null when it has none, as the tips pop, which closes itself). Esc presses it only as a tap would
/// (<see cref="Button.ClickAsTap"/>): while the button is hidden, not usable yet or covered, Esc does nothing.
/// </summary>
public interface IClosablePanel
{
    Button? CloseButton { get; }
}

public static class ClosablePanel
{
    /// <summary>Whether Esc would close the panel now.</summary>
    public static bool CanClose(this IClosablePanel panel) => panel.CloseButton?.TapWouldClick() ?? false;

    /// <summary>Takes the panel's way out as a tap would; false when it is not usable now.</summary>
    public static bool Close(this IClosablePanel panel) => panel.CloseButton?.ClickAsTap() ?? false;
}
