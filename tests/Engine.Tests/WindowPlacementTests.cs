namespace Gobble.Engine.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly ManualClock Clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
    private readonly TempDirectory _temp = new();

    private string PrefsPath => Path.Combine(_temp.Path, PreferenceStore.FILE_NAME);

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_window_of_the_last_run_comes_back_from_the_preference_file_and_a_first_run_has_none()
    {
        Assert.Null(WindowPlacement.Load(new PreferenceStore(PrefsPath, Clock)));

        var store = new PreferenceStore(PrefsPath, Clock);
        new WindowPlacement(720, 1000, 140, 60, FullScreen: true).Save(store);
        store.Save();
        Assert.Equal(new WindowPlacement(720, 1000, 140, 60, true), WindowPlacement.Load(new PreferenceStore(PrefsPath, Clock)));

        // A run whose window had no place of its own forgets the old one.
        var next = new PreferenceStore(PrefsPath, Clock);
        new WindowPlacement(540, 960, null, null, false).Save(next);
        next.Save();
        Assert.Equal(new WindowPlacement(540, 960, null, null, false), WindowPlacement.Load(new PreferenceStore(PrefsPath, Clock)));
    }

    [Theory]
    [InlineData(720, 1000, 100, 50, 720, 1000, 100, 50)]       // fits as it is
    [InlineData(3000, 2500, 100, 50, 1920, 1080, 0, 0)]        // bigger than the monitor: the monitor's size, on it
    [InlineData(1280, 720, 430, 70, 1280, 720, 430, 70)]       // a wider window than last time that still fits
    [InlineData(1280, 720, 800, 500, 1280, 720, 640, 360)]     // one that would hang over the right and bottom edges
    [InlineData(720, 1000, -200, 50, 720, 1000, 0, 50)]        // partly off the left edge
    [InlineData(100, 100, 100, 50, 270, 480, 100, 50)]         // smaller than the minimum
    [InlineData(720, 1000, 2500, 50, 720, 1000, null, null)]   // on a monitor that is gone: the system places it
    [InlineData(720, 1000, 100, -400, 720, 1000, null, null)]  // title bar above the screen
    public void A_remembered_window_is_fitted_to_the_monitor_it_opens_on(int width, int height, int x, int y,
        int fittedWidth, int fittedHeight, int? fittedX, int? fittedY)
    {
        var fitted = new WindowPlacement(width, height, x, y, false).FitTo(1920, 1080, 270, 480);
        Assert.Equal(new WindowPlacement(fittedWidth, fittedHeight, fittedX, fittedY, false), fitted);
    }
}
