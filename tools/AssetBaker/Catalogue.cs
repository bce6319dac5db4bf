using AssetBaker.Art;
using AssetBaker.Core;

namespace AssetBaker;

/// <summary>Every atlas the baker writes, by its asset path.</summary>
public static class Catalogue
{
    public static IEnumerable<(string path, Func<IEnumerable<SpriteDef>> sprites)> Atlases()
    {
        yield return (Common.Path, Common.Sprites);
    }
}
