using AppVersionComparer;
using Autofac;
using Gobble.Engine;
using TavrellCommon.CrossPromo;
using TavrellCommon.CrossPromo.Example;
using TavrellCommon.Geolocation;
using TavrellCommon.RateUs;
using TavrellCommon.RateUs.Example;
using TavrellCommon.SaveSystem;
using TavrellCommon.Shop.Example;

namespace Gobble;

/// <summary>
/// The common library's example scenes, opened on the run's own services: <c>--scene RateUsExample</c>,
/// <c>--scene CrossPromoExample</c>, <c>--scene ShopExample</c> (the quests' is <see cref="QuestExampleScene"/>).
/// </summary>
public static class LibraryExampleScenes
{
    public const string RATE_US = "RateUsExample";
    public const string CROSS_PROMO = "CrossPromoExample";
    public const string SHOP = "ShopExample";

    /// <summary>The bundled cross-promo document (content/crosspromo), shown when the configured host cannot be reached.</summary>
    public const string DEMO_FOLDER = "crosspromo";
    public const string DEMO_DOCUMENT = "demo-document.json";

    /// <summary>The profile level at which the rate-us example prompts.</summary>
    public const int RATE_AT_LEVEL = 3;

    public static void Register()
    {
        DevScenes.Add(RATE_US, $"the rate-us example: raise the level to {RATE_AT_LEVEL}, then rate with the stars", BuildRateUs);
        DevScenes.Add(CROSS_PROMO, "the cross-promo example: a banner video and the next app (a bundled demo when offline)", BuildCrossPromo);
        DevScenes.Add(SHOP, "the shop example: badges for coins (add some) or a rewarded video, each previewed and worn once owned", ExampleShopScene.Build);
    }

    public static void BuildRateUs(Scene scene)
    {
        var app = scene.Runtime.AppScope!;
        var config = new RateUsConfig { Value = RATE_AT_LEVEL, RateUrl = app.Resolve<AppVersionComparerSettings>().GetStoreUrl() };
        ExampleRateScene.Build(scene, app.Resolve<DataContainer>(), config);
    }

    public static void BuildCrossPromo(Scene scene)
    {
        var runtime = scene.Runtime;
        SeedDemoDocument(runtime);
        var app = runtime.AppScope!.Scope;
        ExampleCrossPromoScene.Build(scene,
            app.TryResolve<CrossPromoSettings>(out var crossPromo) ? crossPromo : null,
            app.TryResolve<GeolocationSettings>(out var geolocation) ? geolocation : null);
    }

    // The repository falls back to its cache when the host does not answer: a run that has none yet starts from the
    // bundled demo, whose banner videos ship beside it (relative video paths are read from the content folder).
    private static void SeedDemoDocument(EngineRuntime runtime)
    {
        var cache = Path.Combine(runtime.Application.DataPath, "cache", "crosspromo.cfg");
        // Whatever stands there already (a copy, or something the repository will set aside) is left to the repository.
        if (DataFile.KindOf(cache) != DataFileKind.Missing || new FileInfo(cache).LinkTarget != null) return;
        try
        {
            DataFile.EnsureFolder(Path.GetDirectoryName(cache)!, runtime.Clock.UtcNow);
            File.Copy(Path.Combine(runtime.Resources.ContentRoot, DEMO_FOLDER, DEMO_DOCUMENT), cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The demo cross-promo document was not copied to {cache}: {e.Message}");
        }
    }
}
