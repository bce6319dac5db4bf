using MiniGameHub.Engine;

namespace MiniGameHub.Games.Dice;

/// <summary>Press feedback of a spin button: runs one action when the pointer goes down on it and another when it goes up.</summary>
public sealed class MG_Slots_ButtonAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? downMethod;
    public Action? upMethod;

    public void Init(Action? onDown, Action? onUp)
    {
        downMethod = onDown;
        upMethod = onUp;
    }

    public void OnPointerDown(PointerEventData e) => downMethod?.Invoke();

    public void OnPointerUp(PointerEventData e) => upMethod?.Invoke();
}
