using System.Numerics;

namespace Gobble.Platform.Ads;

/// <summary>A rectangle in window pixels from the top-left corner.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;
}

/// <summary>
/// Where the parts of a full-screen advert and of a banner sit in a window of a given size; the drawing and the
/// pointer handling both read it, so what is drawn is what takes the press.
/// </summary>
public readonly record struct AdLayout(float Width, float Height)
{
    /// <summary>Points of a phone screen are scaled so that 360 points span the window's width.</summary>
    public float Unit => Width / 360f;

    /// <summary>The close button (and, before it, the countdown) in the top-right corner.</summary>
    public AdRect CloseButton
    {
        get
        {
            var size = 34f * Unit;
            return new AdRect(Width - size - 14f * Unit, 14f * Unit, size, size);
        }
    }

    /// <summary>The advertised game's install button.</summary>
    public AdRect CallToAction
    {
        get
        {
            var w = Width * 0.62f;
            var h = 54f * Unit;
            return new AdRect((Width - w) * 0.5f, Height * 0.80f, w, h);
        }
    }

    /// <summary>The art of the advertised game.</summary>
    public AdRect Art => new(Width * 0.1f, Height * 0.2f, Width * 0.8f, Height * 0.4f);

    /// <summary>The playing video's progress bar along the bottom edge.</summary>
    public AdRect ProgressBar => new(0f, Height - 8f * Unit, Width, 8f * Unit);

    public AdRect Banner(AdBanner banner)
    {
        var w = banner.Size.Width <= 0 ? Width : MathF.Min(Width, banner.Size.Width * Unit);
        var h = banner.Size.Height * Unit;
        var y = banner.Position == IronSourceBannerPosition.TOP ? 0f : Height - h;
        return new AdRect((Width - w) * 0.5f, y, w, h);
    }
}
