/*
 * Builds a fixed 3D test picture out of generated meshes, textures and materials, with no model or
 * image file named. Register hands Build to DevScenes; Build sets the global look, then the camera
 * and sun, then one group of objects after another, and ends with the HUD from UiShowcaseScene,
 * which needs the camera made earlier. Positions come from constants and sines, not from random
 * numbers, so the layout is the same on each run. Meshes and materials are shared between objects
 * wherever possible, and what differs (colour, blend weight, scale) sits on the renderer or the
 * transform.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble;

/// <summary>
/// The "Showcase" development scene: the engine's drawing in one picture — lit primitives, a textured crate, a
/// blend-shaped body at two weights, instanced food fading into the fog, flat shadows, a gradient sky, colour
/// grading and a looping particle burst. <c>dotnet run --project src/Game -- --scene Showcase</c>.
/// </summary>
public static class ShowcaseScene
{
    public const string NAME = "Showcase";

    /// <summary>
    /// Only passes Build on as a delegate; nothing is created until that delegate is called with a
    /// scene.
    /// </summary>
    public static void Register() => DevScenes.Add(NAME, "the engine's drawing: lit meshes, blend shapes, fog, sky, particles", Build);

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var graphics = runtime.Graphics;
        ApplyLook(graphics);

        var camera = new GameObject("Camera", scene);
        camera.Transform.Position = new Vector3(0f, 7.2f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 4.5f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 120f;

        var sun = new GameObject("Sun", scene);
        sun.Transform.Rotation = Rotation.Euler(55f, -50f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        BuildGround(scene);
        BuildPrimitives(scene);
        BuildBodies(scene);
        BuildFood(scene);
        BuildTrees(scene);
        BuildBurst(scene);
        // Both points repeat positions from BuildBodies and must move with them. The first is the
        // full body's own position, for the preview camera. The second hangs over the thin body:
        // its centre is at 0.9 and its capsule is 1.8 high, so the top is at 1.8 and the mark
        // floats 0.45 above it.
        UiShowcaseScene.BuildHud(scene, cam, new Vector3(0.75f, 0.9f, 0.2f), new Vector3(-0.65f, 2.25f, 0.2f));
    }

    private static void ApplyLook(Graphics graphics)
    {
        // These settings go to the runtime's graphics, not to the scene object, so they reach
        // whatever is drawn with the same globals.
        var globals = graphics.Globals;
        globals.SetColor(ShaderNames.SHADOW_COLOR, new Color(0.1f, 0.14f, 0.3f, 0.7f));
        globals.SetColor(ShaderNames.SELF_SHADOW_COLOR, new Color(0.42f, 0.46f, 0.7f));
        // The same colour as the sky's horizon and bottom below. Keep the three equal, or distant
        // trees and berries will fade to a tone that stands out against the sky.
        globals.SetColor(ShaderNames.FOG_COLOR, Color.FromHex("#CFE6F7"));
        globals.SetFloat(ShaderNames.FOG_START, 12f);
        globals.SetFloat(ShaderNames.FOG_LENGTH, 26f);
        globals.EnableKeyword(ShaderNames.FOG_KEYWORD);
        // A light warm grade: a touch more red, a little less blue, slightly more contrast.
        const int lutColors = 16;
        globals.SetTexture(ShaderNames.COLOR_GRADE_LUT, ColorGrading.CreateLut(lutColors, c =>
        {
            // Stretches values away from the middle: 0.5 stays 0.5, while 1 becomes 1.04 and 0
            // becomes -0.04, which the clamp brings back into range. A mid red of 0.5 is first
            // raised to 0.53 and ends near 0.532; a mid blue is lowered to 0.475 and ends at
            // 0.473.
            static float Contrast(float v) => MathUtil.Clamp01((v - 0.5f) * 1.08f + 0.5f);
            return new Color(Contrast(c.R * 1.04f + 0.01f), Contrast(c.G), Contrast(c.B * 0.95f));
        }));
        globals.SetInt(ShaderNames.CUSTOM_LUT, 1);
        // Has to be the size the table was built with, which is why both take lutColors.
        globals.SetInt(ShaderNames.LUT_COLORS, lutColors);
        graphics.RenderSettings.Skybox = new SkyMaterial
        {
            Name = "ShowcaseSky",
            TopColor = Color.FromHex("#4C9BE8"),
            HorizonColor = Color.FromHex("#CFE6F7"),
            BottomColor = Color.FromHex("#CFE6F7"),
            Exponent = 8f,
        };
    }

    private static void BuildGround(Scene scene)
    {
        var ground = new GameObject("Ground", scene);
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane(18f, 60f, 1, 1, "Ground");
        ground.Transform.Position = new Vector3(0f, 0f, 20f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White, "Ground")
        {
            MainTexture = ProceduralTextures.Checker(64, 2, Color.FromHex("#8ED17A"), Color.FromHex("#7BC46A"), "GroundChecker"),
            TextureScale = new Vector2(9f, 30f),
            Specular = 0f,
        };
    }

    private static void BuildPrimitives(Scene scene)
    {
        var crate = CrateTexture();
        var shadow = ShadowMaterial();
        // Position is the spot on the ground and Lift the height of the mesh's centre above it,
        // mostly half the mesh's height: the 1.1 crate is lifted 0.55 and the 1.3 cylinder 0.65.
        // They are kept apart because the shadow is laid at Position without the lift.
        var items = new (string Name, Mesh Mesh, Material Material, Vector3 Position, float Lift)[]
        {
            ("Sphere", Mesh.Sphere(0.6f), Shiny("#EF5350"), new Vector3(-2.2f, 0f, -2.6f), 0.6f),
            ("Crate", Mesh.Box(1.1f), new Material(Color.White, "Crate") { MainTexture = crate, Specular = 0.1f }, new Vector3(0f, 0f, -2.8f), 0.55f),
            ("Cylinder", Mesh.Cylinder(0.45f, 1.3f), Shiny("#42A5F5"), new Vector3(2.2f, 0f, -2.6f), 0.65f),
            ("Cone", Mesh.Cone(0.55f, 1.3f), Shiny("#FFA726"), new Vector3(-2.3f, 0f, 0.2f), 0.65f),
            ("Torus", Mesh.Torus(0.5f, 0.2f), Shiny("#EC407A"), new Vector3(2.3f, 0f, 0.2f), 0.2f),
            ("Capsule", Mesh.Capsule(0.4f, 1.6f), Shiny("#FFEE58"), new Vector3(-2.1f, 0f, 2.8f), 0.8f),
        };
        foreach (var (name, mesh, material, position, lift) in items)
        {
            var go = new GameObject(name, scene);
            go.Transform.Position = position + new Vector3(0f, lift, 0f);
            // The torus is tipped to show its hole and the crate turned to show two sides. The
            // test is on the name, so renaming an entry above loses its rotation.
            go.Transform.Rotation = Rotation.Euler(name == "Torus" ? 20f : 0f, name == "Crate" ? 25f : 0f, 0f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            AddShadow(scene, shadow, position, 1.5f);
        }
    }

    /// <summary>The same blend-shaped body twice: thin (weight 0) and full (weight 100).</summary>
    private static void BuildBodies(Scene scene)
    {
        var body = FatBodyMesh();
        var material = Shiny("#AB47BC");
        var shadow = ShadowMaterial();
        foreach (var (x, weight) in new[] { (-0.65f, 0f), (0.75f, 100f) })
        {
            var go = new GameObject(weight == 0f ? "Thin" : "Full", scene);
            go.Transform.Position = new Vector3(x, 0.9f, 0.2f);
            var renderer = go.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = body;
            renderer.SharedMaterial = material;
            // Mesh and material are shared by both bodies; the weight is set on the renderer,
            // which is what lets one be thin and the other full. The 0 is the index of the shape
            // that FatBodyMesh adds.
            renderer.SetBlendShapeWeight(0, weight);
            AddEyes(go.Transform);
            AddShadow(scene, shadow, new Vector3(x, 0f, 0.2f), weight == 0f ? 1.2f : 1.9f);
        }
    }

    /// <summary>
    /// Created once and used by all eyes, and by the pupils too, which are the same ball at a
    /// smaller scale. Changing one of these objects at run time would change each eye that uses it.
    /// </summary>
    private static readonly Mesh EyeBall = Mesh.Sphere(0.5f, 16, 10, "Eye");
    private static readonly Material EyeWhite = new(Color.White, "EyeWhite") { Specular = 0.6f, Shininess = 48f };
    private static readonly Material Pupil = new(Color.FromHex("#222831"), "Pupil") { Specular = 0.8f, Shininess = 64f };

    /// <summary>Two eyes on the head (children of the body, above the part the blend shape moves).</summary>
    private static void AddEyes(Transform body)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new GameObject("Eye", body);
            eye.Transform.LocalPosition = new Vector3(side * 0.13f, 0.64f, -0.3f);
            eye.Transform.LocalScale = new Vector3(0.2f);
            eye.AddComponent<MeshFilter>().SharedMesh = EyeBall;
            eye.AddComponent<MeshRenderer>().SharedMaterial = EyeWhite;
            var pupil = new GameObject("Pupil", eye.Transform);
            // In the eye's own units the ball has radius 0.5 and the pupil, at half scale, 0.25.
            // Its front is thus at 0.38 + 0.25 = 0.63, which is 0.13 proud of the white; moved
            // back by more than that it would vanish inside. Negative z is the side towards the
            // camera.
            pupil.Transform.LocalPosition = new Vector3(0f, 0f, -0.38f);
            pupil.Transform.LocalScale = new Vector3(0.5f);
            pupil.AddComponent<MeshFilter>().SharedMesh = EyeBall;
            pupil.AddComponent<MeshRenderer>().SharedMaterial = Pupil;
        }
    }

    /// <summary>A capsule body whose blend shape 0 swells the belly.</summary>
    public static Mesh FatBodyMesh()
    {
        var body = Mesh.Capsule(0.38f, 1.8f, 32, 10, "Body");
        var fat = new Vector3[body.VertexCount];
        for (var i = 0; i < fat.Length; i++)
        {
            var p = body.Vertices[i];
            var radial = new Vector3(p.X, 0f, p.Z);
            // Wider below the middle than above it, so the head (and the eyes) stay put.
            var spread = p.Y < -0.1f ? 0.55f : 0.38f;
            // A bell curve with its peak of 0.5 at y = -0.1, where both spreads give the same
            // value, so the two halves meet without a step. At y = -0.65 the bulge is still about
            // 0.18, but at the eyes' height of 0.64 only about 0.01.
            var bulge = 0.5f * MathF.Exp(-MathF.Pow((p.Y + 0.1f) / spread, 2f));
            // Vertices on the axis, such as the poles, have no outward direction, and normalising
            // a zero vector would give NaN. They stay where they are.
            fat[i] = p + (radial.LengthSquared() > 1e-8f ? Vector3.Normalize(radial) * bulge : Vector3.Zero);
        }
        // The target keeps the body's triangles and vertex order, because the blend shape pairs
        // vertices by index. Its normals are worked out anew from the swollen form; with the thin
        // body's normals the belly would be lit as if it were flat. Whole positions are handed
        // over, not offsets.
        var target = new Mesh(fat, body.Triangles.ToArray(), uv: body.Uv);
        target.RecalculateNormals(smoothSeams: true);
        body.AddBlendShapeFromTarget("Fat", target.Vertices, target.Normals);
        return body;
    }

    private static void BuildFood(Scene scene)
    {
        var berry = Mesh.Sphere(0.28f, 12, 8, "Berry");
        var material = new Material(Color.White, "Berry") { Specular = 0.5f, Shininess = 40f };
        var colors = new[] { Color.FromHex("#E53935"), Color.FromHex("#FDD835"), Color.FromHex("#43A047"), Color.FromHex("#FB8C00") };
        var index = 0;
        for (var row = 0; row < 14; row++)
        {
            for (var column = -3; column <= 3; column++)
            {
                var go = new GameObject("Berry", scene);
                // Odd rows shift by 0.55, half the column spacing, so berries fall between those
                // of the row before. The height equals the radius, which rests them on the ground.
                // The 14 rows run from z = 7 to 35.6, far enough to show the fog at work.
                go.Transform.Position = new Vector3(column * 1.1f + (row % 2) * 0.55f, 0.28f, 7f + row * 2.2f);
                go.AddComponent<MeshFilter>().SharedMesh = berry;
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = material;
                // The colour goes on the renderer, since the material is shared and would tint all
                // berries. The index runs on across rows: seven berries against four colours means
                // the second row starts with the fourth colour, so no straight stripes form.
                renderer.Color = colors[index++ % colors.Length];
            }
        }
    }

    /// <summary>Two rows of trees fading into the fog: one trunk mesh and one crown mesh, each drawn in one call.</summary>
    private static void BuildTrees(Scene scene)
    {
        var trunk = Mesh.Cylinder(0.14f, 0.8f, 10, "Trunk");
        var crown = Mesh.Cone(0.75f, 1.8f, 14, "Crown");
        var bark = new Material(Color.FromHex("#8D6E63"), "Bark") { Specular = 0f };
        var leaves = new Material(Color.FromHex("#2E9E5B"), "Leaves") { Specular = 0.15f };
        for (var i = 0; i < 12; i++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The right-hand row stands 1.7 further back, half the spacing of 3.4, so trees
                // never face each other in pairs. The sines below stand in for chance: x stays 4.1
                // to 5.1 from the middle and the scale between 0.65 and 1.15.
                var z = 3f + i * 3.4f + (side > 0 ? 1.7f : 0f);
                var x = side * (4.6f + 0.5f * MathF.Sin(i * 1.7f + side));
                var scale = 0.9f + 0.25f * MathF.Sin(i * 2.3f + side * 0.7f);
                var tree = new GameObject("Tree", scene);
                tree.Transform.Position = new Vector3(x, 0f, z);
                tree.Transform.LocalScale = new Vector3(scale);
                var stem = new GameObject("Trunk", tree.Transform);
                stem.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
                stem.AddComponent<MeshFilter>().SharedMesh = trunk;
                stem.AddComponent<MeshRenderer>().SharedMaterial = bark;
                var top = new GameObject("Crown", tree.Transform);
                // The trunk reaches from 0 to 0.8 and the crown from 0.7 to 2.5, an overlap of 0.1
                // that hides the join. Both hang under the tree, whose origin is on the ground, so
                // scaling it leaves the foot in place.
                top.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
                top.AddComponent<MeshFilter>().SharedMesh = crown;
                top.AddComponent<MeshRenderer>().SharedMaterial = leaves;
            }
        }
    }

    private static void BuildBurst(Scene scene)
    {
        var go = new GameObject("Burst", scene);
        go.Transform.Position = new Vector3(1.4f, 1.2f, 3f);
        var burst = go.AddComponent<ParticleSystem>();
        burst.Loop = true;
        burst.Duration = 2f;
        burst.BurstCount = 70;
        burst.ConeAngle = 50f;
        burst.SpeedMin = 4.5f;
        burst.SpeedMax = 7.5f;
        burst.Drag = 0.9f;
        burst.SizeMin = 0.2f;
        burst.SizeMax = 0.32f;
        burst.EndSizeFactor = 0.6f;
        burst.LifetimeMin = 1.6f;
        // Longer than the Duration of 2, so the last pieces of one burst can still be in the air
        // when the loop starts the next.
        burst.LifetimeMax = 2.2f;
        burst.GravityModifier = 0.35f;
        burst.SpinSpeed = 540f;
        burst.StartColorA = Color.FromHex("#FFD54F");
        burst.StartColorB = Color.FromHex("#FF4081");
        burst.ParticleMesh = Mesh.Box(1f, "Confetti");
        burst.PlayOnAwake = true;
    }

    /// <summary>Planks in a frame with one brace from the top-left to the bottom-right corner (so a mirrored face would show).</summary>
    private static Texture CrateTexture()
    {
        const int size = 128;
        var texture = new Texture(size, size) { Name = "Crate" };
        var frame = Color.FromHex("#8D5524");
        var brace = Color.FromHex("#A86B32");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var plank = (y / 32) % 2 == 0 ? Color.FromHex("#E0A15C") : Color.FromHex("#D39050");
                var grain = 0.94f + 0.06f * MathF.Sin(x * 0.35f + y * 0.05f);
                var c = plank * grain;
                // The order of these three tests is the order of the layers: plank gaps first,
                // then the brace over them, then the frame over everything. The brace covers x - y
                // from -8 to 8, which is 17 pixels across in each row.
                if (y % 32 == 0) c = frame;
                if (MathF.Abs(x - y) < 9f) c = brace;
                if (x < 12 || y < 12 || x >= size - 12 || y >= size - 12) c = frame;
                // Alpha is forced to 1 whatever the multiplication by the grain made of it, so the
                // crate stays opaque.
                texture.SetPixel(x, y, c with { A = 1f });
            }
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>The UI layer of the showcase (texts, images, a radial fill) goes here.</summary>
    private static Material Shiny(string hex) => new(Color.FromHex(hex), hex) { Specular = 0.45f, Shininess = 32f };

    /// <summary>
    /// Each call makes a new material with its own disc texture, so callers fetch it once and pass
    /// it to AddShadow for all their objects.
    /// </summary>
    private static Material ShadowMaterial() => new(Color.White, "BlobShadow")
    {
        Shading = ShadingMode.Shadow,
        MainTexture = ProceduralTextures.SoftDisc(64, 0.3f),
        Transparent = true,
    };

    private static void AddShadow(Scene scene, Material material, Vector3 groundPosition, float size)
    {
        var go = new GameObject("Shadow", scene);
        // Raised by 0.01 because the ground lies at y = 0 too, and two surfaces at one height
        // would flicker through each other. The quad is 1 by 1, so the size below is the shadow's
        // width in world units.
        go.Transform.Position = groundPosition + new Vector3(0f, 0.01f, 0f);
        go.Transform.LocalScale = new Vector3(size, 1f, size);
        go.AddComponent<MeshFilter>().SharedMesh = ShadowQuad;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static readonly Mesh ShadowQuad = Mesh.Plane(1f, 1f, 1, 1, "ShadowQuad");
}
