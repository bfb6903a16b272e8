/*
 * Builds the icon from filled circles painted back to front, so the order of the calls decides
 * what covers what. Positions are offsets from the centre, with y growing downwards.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.GameUi;

namespace Gobble.Art;

/// <summary>The window's icon, painted in code: the round blue eater, mouth open, on a warm disc.</summary>
public static class GameIcon
{
    public const int SIZE = 64;

    public static Texture Paint(int size = SIZE)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        // Measurements are written for a 64-pixel picture: at size 128, s is 2 and the 31-pixel
        // disc becomes 62.
        var s = size / 64f;
        p.FillCircle(c, 31f * s, GameUiPalette.OrangeDeep);
        p.FillCircle(c - new Vector2(0f, 1.5f * s), 28.5f * s,
            Engine.Rendering.Paint.Radial(c - new Vector2(8f * s, 10f * s), 36f * s, GameUiPalette.Gold, GameUiPalette.Orange));
        var body = c + new Vector2(0f, 4f * s);
        // Painted first and 2 pixels lower, so a dark rim shows under the body.
        p.FillCircle(body + new Vector2(0f, 2f * s), 20f * s, Color.FromHex("#2F6FB8"));
        p.FillCircle(body, 20f * s,
            Engine.Rendering.Paint.Radial(body - new Vector2(7f * s, 8f * s), 26f * s, Color.FromHex("#8FD3FF"), Color.FromHex("#3C8EE0")));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = body + new Vector2(side * 7.5f * s, -8f * s);
            p.FillCircle(eye, 5f * s, Color.White);
            p.FillCircle(eye + new Vector2(side * 1f * s, 1f * s), 2.4f * s, GameUiPalette.Ink);
        }
        p.FillCircle(body + new Vector2(0f, 5f * s), 8.5f * s, GameUiPalette.Ink);
        // Ends half a pixel above the mouth's lower edge, so it stays inside.
        p.FillCircle(body + new Vector2(0f, 8.5f * s), 4.5f * s, GameUiPalette.Pink);
        return p.ToTexture("GameIcon");
    }
}
