using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// A game panel whose main action (roll, spin) Space or Enter presses. Panels without one (the scratch card is played
/// by dragging) do not implement it, or answer null.
/// </summary>
public interface IMainButtonPanel
{
    Button? MainButton { get; }
}
