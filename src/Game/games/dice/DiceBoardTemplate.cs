using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;


/// <summary>
/// Layout of the dice board: a closed track of 26 bricks (8 across, 7 down) around a translucent middle plate with
/// the die, and the roll button with the life counter below, laid out around the centre of the 1080×1920 canvas (y up)
/// and fitted between the hub's bars on any canvas (<see cref="PlayArea"/>); the gift countdown stands in the hub's
/// row of round buttons.
/// </summary>
public static class DiceBoardTemplate
{
    public const float BrickSize = 118;
    public const float Pitch = 124;
    public const float BoardCentreY = 150;
    private const float LeftX = -3.5f * Pitch;
    public const float RollY = -420, LifeY = -566;
    /// <summary>Width of the gift countdown, which stands between the settings chip and the phone button.</summary>
    public const float GiftTextWidth = 450;
    /// <summary>
    /// The played content's bounds around the canvas centre on the 1080×1920 canvas: the top row of bricks with its
    /// shadows, down to the life counter under the roll button, with a little air.
    /// </summary>
    public static readonly RectF PlayBounds = new(-540, LifeY - 46 - 24, 1080, (BoardCentreY + 3 * Pitch + BrickSize / 2 + 24) - (LifeY - 46 - 24));
    private const float TopY = BoardCentreY + 3 * Pitch;

    /// <summary>Grid cell (column 0..7 from the left, row 0..6 from the top) of each track index, start at the bottom right.</summary>
    public static (int Col, int Row) Cell(int index)
    {
        if (index == 0) return (7, 6);
        if (index <= 7) return (7 - index, 6);          // along the bottom, leftwards
        if (index <= 12) return (0, 6 - (index - 7));   // up the left side
        if (index <= 20) return (index - 13, 0);        // along the top, rightwards
        return (7, index - 20);                         // down the right side
    }

    public static Vector2 BrickCentre(int index)
    {
        var (c, r) = Cell(index);
        return new Vector2(LeftX + c * Pitch, TopY - r * Pitch);
    }

    [Template("MG_Prefabs/MG_GamePanels/MG_GamePanel_Dice")]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_GamePanel_Dice");
        var panel = root.AddComponent<MG_GamePanel_Dice>();

        var bg = Ui.Image(root, "img_Bg", Assets.LoadSprite("MG_GamePanel_BG/MG_GamePanel_BG0"));
        bg.Stretch();
        var bgOld = Ui.Image(root, "img_BgOld", null, Color.Clear);
        bgOld.Stretch();

        // Everything played sits in one node fitted between the hub's bars (scaled down on shorter canvases).
        var play = Ui.Node(root, "PlayArea");
        play.Rect.Place(0.5f, 0.5f, 100, 100);
        var board = Ui.Node(play, "Board");
        board.Rect.Place(0.5f, 0.5f, 100, 100);

        var plate = Ui.Image(board, "img_CenterPlate", Ui.Sprite(MG_GamePanel_Dice.DiceAtlasPath, "MG_Sprite_Dice_CenterPlate"));
        plate.Place(0.5f, 0.5f, 5 * Pitch + 80, 5 * Pitch - 20, 0, BoardCentreY);
        var halo = Ui.Image(board, "img_Halo", Ui.Sprite(MG_GamePanel_Dice.DiceAtlasPath, "MG_Sprite_Dice_Halo"));
        halo.Place(0.5f, 0.5f, 500, 500, 0, BoardCentreY);
        halo.Owner.AddComponent<DicePulse>().Set(0.06f, 0.35f);

        // Soft shadows under the bricks, on their own layer so that no shadow falls over a neighbour.
        var shadowSprite = Ui.Common("brick_shadow");
        for (int i = 0; i < 26; i++)
        {
            var p = BrickCentre(i);
            Ui.Image(board, "img_BrickShadow" + i, shadowSprite, new Color(1, 1, 1, 0.8f)).Place(0.5f, 0.5f, BrickSize + 22, BrickSize + 22, p.X, p.Y - 6);
        }

        var bricks = new Image[26];
        var unvisited = Ui.Sprite(MG_GamePanel_Dice.BrickAtlasPath, "跳板-未踩过");
        for (int i = 0; i < 26; i++)
        {
            var p = BrickCentre(i);
            bricks[i] = Ui.Image(board, "img_Brick" + i, unvisited).Place(0.5f, 0.5f, BrickSize, BrickSize, p.X, p.Y);
        }
        Ui.Image(bricks[0].Owner, "img_Go", Ui.Sprite(MG_GamePanel_Dice.DiceAtlasPath, "MG_Sprite_Dice_Go")).Place(0.5f, 0.5f, 104, 104, 0, 4);
        panel.img_Bricks = bricks;

        // The token: its pivot follows the bricks; the pawn stands a little above the brick's centre.
        var token = Ui.Node(board, "trans_CurrentStep");
        token.Rect.Place(0.5f, 0.5f, BrickSize, BrickSize, bricks[0].Rect.AnchoredPosition.X, bricks[0].Rect.AnchoredPosition.Y);
        Ui.Image(token, "img_TokenShadow", Ui.Common("circle"), new Color(0.1f, 0.02f, 0.2f, 0.35f)).Place(0.5f, 0.5f, 84, 30, 0, -34);
        Ui.Image(token, "img_Token", Ui.Common("dice_token")).Place(0.5f, 0.5f, 108, 108, 0, 26);

        // The die.
        Ui.Image(board, "img_DiceShadow", Ui.Common("circle"), new Color(0.1f, 0.02f, 0.2f, 0.3f)).Place(0.5f, 0.5f, 200, 54, 0, BoardCentreY - 128);
        var die = Ui.Image(board, "img_Dice", Ui.Sprite(MG_GamePanel_Dice.DiceAtlasPath, "MG_Sprites_Dice0"));
        die.Place(0.5f, 0.5f, 250, 250, 0, BoardCentreY);
        var animator = die.Owner.AddComponent<Animator>();
        DiceRollAnimation.Setup(animator, die, panel, BoardCentreY);
        die.Owner.AddComponent<MG_GamePanel_DiceAnimation>();

        // Gift countdown in the free middle of the hub's row of round buttons.
        Ui.Text(root, "text_GiftNum", "Next in 2 Rolls", 62, Color.Hex("#FFE9A0")).Place(0.5f, 1f, GiftTextWidth, 90, 0, PlayArea.RoundButtonRowY);

        // Roll button and dice life.
        var roll = Ui.Button(play, "btn_Roll", Ui.Common("btn_green"), "ROLL", 100);
        roll.Place(0.5f, 0.5f, 500, 168, 0, RollY);
        var life = Ui.Image(play, "img_LifePlate", Ui.Common("plate_dark"), new Color(1, 1, 1, 0.85f)).Place(0.5f, 0.5f, 290, 92, 0, LifeY);
        Ui.Image(life.Owner, "img_LifeIcon", Ui.Sprite(MG_GamePanel_Dice.DiceAtlasPath, "MG_Sprite_Dice_LifeIcon")).Place(0, 0.5f, 76, 76, 52, 0);
        Ui.Text(life.Owner, "text_RollNum", "30/30", 56).Place(0.5f, 0.5f, 180, 80, 28, 0);

        PlayArea.Fit(play.Rect, PlayBounds);
        return root;
    }
}

/// <summary>The die's tumble: a spin with a hop and a swell while the faces flicker, then a rest pose.</summary>
internal static class DiceRollAnimation
{
    public const float RollSeconds = 0.8f;

    public static void Setup(Animator animator, Image die, MG_GamePanel_Dice panel, float restY)
    {
        var rect = die.Rect;
        void Rest(float _)
        {
            rect.Rotation = 0;
            rect.LocalScale = Vector3.One;
            rect.AnchoredPosition = new Vector2(0, restY);
        }
        animator.AddState("Idle", 0.1f, Rest);
        var roll = animator.AddState("Roll", RollSeconds, t =>
        {
            float ease = 1 - (1 - t) * (1 - t) * (1 - t);
            rect.Rotation = -720f * ease;
            float swell = MathF.Sin(MathF.PI * t);
            rect.LocalScale = new Vector3(1 + 0.22f * swell, 1 + 0.22f * swell, 1);
            // Two little bounces: a high one, then a low one.
            float hop = t < 0.65f ? MathF.Sin(MathF.PI * t / 0.65f) * 90f : MathF.Sin(MathF.PI * (t - 0.65f) / 0.35f) * 22f;
            rect.AnchoredPosition = new Vector2(0, restY + hop);
            // Faces flicker faster at the start and slow down toward the end.
            int face = (int)(ease * 15) % 6;
            var s = panel.sp_DiceResults.Length > face ? panel.sp_DiceResults[face] : null;
            if (s != null && t < 1f) die.Sprite = s;
        });
        roll.EndEvent = "RollEnd";
        animator.AddTransition("*", "Roll", MG_GamePanel_Dice.RollStart, true);
        animator.AddTransition("Roll", "Idle", MG_GamePanel_Dice.RollStart, false);
    }
}
