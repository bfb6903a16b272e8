using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>The tutorial hint's pictures: a white cartoon glove pointing up (its fingertip at the top middle), and a tap ring.</summary>
public static class HintArt
{
    public const int SIZE = 128;

    private static readonly Lazy<Sprite> HandSprite = new(() => Sprite.Create(PaintHand(), "HintHand"));
    private static readonly Lazy<Sprite> RingSprite = new(() => Sprite.Create(PaintRing(), "HintRing"));

    /// <summary>The pointing hand, 128 × 128, pivot in the middle; the fingertip is at about (0.42, 0.06) of the picture.</summary>
    public static Sprite Hand => HandSprite.Value;

    /// <summary>A soft white ring to pulse under the fingertip, 128 × 128.</summary>
    public static Sprite TapRing => RingSprite.Value;

    private static Texture PaintHand()
    {
        var glove = Paint.Radial(new System.Numerics.Vector2(48, 56), 90, Color.White, Color.FromHex("#E4E8F5"));
        var crease = Color.FromHex("#C9CFE3");
        var s = new Sticker(SIZE, 4.5f);
        // Cuff, palm with the three folded fingers, thumb, then the pointing finger.
        s.RoundRect(40, 104, 52, 20, 8, Palette.Sky);
        s.RoundRect(34, 58, 64, 52, 22, glove);
        s.Circle(70, 62, 13, glove);
        s.Circle(86, 66, 12, glove);
        s.Ellipse(34, 80, 11, 18, glove, rotationDegrees: -25f);
        s.RoundRect(42, 6, 24, 68, 12, glove);
        s.Line(58, 62, 74, 62, 2.5f, crease, outlined: false);
        s.Line(62, 76, 90, 76, 2.5f, crease, outlined: false);
        s.Line(48, 20, 48, 40, 3f, Color.White, outlined: false);
        return s.ToTexture("HintHand");
    }

    private static Texture PaintRing()
    {
        var painter = new TexturePainter(SIZE, SIZE);
        painter.FillRing(painter.Center, 40, 56, Color.White with { A = 0.35f });
        painter.FillRing(painter.Center, 44, 52, Color.White with { A = 0.9f });
        return painter.ToTexture("HintRing");
    }
}
