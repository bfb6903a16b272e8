/*
 * Checks the art the game builds in code: food and prop meshes, icons, level themes and colour
 * grading, then characters with their animator and ragdoll. The model and theme tests call static
 * builders and measure what comes back. The character tests register a scene on a TestHost, fill
 * local variables from its build callback and step frames before measuring. Several tests capture
 * the log, since problems such as an unknown theme are reported there and not thrown.
 */
using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;

namespace Gobble.Tests.Content;

public sealed class ContentTests
{
    /// <summary>
    /// Built from the enum, so a newly added food kind is tested without touching this class and
    /// fails until it has a mesh and an icon.
    /// </summary>
    public static TheoryData<FoodKind> FoodKinds() => new(Enum.GetValues<FoodKind>());

    [Theory]
    [MemberData(nameof(FoodKinds))]
    public void Every_food_kind_has_a_coloured_mesh_standing_on_the_ground_and_an_icon(FoodKind kind)
    {
        var mesh = FoodModels.Mesh(kind);
        Assert.InRange(mesh.TriangleCount, 50, 4000);
        Assert.NotNull(mesh.Colors);
        Assert.InRange(mesh.Bounds.Min.Y, -0.02f, 0.02f);
        Assert.InRange(FoodModels.Radius(kind), 0.15f, 0.45f);
        // A second call must return the same object. The showcase test below relies on this when
        // it finds renderers by comparing mesh references.
        Assert.Same(mesh, FoodModels.Mesh(kind));

        var icon = FoodIcons.Icon(kind);
        // X and Y are compared with themselves, so only the size is checked. The icon may sit
        // anywhere in its texture, which is why the pixel reads below are offset by x0 and y0.
        Assert.Equal(new RectangleF(icon.Rect.X, icon.Rect.Y, FoodIcons.SIZE, FoodIcons.SIZE), icon.Rect);
        var texture = icon.Texture;
        int x0 = (int)icon.Rect.X, y0 = (int)icon.Rect.Y;
        Assert.Equal(0f, texture.GetPixel(x0, y0).A);
        var covered = 0;
        // Samples every fourth pixel both ways. The limits below count on 1024 samples, 32 by 32,
        // which means a SIZE of 128; they work out at 204 and 921 and must change along with SIZE.
        for (var y = 0; y < FoodIcons.SIZE; y += 4)
        {
            for (var x = 0; x < FoodIcons.SIZE; x += 4)
            {
                if (texture.GetPixel(x0 + x, y0 + y).A > 0.9f) covered++;
            }
        }
        // Between a fifth and nine tenths of the picture is the food.
        Assert.InRange(covered, 1024 / 5, 1024 * 9 / 10);
    }

    [Fact]
    public void Food_kinds_differ_in_shape_and_in_colour()
    {
        var kinds = FoodModels.All;
        Assert.True(kinds.Count >= 8);
        // The vertex count stands for the shape, so two kinds that look different but share a
        // count would fail here.
        Assert.Equal(kinds.Count, kinds.Select(k => FoodModels.Mesh(k).VertexCount).Distinct().Count());
        Assert.Equal(kinds.Count, kinds.Select(FoodModels.MainColor).Distinct().Count());
        Assert.Equal(kinds.Count, FoodIcons.All().Distinct().Count());
    }

    /// <summary>
    /// Case, hyphens and spaces do not matter, but the name must be complete: "pizza" is not
    /// PizzaSlice. Digits are refused, although Enum.TryParse alone would read "3" as a value. On
    /// failure the out value is the enum's default, so callers must look at the returned bool
    /// before using it.
    /// </summary>
    [Theory]
    [InlineData("ice-cream", true, FoodKind.IceCream)]
    [InlineData("Pizza Slice", true, FoodKind.PizzaSlice)]
    [InlineData("DOUGHNUT", true, FoodKind.Doughnut)]
    [InlineData("3", false, default(FoodKind))]
    [InlineData("", false, default(FoodKind))]
    [InlineData("pizza", false, default(FoodKind))]
    public void Food_names_are_read_as_level_files_write_them(string name, bool known, FoodKind expected)
    {
        Assert.Equal(known, FoodModels.TryParse(name, out var kind));
        Assert.Equal(expected, kind);
    }

    [Fact]
    public void Prop_names_are_read_as_level_files_write_them()
    {
        Assert.True(PropModels.TryParse("cash-register", out var register));
        Assert.Equal(PropKind.CashRegister, register);
        Assert.True(PropModels.TryParse("Cone", out var cone));
        Assert.Equal(PropKind.Cone, cone);
        Assert.False(PropModels.TryParse("sofa", out _));
    }

    [Theory]
    [InlineData(PropKind.Crate, true)]
    [InlineData(PropKind.Cone, true)]
    [InlineData(PropKind.Barrel, true)]
    [InlineData(PropKind.CashRegister, true)]
    [InlineData(PropKind.Table, false)]
    [InlineData(PropKind.Wall, false)]
    [InlineData(PropKind.Fence, false)]
    public void Props_have_a_positive_collider_that_holds_their_model(PropKind kind, bool pushable)
    {
        var info = PropModels.Info(kind);
        Assert.Equal(pushable, info.Pushable);
        Assert.True(info.Size.X > 0f && info.Size.Y > 0f && info.Size.Z > 0f && info.Mass > 0f);

        var bounds = PropModels.Mesh(kind).Bounds;
        Assert.InRange(bounds.Min.Y, -0.01f, 0.01f);
        // The model fills its box: within a few centimetres of each face.
        var slack = new Vector3(0.05f);
        // Only the excess is measured: axes where the model is smaller than the box are clamped to
        // zero, and what remains may not reach 0.05 in total length.
        Assert.True(Vector3.Max(bounds.Size - info.Size, Vector3.Zero).Length() < 0.05f, $"{kind} model {bounds.Size} sticks out of {info.Size}");
        // The opposite check, on each axis. In a box 1.00 wide, a model of 0.97 gives -0.03 + 0.05
        // = 0.02 and passes, while one of 0.94 gives -0.01 and fails.
        Assert.True(Vector3.Min(bounds.Size - info.Size + slack, Vector3.Zero) == Vector3.Zero, $"{kind} model {bounds.Size} is smaller than {info.Size}");
        // Height is left out because models stand on the ground, so their centre is not at zero on
        // Y.
        Assert.True(MathF.Abs(bounds.Center.X) < 0.03f && MathF.Abs(bounds.Center.Z) < 0.03f);
    }

    [Fact]
    public void A_register_fits_on_a_table()
    {
        var table = PropModels.Info(PropKind.Table).Size;
        var register = PropModels.Info(PropKind.CashRegister).Size;
        // Compares the two footprints axis by axis, so it holds for a register turned the same way
        // as the table.
        Assert.True(register.X < table.X && register.Z < table.Z);
        Assert.False(PropModels.Info(PropKind.Table).Pushable);
    }

    [Theory]
    [InlineData("kitchen", "Kitchen")]
    [InlineData("PARK", "Park")]
    [InlineData("Diner", "Diner")]
    [InlineData("night", "Night")]
    public void Themes_are_found_by_name_in_any_case(string name, string expected)
    {
        using var log = Log.Capture();
        var theme = LevelLook.Theme(name);
        Assert.Equal(expected, theme.Name);
        // The sky is one shared object per theme, whatever case the name was written in.
        Assert.Same(LevelLook.Sky(theme), LevelLook.Sky(LevelLook.Theme(expected)));
        // An unknown name also yields a theme, the first one, so the empty log confirms that the
        // name was really found.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Night_grades_the_picture_cooler_and_the_kitchen_warmer()
    {
        // All channels are equal, so any difference between blue and red after the lookup comes
        // from the theme's table.
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var night = ColorGrading.Lookup(LevelLook.Lut(LevelLook.Theme("night")), LevelLook.LUT_COLORS, grey);
        var kitchen = ColorGrading.Lookup(LevelLook.Lut(LevelLook.Theme("kitchen")), LevelLook.LUT_COLORS, grey);
        Assert.True(night.B > night.R, $"night {night}");
        Assert.True(kitchen.R > kitchen.B, $"kitchen {kitchen}");
        // Saturation spreads the channels of a colour apart, and leaves grey grey.
        var red = LevelLook.Grade(new Color(0.8f, 0.4f, 0.4f), 1.2f, 0f);
        Assert.True(red.R > 0.8f && red.G < 0.4f);
        var graded = LevelLook.Grade(grey, 1.2f, 0f);
        Assert.All(new[] { graded.R, graded.G, graded.B }, v => Assert.Equal(0.5f, v, 4));
    }

    [Fact]
    public void An_unknown_theme_logs_an_error_and_gets_the_first()
    {
        using var log = Log.Capture();
        // The fallback is the first entry, so reordering the list changes what a level with a
        // misspelt theme looks like.
        Assert.Same(LevelLook.Themes[0], LevelLook.Theme("moon base"));
        Assert.Contains(log.Errors, e => e.Contains("moon base", StringComparison.Ordinal));
    }

    [Fact]
    public void Full_fatness_makes_the_body_much_wider_and_the_face_follows_it()
    {
        using var host = new TestHost(seed: 3);
        // Filled by the scene's build callback, so both stay null until the host has built the
        // scene.
        CharacterParts? slim = null, fat = null;
        host.Runtime.Scenes.Register("Characters", scene =>
        {
            var root = new GameObject("Root", scene).Transform;
            slim = CharacterModel.BuildPlayer(root);
            fat = CharacterModel.BuildPlayer(root);
            // Blend shape 0 is the fatness and 100 its full weight; the slim character keeps the
            // weight it was built with.
            fat.Body.SetBlendShapeWeight(0, 100f);
        });
        host.Start([]);
        host.StepFrames(2);

        // Baking gives the body as deformed by its current blend shape weight, so the bounds show
        // the fatness.
        var slimBody = slim!.Body.BakeMesh()!.Bounds;
        var fatBody = fat!.Body.BakeMesh()!.Bounds;
        Assert.True(fatBody.Size.X > slimBody.Size.X * 1.5f, $"{fatBody.Size} against {slimBody.Size}");
        Assert.True(fatBody.Size.Z > slimBody.Size.Z * 1.5f);
        // Fatness must grow the body sideways, not upwards: the height may change by no more than
        // -10 to +15 percent.
        Assert.InRange(fatBody.Size.Y, slimBody.Size.Y * 0.9f, slimBody.Size.Y * 1.15f);
        Assert.True(fat.FatRadius > slim.Radius * 1.5f);

        // The mouth rides forward on the swollen face: no deeper in it than on the slim one.
        Assert.True(fat.Mouth.LocalPosition.Z > slim.Mouth.LocalPosition.Z);
        // The distance from the mouth to the nearest body vertex. It has no sign, so a mouth
        // floating off in front of the face fails the check just as one sunk too deep does.
        static float Depth(CharacterParts c) => c.Body.BakeMesh()!.Vertices.Min(v => Vector3.Distance(v, c.Mouth.LocalPosition));
        Assert.InRange(Depth(fat), 0f, Depth(slim) + 0.015f);
    }

    [Fact]
    public void The_character_animator_plays_its_clips_on_their_parameters()
    {
        using var host = new TestHost(seed: 3);
        using var log = Log.Capture();
        CharacterParts? parts = null;
        host.Runtime.Scenes.Register("Character", scene => parts = CharacterModel.BuildCustomer(new GameObject("Root", scene).Transform, 2));
        host.Start([]);
        host.StepFrames(2);
        var animator = parts!.Animator;
        Assert.Equal("Idle", animator.CurrentState.Name);

        animator.SetBool("Run", true);
        // Leaves time for the transition to finish before the state is read.
        host.StepSeconds(0.3f);
        Assert.Equal("Run", animator.CurrentState.Name);
        var legAtRun = parts.Rig.UpperLegL.LocalRotation;
        host.StepSeconds(0.13f);
        // The state's name alone would not show that the clip moves anything. The leg must have
        // turned 0.13 s later, so that interval must not be a whole cycle of the run.
        Assert.NotEqual(legAtRun, parts.Rig.UpperLegL.LocalRotation);

        animator.SetTrigger("Grab");
        host.StepSeconds(0.1f);
        // Run is still set, so the grab may be played by either the standing or the running state.
        Assert.Contains(animator.CurrentState.Name, new[] { "Grab", "RunGrab" });

        animator.SetBool("Run", false);
        animator.SetTrigger("Win");
        host.StepSeconds(0.3f);
        Assert.Equal("Win", animator.CurrentState.Name);
        // Triggered straight from Win, so Lose must be reachable without going back to Idle first.
        animator.SetTrigger("Lose");
        host.StepSeconds(0.3f);
        Assert.Equal("Lose", animator.CurrentState.Name);
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_ragdoll_takes_the_character_over_and_lets_it_collapse()
    {
        using var log = Log.Capture();
        using var host = new TestHost(seed: 3);
        CharacterParts? parts = null;
        Puppet? puppet = null;
        host.Runtime.Scenes.Register("Ragdoll", scene =>
        {
            var ground = new GameObject("Ground", scene);
            // The box is 1 high and centred at -0.5, which puts its top at y = 0, where the
            // character stands.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            parts = CharacterModel.BuildPlayer(new GameObject("Root", scene).Transform);
            var controller = parts.Root.GameObject.AddComponent<CharacterController>();
            controller.Height = parts.Height;
            controller.Radius = parts.Radius;
            // The centre is raised by half the height so that the controller's foot is at the
            // root's origin, on the ground.
            controller.Center = new Vector3(0f, parts.Height / 2f, 0f);
            puppet = parts.Root.GameObject.AddComponent<Puppet>();
            puppet.AssignRig(parts.Rig);
            puppet.Mode = PuppetMode.Active;
        });
        host.Start([]);
        host.StepSeconds(1f);
        var standing = parts!.Rig.Head.Position.Y;
        // After a second of active physics the head must still be up, which shows that the puppet
        // holds the body and does not let it sag.
        Assert.InRange(standing, parts.Height * 0.45f, parts.Height);

        puppet!.State = PuppetState.Dead;
        host.StepSeconds(2.5f);
        var head = parts.Rig.Head.Position.Y;
        // The head must drop by at least 0.25 but stay at or above y = 0: collapsed, yet not
        // fallen through the floor.
        Assert.InRange(head, 0f, standing - 0.25f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_art_showcase_runs_headless()
    {
        using var log = Log.Capture();
        using var host = new TestHost(seed: 7);
        Assert.True(DevScenes.TryGet(ArtShowcaseScene.NAME, out var build));
        host.Runtime.Scenes.Register(ArtShowcaseScene.NAME, build);
        host.Start([]);
        host.StepFrames(90);

        var graphics = host.Runtime.Graphics;
        Assert.NotNull(graphics.MainCamera);
        Assert.IsType<SkyMaterial>(graphics.RenderSettings.Skybox);
        // The showcase holds exactly three skinned characters: slim, 45 percent and fully fat. The
        // weights are sorted, so the order of the renderers does not matter.
        Assert.Equal([0f, 45f, 100f], graphics.SkinnedMeshRenderers.Select(b => b.GetBlendShapeWeight(0)).Order());
        // Meshes are matched by reference, which works only while the model classes hand out the
        // same mesh for a kind on every call.
        foreach (var kind in FoodModels.All) Assert.Contains(graphics.MeshRenderers, r => r.Mesh == FoodModels.Mesh(kind));
        foreach (var kind in PropModels.All) Assert.Contains(graphics.MeshRenderers, r => r.Mesh == PropModels.Mesh(kind));
        Assert.All(graphics.ParticleSystems, p => Assert.True(p.IsPlaying));
        Assert.Empty(log.Errors);
    }
}
