using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.GameUi;

namespace Gobble.Tests.Ui;

/// <summary>A window's card scaled down to fit a window too small for it, its opening animation still showing.</summary>
public sealed class FitInParentTests
{
    /// <summary>Scales its object every frame while <see cref="writing"/>, as a window's opening pop does.</summary>
    private sealed class Pop : Component
    {
        public float scale = 1f;
        public bool writing = true;

        protected override void Update()
        {
            if (writing) Transform.LocalScale = new Vector3(scale);
        }
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1024, 768, true)]
    public void A_card_fits_its_window_times_the_scale_its_animation_gives_it(int width, int height, bool shrinks)
    {
        RectTransform card = null!;
        using var engine = TestEngine.Start(scene =>
        {
            // As the game's canvases: a wide window is 1920 × 1080 units, too short for a tall card.
            var canvas = UiBuilder.CreateCanvas(scene);
            canvas.GetComponent<CanvasScaler>()!.MatchOrientation = true;
            var window = UiBuilder.CreateRect(canvas.Transform, "Window");
            window.Stretch();
            card = UiBuilder.CreateRect(window, "Card");
            card.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 1740f));
            card.GameObject.AddComponent<FitInParent>();
            card.GameObject.AddComponent<Pop>();
        });
        engine.Runtime.Screen.SetSize(width, height);
        engine.StepFrames(5);
        var pop = card.GameObject.GetComponent<Pop>()!;
        var fit = card.LocalScale.X;
        Assert.Equal(shrinks, fit < 0.999f);

        // The pop's scale used to be overwritten by the fit, so a window opened without its pop.
        foreach (var given in new[] { 0.85f, 0.93f, 1.04f, 1f })
        {
            pop.scale = given;
            engine.StepFrames(1);
            Assert.Equal(given * fit, card.LocalScale.X, 4);
        }

        // Once the animation rests, the scale holds: the fit is not applied again to its own result.
        pop.writing = false;
        engine.StepFrames(5);
        Assert.Equal(fit, card.LocalScale.X, 4);
        var bounds = card.WorldBounds();
        Assert.True(bounds.X >= -0.5f && bounds.Y >= -0.5f && bounds.X + bounds.Width <= width + 0.5f && bounds.Y + bounds.Height <= height + 0.5f, $"the card at {bounds} leaves the {width} × {height} window");
    }
}
