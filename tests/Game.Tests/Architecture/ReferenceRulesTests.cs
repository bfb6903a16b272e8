using System.Reflection;
using Gobble.Engine.Physics;
using Gobble.Engine.Raylib;
using Gobble.Platform;
using NetArchTest.Rules;
using TavrellCommon.SaveSystem;

namespace Gobble.Tests.Architecture;

/// <summary>
/// References point one way (the game on the library and the SDK stand-ins, both on the engine), raylib stays in
/// the window project and Jitter2 in the engine's physics: read from the built assemblies, so a stray reference
/// fails here rather than in a review.
/// </summary>
public sealed class ReferenceRulesTests
{
    private const string RAYLIB = "Raylib-cs";
    private const string JITTER = "Jitter2";

    private static readonly Assembly Engine = typeof(PhysicsWorld).Assembly;
    private static readonly Assembly Window = typeof(WindowHost).Assembly;
    private static readonly Assembly Platform = typeof(PlatformSdks).Assembly;
    private static readonly Assembly Common = typeof(DataContainer).Assembly;
    private static readonly Assembly Game = typeof(GameBootstrap).Assembly;

    /// <summary>Ours and the two libraries whose use is fenced in.</summary>
    private static readonly string[] Fenced = ["Gobble", "Gobble.Engine", "Gobble.Engine.Raylib", "Gobble.Platform", "TavrellCommon", RAYLIB, JITTER];

    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Gobble.Engine", [JITTER] },
        { "Gobble.Engine.Raylib", ["Gobble.Engine", RAYLIB] },
        { "Gobble.Platform", ["Gobble.Engine"] },
        { "TavrellCommon", ["Gobble.Engine"] },
        { "Gobble", ["Gobble.Engine", "Gobble.Engine.Raylib", "Gobble.Platform", "TavrellCommon"] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void Each_assembly_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        var all = new[] { Engine, Window, Platform, Common, Game };
        var references = all.Single(a => a.GetName().Name == assembly).GetReferencedAssemblies().Select(r => r.Name!);

        Assert.Empty(references.Intersect(Fenced).Except(allowed));
    }

    [Fact]
    public void Raylib_is_used_by_the_window_project_alone_and_the_window_project_by_the_games_entry_point_alone()
    {
        foreach (var assembly in new[] { Engine, Platform, Common, Game })
            AssertNone(Types.InAssembly(assembly).ShouldNot().HaveDependencyOn("Raylib_cs"));
        AssertNone(Types.InAssembly(Game).That().DoNotHaveName("Program").ShouldNot().HaveDependencyOn("Gobble.Engine.Raylib"));
        // The rule sees a real use: the entry point opens the window.
        AssertSome(Types.InAssembly(Game).That().HaveName("Program").Should().HaveDependencyOn("Gobble.Engine.Raylib"));
    }

    [Fact]
    public void Only_the_engines_physics_uses_Jitter2()
    {
        AssertNone(Types.InAssembly(Engine).That().DoNotResideInNamespace("Gobble.Engine.Physics").ShouldNot().HaveDependencyOn(JITTER));
        foreach (var assembly in new[] { Window, Platform, Common, Game })
            AssertNone(Types.InAssembly(assembly).ShouldNot().HaveDependencyOn(JITTER));
        AssertSome(Types.InAssembly(Engine).That().HaveName(nameof(PhysicsWorld)).Should().HaveDependencyOn(JITTER));
    }

    private static void AssertNone(ConditionList rule)
    {
        var result = rule.GetResult();
        Assert.True(result.IsSuccessful, "breaking the rule: " + string.Join(", ", result.FailingTypeNames ?? []));
    }

    private static void AssertSome(ConditionList rule) => Assert.True(rule.GetResult().IsSuccessful);
}
