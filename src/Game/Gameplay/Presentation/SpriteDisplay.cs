using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

/// <summary>
/// Shows a sprite in the world on a flat quad of its object (the quad's mesh renderer, with a material of its own
/// whose texture window is the sprite's region).
/// </summary>
public sealed class SpriteDisplay : Component
{
    public MeshRenderer quad = null!;

    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            Show();
        }
    }

    protected override void Awake()
    {
        // Each display changes its own texture window, so the quad gets a material of its own.
        if (quad.SharedMaterial != null) quad.SharedMaterial = quad.SharedMaterial.Clone(quad.SharedMaterial.Name + " (display)");
        Show();
    }

    private void Show()
    {
        if (quad == null) return;
        var material = quad.SharedMaterial;
        quad.Enabled = sprite != null;
        if (sprite == null || material == null) return;
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        material.MainTexture = texture;
        material.TextureScale = new Vector2(rect.Width / texture.Width, rect.Height / texture.Height);
        material.TextureOffset = new Vector2(rect.X / texture.Width, rect.Y / texture.Height);
    }
}
