/*
 * Checks small UI and animation helpers inside a hosted scene: a progress bar, a number label,
 * re-parenting, scrolling a row into view and waiting for a clip to end. The constructor starts
 * the host and keeps its scene, to which the tests attach their objects. Label texts depend on the
 * current culture, so the constructor sets the invariant one and Dispose puts the former back. The
 * animation tests move time themselves by stepping the host.
 */
using System.Globalization;
using System.Numerics;
using Game.UI.Window;
using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;

namespace TavrellCommon.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly TestHost _host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture as it was
    /// before the change.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private Scene _scene = null!;

    public WidgetTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _host = new TestHost(_folder.DataPath, _folder.Clock, seed: 1);
        // The callback must be registered before Start. No frame is stepped afterwards, so the
        // scene has to be there by the time Start returns.
        _host.Runtime.Scenes.Register("Widgets", scene => _scene = scene);
        _host.Start([]);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }

    private (MaskableProgress Bar, RectTransform Filler, Text Label) Bar(bool active = true)
    {
        var canvas = UiBuilder.CreateCanvas(_scene);
        var original = UiBuilder.CreateRect(canvas.Transform, "Original");
        original.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 40f));
        var filler = UiBuilder.CreateRect(original, "Filler");
        // The filler starts at 10 by 10, so a height of 40 after drawing can only have come from
        // the original.
        filler.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var label = UiBuilder.CreateText(original, "Label", "");
        var holder = GameObject.Create<RectTransform>("Bar", canvas.Transform);
        // Deactivated before the component is added, so the bar has not been enabled when
        // DrawProgress is first called.
        if (!active) holder.SetActive(false);
        var bar = holder.AddComponent<MaskableProgress>();
        bar.Original = original;
        bar.Filler = filler;
        bar.Label = label;
        return (bar, filler, label);
    }

    /// <summary>
    /// The width is the share times 400: 0.456 gives 182.4. A share of 1.3 draws 520, past the full
    /// bar, and -0.25 draws -100, while the label stays between 0% and 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.456f, 182.4f, "45.6%")]
    [InlineData(0.5f, 200f, "50%")]
    [InlineData(1f, 400f, "100%")]
    [InlineData(1.3f, 520f, "100%")]
    [InlineData(-0.25f, -100f, "0%")]
    public void The_bar_fills_its_share_of_the_full_width_unclamped_and_labels_the_clamped_percentage(float share, float width, string label)
    {
        var (bar, filler, text) = Bar();

        bar.DrawProgress(share);

        Assert.Equal(new Vector2(width, 40f), filler.Size);
        Assert.Equal(label, text.Value);
    }

    [Fact]
    public void A_bar_drawn_before_it_was_ever_enabled_takes_the_full_size_first()
    {
        var (bar, filler, _) = Bar(active: false);

        bar.DrawProgress(0.25f);

        // A quarter of 400 is 100, so DrawProgress must have fetched the full size by itself.
        Assert.Equal(new Vector2(100f, 40f), filler.Size);
    }

    [Fact]
    public void The_percentage_uses_the_devices_decimal_separator()
    {
        // Replaces the invariant culture before the drawing, which is when the number is turned
        // into text.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var (bar, _, text) = Bar();

        bar.DrawProgress(0.456f);

        Assert.Equal("45,6%", text.Value);
    }

    [Fact]
    public void The_numbered_panel_shows_plain_digits()
    {
        var label = UiBuilder.CreateText(UiBuilder.CreateCanvas(_scene).Transform, "Score", "");
        var panel = label.GameObject.AddComponent<NumberedPanel>();
        panel.ScoreLabel = label;

        panel.Draw(12345);

        // A format with digit grouping would give "12,345" under the invariant culture.
        Assert.Equal("12345", label.Value);
    }

    [Fact]
    public void Re_parenting_with_a_reset_puts_the_object_at_its_new_parents_origin_unrotated_and_unscaled()
    {
        var parent = new GameObject("parent", _scene).Transform;
        // The parent is moved and scaled so that its origin differs from the world's; otherwise a
        // child placed at the world origin would pass as well.
        parent.LocalPosition = new Vector3(5f, 0f, 2f);
        parent.LocalScale = new Vector3(2f);
        var child = new GameObject("child", _scene).Transform;
        // Position, rotation and scale all start away from their defaults, so a reset that misses
        // one of them shows.
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        child.LocalRotation = Rotation.Yaw(40f);
        child.LocalScale = new Vector3(3f);

        child.SetParentWithResetPosition(parent);

        Assert.Same(parent, child.Parent);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.Equal(parent.Position, child.Position);

        child.SetActive(false);
        Assert.False(child.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fitting_a_child_into_view_gives_the_content_position_that_puts_it_at_the_viewports_origin()
    {
        var scroll = UiBuilder.CreateScrollView(UiBuilder.CreateCanvas(_scene).Transform, "List");
        // Moved off zero so that the viewport's own position counts in the result.
        scroll.Viewport.LocalPosition = new Vector3(10f, -20f, 0f);
        var row = UiBuilder.CreateRect(scroll.Content!, "Row");
        row.LocalPosition = new Vector3(0f, -300f, 0f);

        var position = scroll.FitIntoView(row);

        // The layout was brought up to date first: the list's layout has placed the row at the content's top.
        Assert.NotEqual(-300f, row.LocalPosition.Y);
        // The result is the negated sum of the viewport's and the row's local positions. A row
        // laid out at (0, -50) would give (-10, 70).
        Assert.Equal(-new Vector2(10f + row.LocalPosition.X, -20f + row.LocalPosition.Y), position);
    }

    private Animator AnimatorWithClips(float speed = 1f)
    {
        var controller = new AnimatorController("Hero")
            .AddClip(new ProceduralClip("Idle", 1f, (_, _) => { }))
            .AddClip(new ProceduralClip("Jump", 0.5f, (_, _) => { }, loop: false))
            .AddClip(new ProceduralClip("WaveClip", 0.8f, (_, _) => { }));
        controller.AddState("Idle");
        controller.AddState("Jump");
        // The clip's name differs from the state's here, unlike in the other two states, so a
        // search for a clip called "Wave" finds nothing.
        controller.AddState("Wave", "WaveClip");
        var animator = new GameObject("Hero", _scene).AddComponent<Animator>();
        animator.Controller = controller;
        animator.Speed = speed;
        return animator;
    }

    /// <summary>
    /// Jump lasts 0.5 seconds. At speed 1 it is still running at 0.45 and done by 0.55; at speed 2
    /// it takes 0.25, so it is running at 0.2 and done by 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45f, 0.1f)]
    [InlineData(2f, 0.2f, 0.1f)]
    public void Playing_a_clip_to_its_end_completes_after_its_play_time(float speed, float before, float after)
    {
        var animator = AnimatorWithClips(speed);

        var played = animator.PlayAwaitable("Jump");

        // The state is entered within the call, before any frame is stepped.
        Assert.True(animator.CurrentState.IsName("Jump"));
        _host.StepSeconds(before);
        Assert.False(played.IsCompleted);
        _host.StepSeconds(after);
        Assert.True(played.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_state_without_a_clip_of_its_name_is_started_and_the_wait_fails_naming_clip_and_animator()
    {
        var animator = AnimatorWithClips();

        var played = animator.PlayAwaitable("Wave");

        // The state plays even though the wait fails: the error sits in the returned task and is
        // not thrown at the caller.
        Assert.True(animator.CurrentState.IsName("Wave"));
        // The task has failed already, without a step of the host. A task wraps its error in an
        // AggregateException, hence InnerException.
        var error = Assert.IsType<InvalidOperationException>(played.Exception!.InnerException);
        Assert.Equal("Not found clip : Wave in animator : Hero", error.Message);
    }
}
