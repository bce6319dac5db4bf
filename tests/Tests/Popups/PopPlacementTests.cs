/*
 * Checks where buttons land, over three canvas heights and ten pop variants. The static
 * constructor fills the theory data; each case then starts its own game at that height, sets up a
 * reward where the pop takes one, opens the pop, waits, and compares rectangles. Cards are found
 * by the node name img_Card and buttons by their component, so renaming a card node in a layout
 * makes its case fail.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.Dice;
using MiniGameHub.UI;
using static MiniGameHub.Tests.TestSupport.LayoutProbe;

namespace MiniGameHub.Tests.Popups;

/// <summary>
/// The dice pops (and the double pop the board opens) on canvases from 3:4 to 9:21: every button of a pop, its
/// secondary action and close button included, stands on that pop's own card, never over the controls beneath the dim.
/// </summary>
public sealed class PopPlacementTests
{
    /// <summary>Opens each dice pop (and the double pop the board opens) and waits until its late buttons are in.</summary>
    public static readonly TheoryData<int, string, int> Pops = new();

    static PopPlacementTests()
    {
        // Three heights by ten entries give 30 cases. The variant number only matters to
        // DiceReward and ExtraReward, where it picks the reward type; the other pops pass 0 and
        // ignore it.
        foreach (int h in new[] { 1440, 1920, 2340 })
            foreach (var (pop, variant) in new[] { ("DiceReward", 0), ("DiceReward", 1), ("DiceSlots", 0), ("ExtraReward", 0), ("ExtraReward", 1), ("Double", 0), ("BuyEnergy", 0), ("Phone", 0), ("Cashout", 0), ("Sign", 0) })
                Pops.Add(h, pop, variant);
    }

    [Theory]
    [MemberData(nameof(Pops))]
    public void Every_button_of_a_dice_pop_stands_on_its_own_card(int height, string pop, int variant)
    {
        using var game = DiceGame.Start(height: height);
        var m = game.Manager;
        MG_PopPanelType type;
        switch (pop)
        {
            // The reward fields on the manager are filled in before Open, so that the pop comes up
            // with a known type and amount.
            case "DiceReward":
                m.MG_PopDiceReward_Type = variant == 0 ? MG_PopRewardPanel_RewardType.Cash : MG_PopRewardPanel_RewardType.Gold;
                m.MG_PopDiceReward_Num = 50;
                m.MG_PopDiceReward_Mutiple = 2;
                game.Open(type = MG_PopPanelType.DiceRewardPanel);
                break;
            case "ExtraReward":
                m.MG_PopDiceReward_Type = variant == 0 ? MG_PopRewardPanel_RewardType.ExtraGold : MG_PopRewardPanel_RewardType.ExtraCash;
                m.MG_PopDiceReward_Num = 500;
                game.Open(type = MG_PopPanelType.ExtraRewardPanel);
                break;
            // The double pop is opened by the manager's own call and not by game.Open, so this
            // case waits for the queue itself and names the panel type for the lookup below.
            case "Double":
                m.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Gold, 50);
                game.QueueIdle();
                type = MG_PopPanelType.DoublePanel;
                break;
            case "DiceSlots": game.Open(type = MG_PopPanelType.DiceSlotsPanel); break;
            case "BuyEnergy": game.Open(type = MG_PopPanelType.BuyDiceEnergy); break;
            case "Cashout": game.Open(type = MG_PopPanelType.CashoutPanel); break;
            case "Sign": game.Open(type = MG_PopPanelType.SignPanel); break;
            // Phone has no case of its own and lands here. A new name added to Pops needs its own
            // case, or it would silently measure the phone pop.
            default: game.Open(type = MG_PopPanelType.PhonePanel); break;
        }
        // Inactive buttons are filtered out below, so one that has not appeared by now would go
        // unmeasured.
        game.Host.Seconds(1.5);

        var root = game.UI.LoadedPanel_Dic[(int)type]!.Owner;
        var cards = root.GetComponentsInChildren<Image>().Where(i => i.Owner.Name == "img_Card" && i.Owner.ActiveInHierarchy)
            .Select(i => Bounds(i.Owner)).ToList();
        Assert.NotEmpty(cards);
        var buttons = root.GetComponentsInChildren<Button>().Where(b => b.Owner.ActiveInHierarchy).ToList();
        // Without this check a pop with no active button would pass, since the loop would have
        // nothing to test.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var box = Bounds(b.Owner);
            Assert.True(box.Inside(MiniGameHub.Tests.TestSupport.LayoutProbe.Screen), pop + ": " + b.Owner.Name + " " + box + " leaves the canvas");
            // A single card has to hold the whole button; one that straddles two cards fails.
            Assert.True(cards.Any(c => box.Inside(c)), pop + ": " + b.Owner.Name + " " + box + " is not on a card of the pop (" + string.Join(", ", cards) + ")");
        }
    }
}
