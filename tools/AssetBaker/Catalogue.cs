/*
 * Pairs each atlas path with the method that supplies its sprites; Baker.Main walks the list to
 * bake, and Compose searches it by path and name.
 */
using AssetBaker.Art;
using AssetBaker.Core;

namespace AssetBaker;

/// <summary>Every atlas the baker writes, by its asset path.</summary>
public static class Catalogue
{
    /// <summary>
    /// Hands out the sprite methods without calling them, so a caller pays only for the atlases it
    /// invokes. Paths must be distinct: Compose takes the first match, and the path also names the
    /// output files, so a repeat would overwrite them.
    /// </summary>
    public static IEnumerable<(string path, Func<IEnumerable<SpriteDef>> sprites)> Atlases()
    {
        yield return (Common.Path, Common.Sprites);
        yield return (Menu.ItemsPath, Menu.Items);
        yield return (Menu.PanelPath, Menu.Panel);
        yield return (Shop.ShopPath, Shop.ShopSprites);
        yield return (Shop.RewardPath, Shop.RewardSprites);
        yield return (Dice.BricksPath, Dice.Bricks);
        yield return (Dice.BoardPath, Dice.Board);
        yield return (Dice.SlotsPath, Dice.SlotsMachine);
        yield return (Slots.Path, Slots.Sprites);
        yield return (Scratch.Path, Scratch.Sprites);
        yield return (Sign.QiandaoPath, Sign.Qiandao);
        yield return (Sign.PanelPath, Sign.Panel);
        yield return (Setting.Path, Setting.Sprites);
        yield return (RandomPop.Path, RandomPop.Sprites);
        yield return (Wheel.Path, Wheel.Sprites);
        yield return (PrizeDraw.MainPath, PrizeDraw.MainSprites);
        yield return (PrizeDraw.PopPath, PrizeDraw.PopSprites);
    }
}
