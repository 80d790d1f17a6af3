using System.Runtime.CompilerServices;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Gives each painted object a texture of its own. The art loader shares one raster between every
/// sprite of the same picture (five toes share one glue, two calluses one shape), so painting that
/// raster would paint them all and a second record would be built from the first one's cleared
/// pixels. The first tool that prepares an object copies its texture; later tools on the same object
/// (the sprinkler and the foot grinder on the dead skin, the foam and the sponge on the foam) find
/// the copy and share it, as they must.
/// </summary>
internal static class PaintableTextures
{
    private static readonly ConditionalWeakTable<Texture2D, object> Owned = new();
    private static readonly object Mark = new();

    /// <summary>The texture itself when it is already a painting copy, else a new copy of it.</summary>
    public static Texture2D OwnedCopy(Texture2D texture)
    {
        if (Owned.TryGetValue(texture, out _)) return texture;
        var copy = texture.Clone(texture.Name);
        Owned.Add(copy, Mark);
        return copy;
    }

    public static bool IsPaintingCopy(Texture2D texture) => Owned.TryGetValue(texture, out _);
}
