using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Draws;

/// <summary>
/// A headless host with the game's root canvas (the game manager, its panel manager and audio) and a configuration
/// chosen by the test. The pop-up queue is held busy, so a pop-up a draw asks for stays in the queue where the test
/// can read it.
/// </summary>
public sealed class DrawScene : IDisposable
{
    public DrawScene(MG_Config? config = null)
    {
        Host = new TestHost();
        Manager = GameBoot.BuildCanvas();
        Manager.MG_Config = config ?? Config();
        Manager.isGuid = true;
        MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.SettingPanel); // waits while isGuid holds
    }

    public TestHost Host { get; }
    public MG_Manager Manager { get; }

    /// <summary>Replaces the random source by a script of results, in draw order; an extra draw fails the test.</summary>
    public ScriptedRandom Script(params double[] values)
    {
        var s = new ScriptedRandom(values);
        Rng.Source = s;
        return s;
    }

    /// <summary>Pop-up requests made since the scene was built, waiting behind the held one.</summary>
    public List<MG_PopPanelType> Requested => MG_UIManager.Instance.Queue_PopPanel.Where(t => t.t_open).Select(t => t.t_panelType).ToList();

    /// <summary>The day's allowance set to a value: spending it records today, so later reads do not refill it.</summary>
    public static void Allowance(int value) => MG_SaveManager.TodayExtraRewardTimes = value;

    public void Dispose() => Host.Dispose();

    /// <summary>A small configuration with three cash brackets and distinct numbers per bracket.</summary>
    public static MG_Config Config()
    {
        var c = new MG_Config { MG_Dice_CashRange = new() { 0, 100, 500 } };
        for (int b = 0; b < 3; b++)
        {
            c.MG_Dice_ExtraBonusConfigs.Add(new MG_Dice_ExtraBonusConfig
            {
                rangeIndex = b, needTargetStep = 3 + b, goldBonusRate = 40, cashBonusRate = 60,
                minGoldBonus = 100 * (b + 1), maxGoldBonus = 100 * (b + 1) + 50, minCashBonus = 10 * (b + 1), maxCashBonus = 10 * (b + 1) + 5,
            });
            c.MG_Dice_SpecialPropsConfigs.Add(new MG_Dice_SpecialPropsConfig
            {
                rangeIndex = b, minGoldReward = 1000 * (b + 1), maxGoldReward = 1000 * (b + 1) + 100, minCashReward = 20 * (b + 1), maxCashReward = 20 * (b + 1) + 5,
                goldMutiple = new() { 1f, 2f, 5f }, cashMutiple = new() { 1.5f, 3f },
            });
            c.MG_Dice_JackpotConfigs.Add(new MG_Dice_JackpotConfig
            {
                noRewardRate = 10, goldRewardRate = 30, cashRewardRate = 60,
                goldPool = new() { 500, 5000 }, cashPool = new() { 5, 25, 100 }, mutiplePool = new() { 1f, 1.5f },
            });
        }
        foreach (MG_Dice_BrickType t in Enum.GetValues<MG_Dice_BrickType>())
            c.MG_Dice_BricksConfigs.Add(new MG_Dice_BrickConfig { brickType = t, minRandomNum = 1, maxRandomNum = 3, weight = 10 });
        c.MG_Scratch_Configs.Add(new MG_Scratch_Config
        {
            RnageCashStart = 0, minScratchTimes = 2, maxScratchTimes = 4, minCash = 30, maxCash = 40,
            RnageSssStart = 0, sssWeight = 10, goldWeight = 90, minGold = 300, maxGold = 400,
        });
        c.MG_Scratch_Configs.Add(new MG_Scratch_Config
        {
            RnageCashStart = 1000, minScratchTimes = 5, maxScratchTimes = 7, minCash = 3, maxCash = 4,
            RnageSssStart = 50, sssWeight = 1, goldWeight = 99, minGold = 500, maxGold = 600,
        });
        foreach (MG_Slots_RewardType t in Enum.GetValues<MG_Slots_RewardType>())
            c.MG_Slots_Configs.Add(new MG_Slots_Config { rewardType = t, weight = 10, maxCanGetValue = 1000 });
        var gold = c.MG_Slots_Configs[(int)MG_Slots_RewardType.Gold];
        gold.rewardPercentRangeMin = 0.5f;
        gold.rewardPercentRangeMax = 2f;
        var diamond = c.MG_Slots_Configs[(int)MG_Slots_RewardType.Diamond];
        diamond.rewardPercentRangeMin = 1f;
        diamond.rewardPercentRangeMax = 3f;
        c.MG_Wheel_Configs.Add(new MG_Wheel_Config { rewardType = MG_Wheel_RewardType.Gold, rewardNum = 500, weight = 10 });
        c.MG_Wheel_Configs.Add(new MG_Wheel_Config { rewardType = MG_Wheel_RewardType.Gold, rewardNum = 1000, weight = 10 });
        return c;
    }
}
