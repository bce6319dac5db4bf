using System.Runtime.CompilerServices;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;

/// <summary>
/// The QA command "dice board DIGITS [STEP]": lays out the dice board, so that a script knows what a roll lands on.
/// DIGITS are brick types (0 Cash, 1 Gold, 2 Slots, 3 Scratch, 4 Amazon, 5 Empty): 26 of them for the whole track,
/// or fewer for the bricks from brick 1 on, the rest empty. STEP (0 to 25, default 0) is where the token stands.
/// Works before the board exists (it reads the layout when it is created) and on the board in play.
/// </summary>
public static class DiceQa
{
    [ModuleInitializer]
    internal static void RegisterOnLoad() => GameBoot.AddQaExtension(new QaExtension("dice", Validate, Execute));

    private static string? Validate(string[] w)
    {
        if (w.Length < 3 || w.Length > 4 || w[1] != "board") return "dice needs board DIGITS [STEP]";
        if (w[2].Length < 1 || w[2].Length > 26 || w[2].Any(c => c < '0' || c > '5')) return "dice board needs 1 to 26 digits from 0 to 5";
        if (w.Length == 4 && (!int.TryParse(w[3], out int step) || step < 0 || step > MG_SaveManager.DiceMaxBrickIndex))
            return "dice board STEP must be 0 to 25";
        return null;
    }

    private static string? Execute(string[] w)
    {
        var digits = w[2];
        var bricks = new int[MG_SaveManager.DiceMaxBrickIndex + 1];
        Array.Fill(bricks, (int)MG_Dice_BrickType.Empty);
        int offset = digits.Length == bricks.Length ? 0 : 1;
        for (int i = 0; i < digits.Length && i + offset < bricks.Length; i++) bricks[i + offset] = digits[i] - '0';
        bricks[0] = (int)MG_Dice_BrickType.Empty;
        int step = w.Length == 4 ? int.Parse(w[3]) : 0;

        MG_SaveManager.DiceRewardEveryBrick = bricks;
        MG_SaveManager.DiceCurrentStep = step;
        if (MG_UIManager.Instance != null
            && MG_UIManager.Instance.LoadedPanel_Dic.TryGetValue((int)MG_GamePanelType.DicePanel, out var panel)
            && panel is MG_GamePanel_Dice board)
        {
            if (!MG_Manager.Instance.canChangeGame) return "the dice board is rolling";
            board.brick_reward = bricks;
            board.SetBrickSprite();
            board.PlaceTokenOnCurrentBrick();
        }
        return null;
    }
}
