using Gobble.Engine;
using Gobble.Engine.Rendering;

/// <summary>The game's sprite atlases, searched in order for a sprite by name.</summary>
public sealed class SpriteAtlasesContainer : SettingsAsset
{
    private const int PLACEHOLDER_SIZE = 100;

    public SpriteAtlas[] atlases = [];

    /// <summary>The first atlas's sprite of that name; a new blank 100 × 100 placeholder when no atlas has one.</summary>
    public Sprite GetSprite(string name)
    {
        foreach (var atlas in atlases)
        {
            var sprite = atlas?.GetSprite(name);
            if (sprite != null) return sprite;
        }
        var texture = new Texture(PLACEHOLDER_SIZE, PLACEHOLDER_SIZE);
        return new Sprite(texture, new RectangleF(0, 0, PLACEHOLDER_SIZE, PLACEHOLDER_SIZE), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = name };
    }
}
