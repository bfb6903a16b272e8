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
/// pointer handling both read it, so what is drawn is what takes the press. A tall window stacks the headline, the
/// art, the game's card and the install button; a wide one puts the art on the left and the rest in a column on the
/// right, so nothing overlaps and nothing falls off the bottom.
/// </summary>
public readonly record struct AdLayout(float Width, float Height)
{
    /// <summary>Whether the window is wider than it is tall (the two-column arrangement).</summary>
    public bool IsLandscape => Width > Height;

    /// <summary>
    /// Pixels per point of a phone screen: a tall window fits 360 × 640 points, a wide one 640 × 360, whichever side is
    /// shorter for the window deciding.
    /// </summary>
    public float Unit => IsLandscape ? MathF.Min(Width / 640f, Height / 360f) : MathF.Min(Width / 360f, Height / 640f);

    /// <summary>The close button (and, before it, the countdown) in the top-right corner.</summary>
    public AdRect CloseButton
    {
        get
        {
            var size = 34f * Unit;
            return new AdRect(Width - size - 14f * Unit, 14f * Unit, size, size);
        }
    }

    /// <summary>The advertised game's name, large, over the art (tall) or at the top of the right-hand column (wide).</summary>
    public AdRect Headline => IsLandscape
        ? new AdRect(Column.X, MathF.Max(Height * 0.12f, CloseButton.Bottom + 10f * Unit), Column.Width, 44f * Unit)
        : new AdRect(0f, Height * 0.09f, Width, 48f * Unit);

    /// <summary>The art of the advertised game.</summary>
    public AdRect Art
    {
        get
        {
            if (!IsLandscape) return new AdRect(Width * 0.1f, Height * 0.2f, Width * 0.8f, Height * 0.4f);
            var side = MathF.Min(Width * 0.44f, Height * 0.74f);
            return new AdRect(Width * 0.28f - side / 2f, (Height - side) / 2f, side, side);
        }
    }

    /// <summary>The card with the game's icon, name, line and rating.</summary>
    public AdRect Card => IsLandscape
        ? new AdRect(Column.X, Headline.Bottom + 16f * Unit, Column.Width, 96f * Unit)
        : new AdRect(Width * 0.08f, Art.Bottom + 18f * Unit, Width * 0.84f, 96f * Unit);

    /// <summary>The advertised game's install button.</summary>
    public AdRect CallToAction
    {
        get
        {
            var h = 54f * Unit;
            if (IsLandscape)
            {
                var column = Column;
                var w = column.Width * 0.82f;
                return new AdRect(column.X + (column.Width - w) * 0.5f, Card.Bottom + 22f * Unit, w, h);
            }
            var width = Width * 0.62f;
            return new AdRect((Width - width) * 0.5f, Height * 0.80f, width, h);
        }
    }

    /// <summary>The line under the install button (the small print, or a video's status).</summary>
    public AdRect Footer => IsLandscape
        ? new AdRect(Column.X, CallToAction.Bottom + 12f * Unit, Column.Width, 24f * Unit)
        : new AdRect(0f, CallToAction.Bottom + 12f * Unit, Width, 24f * Unit);

    /// <summary>The playing video's progress bar along the bottom edge.</summary>
    public AdRect ProgressBar => new(0f, Height - 8f * Unit, Width, 8f * Unit);

    // The right-hand column of a wide window.
    private AdRect Column => new(Width * 0.56f, 0f, Width * 0.39f, Height);

    public AdRect Banner(AdBanner banner)
    {
        var w = banner.Size.Width <= 0 ? Width : MathF.Min(Width, banner.Size.Width * Unit);
        var h = banner.Size.Height * Unit;
        var y = banner.Position == IronSourceBannerPosition.TOP ? 0f : Height - h;
        return new AdRect((Width - w) * 0.5f, y, w, h);
    }
}
