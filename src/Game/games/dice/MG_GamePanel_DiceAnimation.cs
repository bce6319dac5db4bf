using MiniGameHub.Engine;

namespace MiniGameHub.Games.Dice;

/// <summary>Sits on the die image beside its animation controller and hands the end of the roll to the board.</summary>
public sealed class MG_GamePanel_DiceAnimation : Component
{
    public MG_GamePanel_Dice? parent;

    protected override void OnCreate()
    {
        parent = Owner.GetComponentInParent<MG_GamePanel_Dice>();
    }

    /// <summary>Raised by the roll animation when it ends.</summary>
    public void RollEnd()
    {
        parent ??= Owner.GetComponentInParent<MG_GamePanel_Dice>();
        parent?.RollEnd();
    }
}
