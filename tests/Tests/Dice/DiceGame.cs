using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Dice;

/// <summary>
/// The game on the dice board (see <see cref="GameFixture"/>). Helpers set up a board, roll with a scripted step draw
/// and wait for the move to settle.
/// </summary>
public sealed class DiceGame : GameFixture
{
    /// <summary>Weights and caps used by the board tests, so that they do not depend on the shipped tuning.</summary>
    public static readonly (MG_Dice_BrickType Type, int Weight, int Cap)[] TestBricks =
    {
        (MG_Dice_BrickType.Cash, 40, 500),
        (MG_Dice_BrickType.Gold, 10, 0),
        (MG_Dice_BrickType.Slots, 30, 0),
        (MG_Dice_BrickType.Scratch, 5, 0),
        (MG_Dice_BrickType.Amazon, 7, 3),
        (MG_Dice_BrickType.Empty, 20, 0),
    };

    private DiceGame(TestHost host) : base(host) { }

    public MG_GamePanel_Dice Board =>
        (MG_GamePanel_Dice)UI.LoadedPanel_Dic[(int)MG_GamePanelType.DicePanel]!;

    /// <param name="beforeBoot">Runs on the open store before the scene is built (values the board reads when it is created).</param>
    /// <param name="quietPrompts">Marks the phone-task prompts as shown, so that empty landings open nothing.</param>
    public static DiceGame Start(Action? beforeBoot = null, int seed = 1, DateTime? clock = null, bool quietPrompts = true,
        IEnumerable<KeyValuePair<string, string>>? settings = null, string? dataDir = null, int height = 1920, float frameTime = 1f / 60f) =>
        new(StartAtHub(beforeBoot, seed, clock, quietPrompts, settings, dataDir, height: height, frameTime: frameTime));

    /// <summary>Replaces the board's brick tuning by <see cref="TestBricks"/>.</summary>
    public void UseTestBricks()
    {
        var map = new Dictionary<int, MG_Dice_BrickConfig>();
        foreach (var (type, weight, cap) in TestBricks)
            map[(int)type] = new MG_Dice_BrickConfig { brickType = type, minRandomNum = 1, maxRandomNum = 2, weight = weight, maxCanGetValue = cap };
        Board.dic_DiceConfig = map;
    }

    public int WeightOf(MG_Dice_BrickType type) => Board.dic_DiceConfig[(int)type].weight;

    /// <summary>Lays out a board: the given types from brick 1 on (a string of type digits), the rest empty.</summary>
    public void SetBoard(string fromBrick1, int tokenAt = 0)
    {
        var bricks = new int[26];
        for (int i = 0; i < 26; i++) bricks[i] = (int)MG_Dice_BrickType.Empty;
        for (int i = 0; i < fromBrick1.Length && i + 1 < 26; i++) bricks[i + 1] = fromBrick1[i] - '0';
        SetBoard(bricks, tokenAt);
    }

    /// <summary>Lays out a board with the given type at every index listed, the rest empty.</summary>
    public void SetBoard(int[] bricks, int tokenAt)
    {
        MG_SaveManager.DiceCurrentStep = tokenAt;
        MG_SaveManager.DiceRewardEveryBrick = bricks;
        Board.brick_reward = (int[])bricks.Clone();
        Board.SetBrickSprite();
        Board.StartRoutine(Board.OnEnter());
        Host.Frames(1);
    }

    /// <summary>Presses roll with the step draw scripted (the type draw, then the pick among its bricks), then waits
    /// until the token has landed and the board takes rolls again.</summary>
    public void Roll(params double[] stepDraw)
    {
        var previous = Rng.Source;
        Rng.Source = new ScriptedRandom(stepDraw, previous);
        try { Board.OnRollButtonClick(); }
        finally { Rng.Source = previous; }
        Settle();
    }

    /// <summary>Opens a pop as the game does and waits until it has entered.</summary>
    public void Open(MG_PopPanelType type)
    {
        UI.ShowPopPanelAsync(type);
        QueueIdle();
    }

    public List<string> Errors() => Host.LogLines(LogLevel.Error);
}

/// <summary>
/// A random source that answers integer draws from a list (0 when the list runs out) and records the bounds asked,
/// for walking every outcome of a draw.
/// </summary>
public sealed class ProbeRandom : IRandomSource
{
    private readonly Queue<int> answers;

    public ProbeRandom(params int[] answers) { this.answers = new Queue<int>(answers); }

    public List<(int Min, int Max)> Asked { get; } = new();

    public int Range(int min, int max)
    {
        Asked.Add((min, max));
        int v = answers.Count > 0 ? answers.Dequeue() : min;
        if (max <= min) return min;
        if (v < min || v >= max) throw new InvalidOperationException($"probe answer {v} is outside [{min}, {max})");
        return v;
    }

    public float Range(float min, float max) => throw new InvalidOperationException("the step draw makes no float draws");

    public float Value => Range(0f, 1f);
}

public static class StepDraw
{
    /// <summary>
    /// The exact chance of every step a roll can take from the board's current state, found by walking every
    /// answer of the type draw and of the pick among that type's bricks.
    /// </summary>
    public static Dictionary<int, double> Distribution(MG_GamePanel_Dice board)
    {
        var previous = Rng.Source;
        var result = new Dictionary<int, double>();
        try
        {
            var first = new ProbeRandom(0, 0);
            Rng.Source = first;
            board.RandomStep();
            int total = first.Asked[0].Max;
            if (total <= 0) return result;
            for (int r = 0; r < total; r++)
            {
                var probe = new ProbeRandom(r, 0);
                Rng.Source = probe;
                board.RandomStep();
                if (probe.Asked.Count < 2) continue;
                int count = probe.Asked[1].Max;
                for (int k = 0; k < count; k++)
                {
                    Rng.Source = new ProbeRandom(r, k);
                    int step = board.RandomStep();
                    result[step] = result.GetValueOrDefault(step) + 1.0 / total / count;
                }
            }
            return result;
        }
        finally { Rng.Source = previous; }
    }
}
