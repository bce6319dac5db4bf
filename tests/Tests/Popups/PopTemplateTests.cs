using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Popups;

/// <summary>The pops' layouts: every widget their panels use is there, every sprite is found, and each pop has
/// the dimming overlay first and the content root second, as the shared pop-in expects.</summary>
public sealed class PopTemplateTests
{
    [Theory]
    [InlineData(MG_PopPanelType.DoublePanel, "MG_PopPanel_Double(Clone)")]
    [InlineData(MG_PopPanelType.ExtraRewardPanel, "MG_PopPanel_ExtraReward(Clone)")]
    [InlineData(MG_PopPanelType.BuyDiceEnergy, "MG_PopPanel_DiceBuyEnergy(Clone)")]
    [InlineData(MG_PopPanelType.PhonePanel, "MG_PopPanel_Phone(Clone)")]
    [InlineData(MG_PopPanelType.CashoutPanel, "MG_PopPanel_Cashout(Clone)")]
    public void A_pop_is_built_whole_from_its_template(MG_PopPanelType type, string rootName)
    {
        using var game = PopGame.Start();
        game.UI.ShowPopPanelAsync(type);
        game.QueueIdle();

        var pop = game.UI.LoadedPanel_Dic[(int)type]!;
        Assert.Equal(rootName, pop.Owner.Name);
        Assert.Same(game.UI.PopPanelRoot, pop.Owner.Parent);
        Assert.Equal("img_Mask", pop.Owner.GetChild(0).Name);
        Assert.Equal("Content", pop.Owner.GetChild(1).Name);
        Assert.Equal(1f, pop.canvasGroup.Alpha);
        var problems = game.Host.LogEntries
            .Where(e => e.Level != LogLevel.Info && (e.Message.StartsWith("Template") || e.Message.StartsWith("Sprite Error")
                || e.Message.Contains("MG_PopPanel-" + (int)type)))
            .Select(e => e.Message);
        Assert.Empty(problems);
    }
}
