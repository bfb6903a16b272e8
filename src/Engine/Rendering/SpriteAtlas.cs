/*
 * Builds a lookup from sprite name to sprite over one shared texture, and can produce that texture
 * from separate pictures. Pack sorts the pictures, picks a width, assigns each a place row by row,
 * and only then allocates the texture, since its height is known once the last row closes. Blit
 * copies each picture with its border, and the resulting sprites go through the constructor, which
 * rejects a sprite on another texture or a repeated name. Names compare ordinally, so case
 * matters.
 */
using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>Named sprites that share one texture, looked up by name.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(Texture texture, IEnumerable<Sprite> sprites)
    {
        Texture = texture;
        foreach (var s in sprites)
        {
            if (s.Texture != texture) throw new ArgumentException($"Sprite '{s.Name}' does not lie on the atlas texture.", nameof(sprites));
            if (!_sprites.TryAdd(s.Name, s)) throw new ArgumentException($"Two sprites are named '{s.Name}'.", nameof(sprites));
        }
    }

    public Texture Texture { get; }

    public int SpriteCount => _sprites.Count;

    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>
    /// Packs pictures into one texture (rows of decreasing height), each surrounded by <paramref name="padding"/>
    /// pixels that repeat its edge so smooth sampling never picks up a neighbour.
    /// </summary>
    public static SpriteAtlas Pack(IEnumerable<AtlasEntry> entries, int padding = 2, int maxWidth = 2048)
    {
        var items = entries.ToList();
        if (items.Count == 0) throw new ArgumentException("An atlas needs at least one picture.", nameof(entries));
        // Tallest first keeps the heights within a row close, so little space is lost under
        // shorter pictures. The original index breaks ties and travels along so that places can be
        // filled in input order.
        var order = items.Select((e, i) => (e, i)).OrderByDescending(t => t.e.Picture.Height).ThenBy(t => t.i).ToList();
        // Aims for a roughly square atlas: four 60×60 pictures with padding 2 take 64×64 each,
        // 16384 pixels in all, whose root gives a width of 128 and two rows of two.
        var width = Math.Min(maxWidth, Math.Max(items.Max(e => e.Picture.Width) + padding * 2, NextPowerOfTwo((int)MathF.Sqrt(items.Sum(e => (e.Picture.Width + padding * 2) * (e.Picture.Height + padding * 2))))));
        var places = new (int X, int Y)[items.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (e, i) in order)
        {
            var w = e.Picture.Width + padding * 2;
            var h = e.Picture.Height + padding * 2;
            if (w > maxWidth) throw new ArgumentException($"'{e.Name}' is wider than the atlas may be.", nameof(entries));
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            // Stores the picture's own corner, inside its padding, so the sprite's rectangle
            // leaves the border out.
            places[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        var height = y + rowHeight;
        var texture = new Texture(width, height) { Name = "atlas" };
        var sprites = new List<Sprite>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var e = items[i];
            var (px, py) = places[i];
            Blit(e.Picture, texture, px, py, padding);
            sprites.Add(new Sprite(texture, new RectangleF(px, py, e.Picture.Width, e.Picture.Height), e.Pivot ?? new Vector2(0.5f), e.Border) { Name = e.Name });
        }
        return new SpriteAtlas(texture, sprites);
    }

    private static void Blit(Texture source, Texture target, int px, int py, int padding)
    {
        for (var y = -padding; y < source.Height + padding; y++)
        {
            // Clamping makes border positions read the nearest edge pixel: with padding 2, rows -2
            // and -1 both repeat row 0.
            var sy = Math.Clamp(y, 0, source.Height - 1);
            for (var x = -padding; x < source.Width + padding; x++)
            {
                var sx = Math.Clamp(x, 0, source.Width - 1);
                var si = (sy * source.Width + sx) * 4;
                var ti = ((py + y) * target.Width + px + x) * 4;
                Array.Copy(source.Pixels, si, target.Pixels, ti, 4);
            }
        }
    }

    private static int NextPowerOfTwo(int v)
    {
        // Gives the smallest power of two not below v: 100 becomes 128, 128 stays.
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}

/// <summary>A picture to pack into an atlas under a name, with its nine-slice borders (left, bottom, right, top) and pivot.</summary>
public sealed record AtlasEntry(string Name, Texture Picture, Vector4 Border = default, Vector2? Pivot = null);
